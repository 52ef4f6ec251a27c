using Hopscape.Engine;
using Hopscape.Game.Tests.hud;

namespace Hopscape.Game.Tests.services;

/// <summary>
/// Rewarded videos, the bonus card and their callback pair, in a real level: the time-out window's
/// "+2 minutes" button asks for one, and the card is run to its end or closed with its button.
/// </summary>
public class RewardedTests
{
    private static void TimeUp(HudClickTests.PlayedLevel l)
    {
        l.Ui.MinuteCount = 0;
        l.Ui._secondCount = 0;
        l.Host.Frames(30);
        Assert.True(l.Ui.moreTimeUI!.ActiveSelf);
    }

    private static AdCard Card(HudClickTests.PlayedLevel l) => ((DesktopAdNetwork)l.Bridge.ads!.network!).RewardedCard!;

    /// <summary>A click at an element under the facade's canvas ("BonusCard/Content/Close").</summary>
    private static void ClickCard(HudClickTests.PlayedLevel l, string path)
    {
        var at = l.Bridge.Transform;
        foreach (var name in path.Split('/')) at = at.Find(name)!;
        ServiceRun.Click(l.Host, at.GameObject.GetComponent<Engine.UI.UIRect>()!);
    }

    [Theory]
    [InlineData(6.0, false, true)] // watched to the end: two more minutes
    [InlineData(2.0, true, false)] // closed after 2 s: nothing paid, the level restarts
    [InlineData(0.1, true, false)]
    public void The_bonus_card_pays_only_when_it_runs_to_its_end(double watchSeconds, bool closeEarly, bool paid)
    {
        using var l = new HudClickTests.PlayedLevel();
        TimeUp(l);
        l.Tap("MoreTime/Panel/MoreTime", mouse: true);
        var card = Card(l);
        Assert.True(card.Showing);
        Assert.Equal(0, Time.TimeScale);
        double clock = Time.TimeSinceStart;
        int frames = (int)(watchSeconds * 60), behind = Math.Min(frames, 5 * 60 - 5);
        l.Host.Frames(behind);
        Assert.Equal(clock, Time.TimeSinceStart, 6); // the game's time stood still behind the card
        Assert.Equal((5 - (int)(behind / 60.0)).ToString(), card.countText!.Text);
        l.Host.Frames(frames - behind);
        if (closeEarly) ClickCard(l, "BonusCard/Content/Close");
        l.Host.Frames(2);
        Assert.False(card.Showing);
        Assert.Equal(1, Time.TimeScale);
        Assert.InRange(l.Ui.GetSumTime(), paid ? 119 : 0, paid ? 120 : 0); // 2:00 (the countdown's second may be under way)
        Assert.Equal(!paid, l.Ui.loadImg!.ActiveSelf); // the failure callback replays the level
        Assert.Equal(paid, !l.Ui.moreTimeUI!.ActiveSelf);
        l.Host.Frames(60);
        Assert.InRange(l.Ui.GetSumTime(), paid ? 118 : 0, paid ? 119 : 0); // paid once: a second of the two minutes has gone
    }

    [Fact]
    public void Escape_closes_the_card_like_its_button_and_does_not_open_the_pause_window()
    {
        using var l = new HudClickTests.PlayedLevel();
        TimeUp(l);
        l.Tap("MoreTime/Panel/MoreTime", mouse: true);
        var card = Card(l);
        l.Host.Frames(60);
        l.Input.SetKey(Microsoft.Xna.Framework.Input.Keys.Escape, true);
        l.Host.Frame();
        l.Input.SetKey(Microsoft.Xna.Framework.Input.Keys.Escape, false);
        l.Host.Frames(3);
        Assert.False(card.Showing);
        Assert.False(l.Ui.pauseWindowObj!.ActiveSelf);
        Assert.Equal(0, l.Ui.GetSumTime()); // closed early: no two minutes
        Assert.True(l.Ui.loadImg!.ActiveSelf); // the failure callback replays the level
    }

    [Fact]
    public void The_death_window_countdown_cannot_run_out_under_the_card()
    {
        using var l = new HudClickTests.PlayedLevel();
        l.Ui.SetOffControll(true);
        l.Ui.ShowDieWindow();
        l.Host.Frames(30);
        l.Ui.BackToSpecialPos_BT_Ads(); // the window's video button
        l.Host.Frames(4 * 60);
        Assert.True(l.Ui.dieWindown!.ActiveSelf, "the window's own five seconds wait behind the card");
        l.Host.Frames(2 * 60);
        Assert.False(l.Ui.dieWindown.ActiveSelf, "the full view continued the player");
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void With_no_video_ready_nothing_shows_no_callback_runs_and_the_window_stays()
    {
        using var l = new HudClickTests.PlayedLevel();
        l.Bridge.ads!.network = new DesktopAdNetwork(l.Bridge.Transform) { fill = false };
        l.Bridge.ads.rewardedAd = null;
        TimeUp(l);
        int completed = 0, failed = 0;
        Assert.False(l.Bridge.ShowRewarded(() => completed++, () => failed++));
        l.Tap("MoreTime/Panel/MoreTime", mouse: true);
        l.Host.Frames(7 * 60);
        Assert.Equal((0, 0), (completed, failed));
        Assert.True(l.Ui.moreTimeUI!.ActiveSelf);
        Assert.False(l.Ui.loadImg!.ActiveSelf);
        Assert.Equal(1, Time.TimeScale);
    }

    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(true, 0, 1)]
    public void Each_request_gets_one_callback_on_the_main_thread_in_a_later_frame(bool closeEarly, int completedOnce, int failedOnce)
    {
        using var run = new ServiceRun();
        int completed = 0, failed = 0, frameAsked = Time.FrameCount, frameRun = -1, thread = -1;
        void Note() { frameRun = Time.FrameCount; thread = System.Environment.CurrentManagedThreadId; }
        Assert.True(run.Bridge.ShowRewarded(() => { completed++; Note(); }, () => { failed++; Note(); }));
        Assert.Equal((0, 0), (completed, failed));
        if (closeEarly) run.Click("BonusCard/Content/Close");
        else run.Host.Frames(5 * 60 + 2);
        run.Host.Frames(120);
        Assert.Equal((completedOnce, failedOnce), (completed, failed));
        Assert.True(frameRun > frameAsked);
        Assert.Equal(System.Environment.CurrentManagedThreadId, thread);
        // A fresh video is loaded for the next request.
        Assert.True(run.Bridge.ads!.IsRewardedReady());
    }

    [Fact]
    public void A_second_request_while_a_card_is_up_replaces_the_callbacks()
    {
        using var run = new ServiceRun();
        var calls = new List<string>();
        Assert.True(run.Bridge.ShowRewarded(() => calls.Add("first done"), () => calls.Add("first failed")));
        Assert.False(run.Bridge.ShowRewarded(() => calls.Add("second done"), () => calls.Add("second failed")));
        run.Click("BonusCard/Content/Close");
        run.Host.Frames(5);
        Assert.Equal(new[] { "second failed" }, calls);
    }
}
