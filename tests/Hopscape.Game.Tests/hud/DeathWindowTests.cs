/*
 * Plays deaths on spikes through to the death window and checks where each way of continuing puts
 * the player and what it costs. Rig lays out the level, Die runs the player into the spikes and
 * waits for the window, and a case then clicks a button or lets the countdown end. The free
 * continue returns to the start position, while the coin and the fully watched video resume at the
 * hidden save point. The last case uses a played level instead, for the time-out window and its
 * video.
 */
using Hopscape.Engine;
using Hopscape.Game.Tests.player;
using Microsoft.Xna.Framework;

namespace Hopscape.Game.Tests.hud;

/// <summary>
/// The death window as a player meets it: dying on spikes, then the countdown, the coin and the
/// video continue, each button clicked at its place on the screen.
/// </summary>
public class DeathWindowTests
{
    /// <summary>Spikes at x = 7; a hidden save marker at x = 4 (unless left out) whose resume point is at x = 10.</summary>
    private static DeathRig Rig(bool hiddenSave = true, int coins = 0)
    {
        // The marker at 4 lies before the spikes at 7, so a run to the right touches it first and
        // the save is set by the time of death. Its resume point at 10 is past the spikes, which
        // tells it apart from the start position.
        var r = new DeathRig();
        r.Put(Tags.EnemyStatic, 7);
        if (hiddenSave)
        {
            var resume = r.T.Scene.Create("Resume", new Vector3(10, 1, 0));
            r.Put(Tags.HiddenSavePoint, 4).AddComponent<HiddenSave>().savePos = resume;
        }
        if (coins > 0) r.Gm.AddGem(coins);
        return r;
    }

    /// <summary>
    /// Returns with the window open, so a button can be clicked straight away. Calling it again
    /// after a continue gives the next death in the same level.
    /// </summary>
    private static void Die(DeathRig r)
    {
        r.RunRightUntilDead();
        r.UntilWindowOpen();
    }

    [Fact]
    public void The_countdown_shows_4_to_0_a_second_each_and_the_free_continue_comes_five_seconds_after_opening()
    {
        using var r = Rig();
        r.RunRightUntilDead();
        // Stops as soon as the player is alive again; the limit of 420 frames leaves room for the
        // fall into death before the 300 frames of the window.
        for (int i = 0; i < 7 * 60 && r.Player.isDie; i++) r.Frames(1);
        var shown = r.Trace().Select(l => l.GetProperty("dieWindow").GetString()!).Where(s => s != "closed").ToList();
        Assert.DoesNotContain("5", shown);
        Assert.Equal(new[] { "4", "3", "2", "1", "0" }, shown.Distinct());
        // Each number but the last must stay for about 60 frames. The final 0 is covered by the
        // total instead: 300 frames less four times 60 leaves 60 for it.
        Assert.All(shown.GroupBy(s => s).SkipLast(1), g => Assert.InRange(g.Count(), 59, 61));
        Assert.InRange(shown.Count, 299, 301);
        HurtTests.AssertNear(r.Start, r.Player.Transform.Position2D);
        r.AssertInPlay();
    }

    [Theory]
    [InlineData(1, 100, 100, true)]
    [InlineData(2, 250, 200, true)]
    [InlineData(3, 250, 300, false)] // too few coins: the button does nothing, the countdown goes on
    [InlineData(1, 99, 100, false)]
    [InlineData(1, 0, 100, false)]
    public void The_coin_continue_costs_100_more_with_every_death_in_the_level(int death, int coins, int price, bool pays)
    {
        using var r = Rig();
        // Earlier deaths are ended with the free continue, which costs nothing but still raises
        // the price: the third death asks 300.
        for (int d = 1; d < death; d++)
        {
            Die(r);
            r.Click("DieWindow/Panel/Continue");
        }
        var gm = r.Gm;
        // Adds the difference, so the balance is exactly the case's amount whatever it held
        // before. The level's own count is read after this, because the top-up may change it too.
        gm.AddGem(coins - gm.Gem);
        int levelCoins = gm.countGem;
        Die(r);
        var die = r.DieWindow.GetComponent<DieUI>()!;
        Assert.Equal(price.ToString(), die.coinText!.Text);
        // Taken just before the click, so sounds from earlier buttons do not count.
        int clicks = r.Count("sounds", "buttonClick");
        r.Click("DieWindow/Panel/Coin");
        if (pays)
        {
            // Paying 200 out of 250 must leave 50 in the balance, in the saved value and in the
            // HUD text, and take 200 off the level's count.
            Assert.Equal(coins - price, gm.Gem);
            Assert.Equal(levelCoins - price, gm.countGem);
            Assert.Equal(coins - price, Prefs.GetInt(GameManager.GemKey));
            Assert.Equal((coins - price).ToString(), r.Ui.gemText!.Text);
            HurtTests.AssertNear(new Vector2(10, 1), r.Player.Transform.Position2D);
            Assert.Equal(clicks + 1, r.Count("sounds", "buttonClick"));
            r.AssertInPlay();
            return;
        }
        Assert.Equal(coins, gm.Gem);
        Assert.True(r.DieWindow.ActiveSelf);
        Assert.Equal(clicks, r.Count("sounds", "buttonClick")); // not even a click sound
        // The refused click must not have stopped the countdown: five seconds later the free
        // continue still happens, at the start position.
        r.Frames(5 * 60);
        HurtTests.AssertNear(r.Start, r.Player.Transform.Position2D);
        r.AssertInPlay();
    }

    [Fact]
    public void A_paid_continue_before_any_hidden_save_point_returns_to_the_level_start()
    {
        using var r = Rig(hiddenSave: false, coins: 100);
        Die(r);
        r.Click("DieWindow/Panel/Coin");
        // The coins are still charged when no hidden point was reached; 100 less the first price
        // of 100 leaves 0.
        Assert.Equal(0, r.Gm.Gem);
        HurtTests.AssertNear(r.Start, r.Player.Transform.Position2D);
        r.AssertInPlay();
    }

    [Theory]
    [InlineData(false, 10f)] // watched to the end: on at the hidden save point
    [InlineData(true, 1.5f)] // closed early: the free continue at the save point
    public void The_video_continue_resumes_at_the_hidden_save_point_only_for_a_full_view(bool closeEarly, float x)
    {
        using var r = Rig();
        Die(r);
        r.Click("DieWindow/Panel/Video");
        var card = r.Network.RewardedCard!;
        Assert.True(card.Showing);
        if (closeEarly)
        {
            r.Frames(60);
            // The close button belongs to the video card under the ad bridge, not to the death
            // window, so it is looked up there and clicked directly.
            services.ServiceRun.Click(r.T, TamselBridge.instance!.Transform.Find("BonusCard")!.Find("Content")!.Find("Close")!.GameObject.GetComponent<Engine.UI.UIRect>()!);
        }
        else r.Frames(6 * 60);
        // A few frames for the card's result to reach the game before the position is checked.
        r.Frames(3);
        Assert.False(card.Showing);
        HurtTests.AssertNear(new Vector2(x, 1), r.Player.Transform.Position2D);
        r.AssertInPlay();
        // The window's countdown ended with it: nothing moves the player later.
        r.Frames(6 * 60);
        Assert.True(r.Player.Transform.Position2D.X < x, "the player stays where it ran to");
    }

    [Fact]
    public void With_no_video_ready_the_video_button_does_nothing_and_the_countdown_continues_for_free()
    {
        using var r = Rig();
        // Taken away before the death, so the window opens with no video to offer.
        TamselBridge.instance!.ads!.rewardedAd = null;
        Die(r);
        r.Click("DieWindow/Panel/Video");
        Assert.True(r.DieWindow.ActiveSelf);
        r.Frames(5 * 60);
        HurtTests.AssertNear(r.Start, r.Player.Transform.Position2D);
        r.AssertInPlay();
    }

    [Fact]
    public void Continue_clicked_twice_goes_on_once_and_the_next_death_opens_the_window_again()
    {
        using var r = Rig();
        Die(r);
        r.Click("DieWindow/Panel/Continue");
        r.Click("DieWindow/Panel/Continue"); // the window has gone: the click lands on the level
        Assert.False(r.Player.isDie);
        HurtTests.AssertNear(r.Start, r.Player.Transform.Position2D);
        r.AssertInPlay();
        Die(r);
        // Two deaths give two openings, and the price of 200 shows that the second click on
        // Continue was not counted as another death.
        Assert.Equal(2, r.WindowOpenings());
        Assert.Equal("200", r.DieWindow.GetComponent<DieUI>()!.coinText!.Text);
    }

    [Fact]
    public void Two_more_minutes_show_as_01_60_on_the_next_frame_and_the_window_comes_back_at_the_next_time_out()
    {
        using var l = new HudClickTests.PlayedLevel();
        // With minutes and seconds both at 0 the time is out, and half a second of frames is
        // enough for the offer to open.
        l.Ui.MinuteCount = 0;
        l.Ui._secondCount = 0;
        l.Host.Frames(30);
        Assert.True(l.Ui.moreTimeUI!.ActiveSelf);
        l.Tap("MoreTime/Panel/MoreTime", mouse: true);
        var card = ((DesktopAdNetwork)l.Bridge.ads!.network!).RewardedCard!;
        // Waits for the card to finish by itself, for at most seven seconds; the minutes are
        // granted after that.
        for (int i = 0; i < 7 * 60 && card.Showing; i++) l.Host.Frame();
        l.Host.Frames(2);
        Assert.False(l.Ui.moreTimeUI.ActiveSelf);
        Assert.Equal("01:60", l.Ui.timeText!.Text);
        Assert.False(l.Ui.loadImg!.ActiveSelf);
        // Run the two minutes out (quickly: one second left), and the offer is made again.
        l.Ui.MinuteCount = 0;
        l.Ui._secondCount = 1;
        // One second takes 60 frames, and the other 10 let the offer open again.
        l.Host.Frames(70);
        Assert.Equal("00:00", l.Ui.timeText.Text);
        Assert.True(l.Ui.moreTimeUI.ActiveSelf);
    }
}
