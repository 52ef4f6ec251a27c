/*
 * Checks the start scene from outside: each test builds a StartMenu, which registers the scenes,
 * runs a callback for saved state, loads the start scene and runs two frames, and then the test
 * reads labels, preferences and window state. Tests that need another order pass load: false and
 * do the loading themselves. Preferences and the time scale are reached through static members, so
 * the callback can set them before the scene exists. Disposing the StartMenu puts the time scale
 * back to 1 and disposes the host. Buttons are pressed by screen position, so the layout is run
 * before a position is read.
 */
using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.UI;

namespace Hopscape.Game.Tests.menus;

/// <summary>The start scene as it opens, its tip, its coin balance and its pressable buttons.</summary>
public class StartSceneTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Coming_back_to_the_start_scene_ends_a_character_trial(bool trialRunning)
    {
        // The key is written before the scene loads, so only the scene's start can have removed
        // it; the false row checks that starting doesn't create it.
        using var m = new StartMenu(() => { if (trialRunning) Prefs.SetInt(UIManagerStartScene.TrialKey, 3); });
        Assert.False(Prefs.HasKey(UIManagerStartScene.TrialKey));
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void A_level_left_paused_does_not_keep_the_start_scene_still()
    {
        using var m = new StartMenu(() => Time.TimeScale = 0);
        Assert.Equal(1, Time.TimeScale);
    }

    [Theory]
    [InlineData(null, "0")]  // a new player: the balance field's start value, not written
    [InlineData(120, "120")]
    [InlineData(0, "0")]
    public void The_balance_shows_the_stored_coins(int? gem, string shown)
    {
        // Null leaves the key absent while 0 stores it. Both show "0", so the last assertion is
        // what tells them apart: showing the balance must not write the key.
        using var m = new StartMenu(() => { if (gem is int g) Prefs.SetInt(HomeUI.GemKey, g); });
        Assert.Equal(shown, m.Text("Coins/CoinText"));
        Assert.Equal(gem is not null, Prefs.HasKey(HomeUI.GemKey));
    }

    /// <summary>
    /// Nine line breaks make ten lines; with no break at the end, a case has to add its own "\n" to
    /// begin line eleven.
    /// </summary>
    private const string Notes = "n1\nn2\nn3\nn4\nn5\nn6\nn7\nn8\nn9\nn10";

    /// <summary>
    /// Each row pairs a file's text with the tips it may show. The last row has Windows line ends,
    /// and its tips are expected without the "\r".
    /// </summary>
    public static TheoryData<string, string[]> Tips() => new()
    {
        { "", new[] { "" } },
        { Notes, new[] { "" } },                 // ten lines: no tip to draw
        { Notes + "\n", new[] { "" } },          // an empty eleventh line is all there is
        { Notes + "\nOnly tip", new[] { "Only tip" } },
        { Notes + "\nA\r\nB\r\nC", new[] { "A", "B", "C" } },
    };

    [Theory]
    [MemberData(nameof(Tips))]
    public void The_tip_is_drawn_from_the_lines_after_the_ten_notes(string file, string[] allowed)
    {
        for (int seed = 0; seed < 4; seed++)
        {
            // The order matters: the seed must be set before the tip is drawn, and LoadNow makes
            // Ui available so that tipAsset can be replaced before any frame runs. m.Load() would
            // run two frames first.
            using var m = new StartMenu(load: false);
            m.Host.Runtime.Random.Reseed(seed);
            m.Host.Runtime.Scenes.LoadNow(StartScene.SceneName);
            m.Ui.tipAsset = new TextAsset("tips", file);
            m.Host.Frames(2);
            Assert.Contains(m.Text("Home/Tip/TipText"), allowed);
        }
    }

    [Fact]
    public void The_real_tips_file_gives_a_tip_and_never_a_note()
    {
        var lines = TextAsset.Load(StartScene.TipsPath).Text.Split('\n');
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 12; seed++)
        {
            using var m = new StartMenu(load: false);
            m.Host.Runtime.Random.Reseed(seed);
            m.Load();
            seen.Add(m.Text("Home/Tip/TipText"));
        }
        // Skip(10) leaves out the notes, so a note drawn as a tip fails here unless the same text
        // also stands further down.
        Assert.All(seen, t => Assert.Contains(t, lines.Skip(10)));
        Assert.True(seen.Count > 3, "the tips vary");
    }

    /// <summary>The press is what counts: the click comes a tenth of a second after it, even while the button is still held.</summary>
    [Theory]
    [InlineData(3, false)]  // 0.05 s after the press
    [InlineData(5, false)]  // 0.083 s
    [InlineData(7, true)]   // 0.117 s
    public void A_menu_button_clicks_a_tenth_of_a_second_after_the_press(int framesHeld, bool open)
    {
        using var m = new StartMenu();
        UISystem.For(m.Host.Runtime).Layout();
        var at = m.Element("Home/Settings").ScreenCentre;
        // The button is never released here, so a window that opens can only be answering the
        // press. At 60 frames a second, 7 frames are 0.117 s, just past the tenth.
        m.Input.SetMouse(at, true);
        m.Host.Frames(framesHeld);
        Assert.Equal(open, m.Ui.settingWindow!.ActiveSelf);
    }

    [Fact]
    public void The_secondary_mouse_button_does_not_press_a_menu_button()
    {
        using var m = new StartMenu();
        UISystem.For(m.Host.Runtime).Layout();
        var at = m.Element("Home/Settings").ScreenCentre;
        m.Input.SetMouse(at, false, right: true);
        m.Host.Frames(3);
        m.Input.SetMouse(at, false);
        // Twenty frames are a third of a second, well past the delay after which a press would
        // have opened the window.
        m.Host.Frames(20);
        Assert.False(m.Ui.settingWindow!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_level_scene_home_button_goes_back_to_the_start_scene(bool mouse)
    {
        using var m = new StartMenu(() => Prefs.SetInt(LoadMapMng.MapIndexKey, 1), load: false);
        m.Host.Runtime.Scenes.Load(GamePlayScene.SceneName);
        m.Host.Frames(62);
        var hud = Singleton<UI_Manager>.singleton;
        UISystem.For(m.Host.Runtime).Layout();
        // The pause button comes first because Home lies inside the window it opens. The path is
        // walked by hand since m.Element searches only the start scene's canvas.
        foreach (var path in new[] { "PauseButton", "PauseWindow/Panel/Home" })
        {
            var at = hud.Transform;
            foreach (var name in path.Split('/')) at = at.Find(name)!;
            var p = at.GameObject.GetComponent<UIRect>()!.ScreenCentre;
            if (mouse) m.Input.SetMouse(p, true); else m.Input.SetTouch(1, p);
            m.Host.Frame();
            if (mouse) m.Input.SetMouse(p, false); else m.Input.ReleaseTouch(1);
            m.Host.Frames(30);
        }
        m.Host.Frames(130);
        Assert.Equal(StartScene.SceneName, m.Scene.Name);
        Assert.Equal(1, Time.TimeScale);
    }

    /// <summary>The gold title stands off the sky: ink copies of it one font pixel out all round, and
    /// a shadow two pixels down, drawn behind it at whole font pixels.</summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, -1)]
    [InlineData(1, -1)]
    [InlineData(-1, 0)]
    [InlineData(1, 0)]
    [InlineData(-1, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(1, 2)] // the shadow, down-right: the light comes from the top left
    public void The_title_is_ringed_with_ink_and_casts_a_shadow(int dx, int dy)
    {
        using var m = new StartMenu();
        UISystem.For(m.Host.Runtime).Layout();
        var home = m.Ui.objHome!.Transform;
        var title = m.Element("Home/Title");
        var gold = title.GameObject.GetComponent<UIText>()!;
        Assert.Equal(UIKit.Gold, gold.Colour);
        // Screen pixels per font pixel. If k were 4, the shadow row (1, 2) would look for a copy 4
        // pixels right of the title's centre and 8 below it.
        var k = Hopscape.Engine.Text.TextSystem.PixelScale(gold.FontSize) * title.ScreenScale;
        var want = title.ScreenCentre + new Microsoft.Xna.Framework.Vector2(dx, dy) * k;
        int titleIndex = home.Children.ToList().IndexOf(title.Transform);
        // The index is taken before the filters, so it remains the place among all of home's
        // children and can be compared with titleIndex; a lower one is drawn earlier.
        var inks = home.Children.Select((t, i) => (t, i))
            .Where(c => c.t.GameObject.GetComponent<UIText>() is { } x && x.Colour == UIKit.Ink && x.Text == gold.Text && x.FontSize == gold.FontSize)
            .Where(c => Microsoft.Xna.Framework.Vector2.Distance(c.t.GameObject.GetComponent<UIRect>()!.ScreenCentre, want) < 0.01f)
            .ToList();
        Assert.Single(inks);
        Assert.True(inks[0].i < titleIndex, "the ink is drawn behind the gold letters");
        Assert.True(inks[0].t.GameObject.ActiveInHierarchy);
    }
}
