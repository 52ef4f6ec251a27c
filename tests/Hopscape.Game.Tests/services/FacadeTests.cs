/*
 * Drives the TamselBridge facade on a test host and checks what reaches the player: interstitial
 * cards, the store page, the shared screenshot and the log. Most runs come from ServiceRun, whose
 * callback and settings prepare the stored values before the bridge is used; game time is then
 * moved on and a request made. Pacing relies on the game clock, which stops while a card is up, so
 * a shown card has to be closed before time can go on. TimeScale, Prefs and ScreenCapture.grab are
 * static, so what a test puts there reaches beyond its own objects.
 */
using Hopscape.Engine;
using Microsoft.Xna.Framework;

namespace Hopscape.Game.Tests.services;

/// <summary>The facade: interstitial pacing, the claim of the persistent object, rating and sharing.</summary>
public class FacadeTests
{
    /// <summary>
    /// Hurts (or level completes) at game times, each with an interstitial ready; which of them
    /// show a card. A shown card is closed with its button, as a player does.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false, new double[] { 30, 50, 70 }, new[] { false, true, false })] // 45 by default
    [InlineData(10f, 0, false, new double[] { 30, 50, 70 }, new[] { true, true, true })]
    [InlineData(30f, 0, false, new double[] { 20, 31, 60, 61.5 }, new[] { false, true, false, true })]
    [InlineData(0f, 0, false, new double[] { 1, 1.5, 2 }, new[] { true, true, true })] // 0: every request
    [InlineData(null, 1, false, new double[] { 50, 100 }, new[] { false, false })] // checkDiePlayer tuned: hurts never ask
    [InlineData(null, 1, true, new double[] { 50, 100 }, new[] { true, true })] // level completes still do
    public void Interstitials_are_paced_by_TimeShowAds_in_game_time(float? stored, int checkDie, bool levelComplete, double[] at, bool[] shown)
    {
        // The interval runs from the last card shown, or from 0, and a refusal does not restart
        // it. With 30 seconds: 20 is too early, 31 shows, 60 is only 29 later and is refused, 61.5
        // is 30.5 later and shows. By default 50 shows, and 70 is refused as only 20 have passed.
        var settings = ServiceSettings.Load();
        settings.checkDiePlayer = checkDie;
        using var run = new ServiceRun(r => { if (stored is float s) Prefs.SetFloat(TamselBridge.TimeShowAdsKey, s); }, settings: settings);
        for (int i = 0; i < at.Length; i++)
        {
            run.RunUntil(at[i]);
            // Both calls answer whether a card was shown. Only the hurt is subject to
            // checkDiePlayer.
            bool answer = levelComplete ? run.Bridge.ShowInterstitial() : TamselBridge.PlayerHurt();
            var card = run.Network.InterstitialCard;
            Assert.Equal(shown[i], answer);
            Assert.Equal(shown[i], card is not null && card.Showing);
            if (!answer) continue;
            Assert.Equal(0, Time.TimeScale);
            run.Host.Frames(30); // the game stands still behind the card
            Assert.Equal(at[i], Time.TimeSinceStart, 3);
            // Closing the card sets the time scale back to 1; without that the game clock could
            // not reach the next request.
            run.Click("AdCard/Content/Close");
            Assert.False(card!.Showing);
            Assert.Equal(1, Time.TimeScale);
        }
    }

    [Fact]
    public void Paused_time_does_not_count_towards_the_interval()
    {
        using var run = new ServiceRun();
        run.RunUntil(10);
        Time.TimeScale = 0; // the pause window
        // 3600 frames are a minute of play. If they counted, the request at 40 would already be
        // past the default 45 seconds and show a card.
        run.Host.Frames(60 * 60);
        Time.TimeScale = 1;
        run.RunUntil(40);
        Assert.False(run.Bridge.ShowInterstitial());
        run.RunUntil(45);
        Assert.True(run.Bridge.ShowInterstitial());
    }

    [Fact]
    public void An_interstitial_that_is_not_ready_answers_false_moves_no_clock_and_keeps_no_close_callback()
    {
        // No ad is filled, and 50 seconds is past the default interval, so the missing ad is the
        // only reason for the refusal.
        using var run = new ServiceRun(fill: false);
        run.RunUntil(50);
        int closed = 0;
        Assert.False(run.Bridge.ShowInterstitial(() => closed++));
        // Were the clock moved, the next ready ad would be held back for a card nobody saw. A
        // callback left behind would likewise run when some later card closes.
        Assert.Equal(0f, run.Bridge.lastTimeShowAd);
        Assert.Null(run.Bridge.ads!.onInterClose);
        Assert.True(run.Logged("the interstitial did not load"));
        run.Host.Frames(10);
        Assert.Equal(0, closed);
    }

    [Fact]
    public void The_first_facade_is_kept_across_scene_loads_and_a_later_copy_goes_at_creation()
    {
        using var host = new TestHost();
        TamselBridge? first = null, second = null;
        int builds = 0;
        host.Runtime.Scenes.Register("One", s => first = TamselBridge.Create(s));
        host.Runtime.Scenes.Register("Two", s =>
        {
            builds++;
            TamselBridge.Create(s); // the scene's builder: the live one is returned
            // Adds the component directly, going round Create, which would only hand back the live
            // one. This is the way to get a second copy that has to remove itself.
            second = s.Create("Copy").AddComponent<TamselBridge>();
        });
        host.Runtime.Scenes.LoadNow("One");
        host.Frame();
        host.Runtime.Scenes.Load("Two");
        host.Frames(2);
        Assert.Equal(1, builds);
        Assert.Same(first, TamselBridge.instance);
        // Compared with == and not Assert.Null: the variable still holds a reference to the copy,
        // and the engine's comparison reports a removed component as null.
        Assert.False(first == null, "the first facade lives on");
        Assert.True(second == null, "the copy removed itself");
        Assert.Equal("Two", host.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void Rating_opens_the_configured_store_page_and_nothing_without_one()
    {
        var settings = ServiceSettings.Load();
        settings.storeUrl = "https://store.invalid/hopscape";
        using (var run = new ServiceRun(settings: settings))
        {
            run.Bridge.RateGame();
            run.Bridge.Rate();
            // RateGame and Rate lead to the same page, so two calls leave the address twice.
            Assert.Equal(new[] { settings.storeUrl, settings.storeUrl }, run.Opener.Opened);
        }
        using (var run = new ServiceRun())
        {
            run.Bridge.RateGame();
            Assert.Empty(run.Opener.Opened);
            Assert.True(run.Logged("rating: no store page is configured"));
        }
    }

    /// <summary>
    /// Covers a script, a local file, a bare program path, a store scheme and an http address
    /// without a host. The last shows that the scheme alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("market://details?id=x")]
    [InlineData("http://")]
    public void The_system_opener_refuses_what_is_not_a_web_address(string url)
    {
        // Needed for its log, where the refusal is written.
        using var host = new TestHost();
        Assert.False(SystemUrlOpener.Shared.Open(url, "test page"));
        Assert.Contains(host.Log.Recent, r => r.Message.Contains("is not an http or https address; not opened"));
    }

    [Fact]
    public void The_system_opener_hands_the_address_to_the_opener_program_as_one_argument()
    {
        // The space, semicolon, dollar bracket, ampersand and quotes would be split or run by a
        // shell. Passed as one entry of ArgumentList they stay plain text. Command only builds the
        // start information, so nothing is launched here.
        const string url = "https://example.invalid/a b;$(touch x)&c=\"d\"";
        var psi = SystemUrlOpener.Command(url);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(url, psi.ArgumentList[^1]);
        Assert.DoesNotContain(psi.FileName, new[] { "sh", "bash", "cmd.exe", "powershell" });
    }

    [Fact]
    public void Sharing_writes_the_drawn_frame_to_the_cache_folder_and_tells_the_player_where()
    {
        var red = Enumerable.Repeat(Color.Red, 4 * 2).ToArray();
        var blue = Enumerable.Repeat(Color.Blue, 4 * 2).ToArray();
        Color[] frame = red;
        // Stands in for the screen with a picture 4 pixels wide and 2 high. The lambda reads the
        // variable frame at each call, so assigning blue further down changes the next capture.
        // The field is static and is cleared in the finally block, since the test below depends on
        // there being no capture.
        ScreenCapture.grab = (out int w, out int h, out Color[] px) => { (w, h, px) = (4, 2, frame); return true; };
        try
        {
            using var run = new ServiceRun();
            string path = Path.Combine(run.Host.DataDir, "cache", TamselBridge.ShareFileName);
            run.Bridge.ShareGame();
            // The picture is taken as a frame ends, not inside ShareGame, so the file is there
            // only after this step.
            run.Host.Frame();
            Assert.Equal(Color.Red, Engine.Rendering.PngCodec.Decode("shared", File.ReadAllBytes(path)).Pixels[0]);
            Assert.True(run.Logged("share: the screenshot is " + path));
            Assert.True(run.Bridge.notice!.plate!.ActiveSelf);
            Assert.True(run.Logged("share it with \"I'm playing this awesome game!\""));
            Assert.Contains(path, run.Bridge.notice.text!.Text);

            frame = blue;
            run.Bridge.Share();
            run.Host.Frame();
            Assert.Equal(Color.Blue, Engine.Rendering.PngCodec.Decode("shared", File.ReadAllBytes(path)).Pixels[0]);
            // A second share replaces the first picture under the same name and leaves no other
            // file in the folder.
            Assert.Equal(new[] { TamselBridge.ShareFileName }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        }
        finally { ScreenCapture.grab = null; }
    }

    [Fact]
    public void Sharing_with_no_picture_to_capture_writes_nothing()
    {
        using var run = new ServiceRun();
        run.Bridge.Share();
        run.Host.Frames(2);
        // Not even the cache folder is made when the capture yields nothing.
        Assert.False(Directory.Exists(Path.Combine(run.Host.DataDir, "cache")));
        Assert.True(run.Logged("share: there is no screen to capture"));
    }

    [Theory]
    [InlineData(0f, true)]   // remote configuration said every request may show one
    [InlineData(45f, false)] // the run is younger than 45 s of game time
    public void The_level_complete_window_comes_with_a_paced_interstitial_and_the_game_waits_behind_it(float interval, bool shown)
    {
        using var t = new TestHost();
        // Stored before the scene loads, so the facade finds it. With 45 the request is refused,
        // as the window opens only a few seconds into the run.
        Prefs.SetFloat(TamselBridge.TimeShowAdsKey, interval);
        GamePlayScene.Register(t.Runtime);
        t.Runtime.Scenes.Load(GamePlayScene.SceneName);
        t.Frames(5);
        var end = t.Scene.FindAll<NextMapItem>().Single();
        // Puts the player on the exit instead of walking there; the next frames let the touch
        // register.
        Singleton<Abstact_Player>.singleton.Transform.Position = end.Transform.Position;
        t.Frames(3);
        var network = (DesktopAdNetwork)TamselBridge.instance!.ads!.network!;
        Assert.False(network.InterstitialCard is { Showing: true }); // not at the door: with the window
        // A little over three seconds, enough for the exit to play out and the window to open.
        t.Frames(200);
        var ui = Singleton<UI_Manager>.singleton;
        Assert.True(ui.win);
        var card = network.InterstitialCard;
        Assert.Equal(shown, card is not null && card.Showing);
        // A card stops the game clock; without one the game goes on behind the window.
        Assert.Equal(shown ? 0f : 1f, Time.TimeScale);
        if (!shown) return;
        ServiceRun.Click(t, card!.Transform.Find("Content")!.Find("Close")!.GameObject.GetComponent<Engine.UI.UIRect>()!);
        t.Frames(10);
        Assert.False(card.Showing);
        Assert.Equal(1f, Time.TimeScale);
        Time.TimeScale = 1;
    }
}
