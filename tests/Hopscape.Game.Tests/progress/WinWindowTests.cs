/*
 * Plays a real level to its level-complete window and checks what the window does as frames pass.
 * Open puts coins, stars and the clock into the shared game state and calls ShowWinInfor; a test
 * then steps the level's host and reads the window's texts, its objects and the wallet. While
 * offControll is active the count is still running, so the video bonus is tapped only after
 * UntilCounted. Frame counts stand for time at 60 frames a second. WinPortraitTests borrows Open
 * to check the portrait with the controllers the window was built with.
 */
using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Game.Tests.hud;

namespace Hopscape.Game.Tests.progress;

/// <summary>The level-complete window in a real level: the time counted into coins, the video bonus, the stars, the portrait.</summary>
public class WinWindowTests
{
    /// <summary>Opens the window the way the exit does, with the level's clock at <paramref name="seconds"/> left.</summary>
    internal static WinInforUI Open(HudClickTests.PlayedLevel l, int seconds, int coins = 0, int stars = 0, int? ranX = null)
    {
        // ShowWinInfor takes no arguments, so coins, stars and clock have to be in place before it
        // is called.
        var gm = Singleton<GameManager>.singleton;
        gm.countGem = coins;
        gm.numberStar = stars;
        // The clock is kept as minutes and seconds: 72 seconds would be set as 1 and 12.
        l.Ui._minuteCount = seconds / 60;
        l.Ui._secondCount = seconds % 60;
        l.Ui.ShowWinInfor();
        var w = l.Ui.winInforui!;
        if (ranX is { } x) w.ranX = x; // the draw, fixed before the first coin
        return w;
    }

    /// <summary>
    /// Steps the level until offControll goes inactive, which marks the end of the count. The limit
    /// of 2000 frames, some 33 seconds, turns a count that never ends into a failed assertion
    /// instead of a hang.
    /// </summary>
    private static void UntilCounted(HudClickTests.PlayedLevel l, WinInforUI w)
    {
        for (int i = 0; i < 2000 && w.offControll!.ActiveSelf; i++) l.Host.Frame();
        Assert.False(w.offControll!.ActiveSelf);
    }

    /// <summary>
    /// The time counts down to 0 and pays a coin on reaching a multiple of 5 below the start. From
    /// 12 that is at 10, 5 and 0; from 5 only at 0, since the starting value itself pays nothing.
    /// With 7 coins already held, 12 seconds give 7 + 3 = 10 coins, and a factor of 3 makes the
    /// offer 30. With 0 seconds left nothing is paid.
    /// </summary>
    [Theory]
    [InlineData(12, 0, 3, "10 5 0", 3, 9)]
    [InlineData(5, 0, 2, "0", 1, 2)]
    [InlineData(0, 0, 4, "", 0, 0)]
    [InlineData(12, 7, 3, "10 5 0", 10, 30)]
    [InlineData(7, 2, 5, "5 0", 4, 20)]
    public void The_time_left_turns_into_a_coin_every_five_seconds(int seconds, int coins, int ranX, string paidAt, int countcoin, int offer)
    {
        using var l = new HudClickTests.PlayedLevel();
        // Read before the window opens, so the growth checked at the end is the count's alone.
        // Coins collected in the level are not paid again here: with 7 held and 10 at the end, the
        // wallet grows by 3.
        int wallet = Singleton<GameManager>.singleton.Gem;
        var w = Open(l, seconds, coins, ranX: ranX);
        Assert.True(w.offControll!.ActiveSelf);
        Assert.Equal(coins.ToString(), w.getCoinText!.Text);
        Assert.Equal("x1", w.t_xCoin!.Text);
        var paid = new List<string>();
        int last = coins;
        for (int i = 0; i < 2000 && w.offControll.ActiveSelf; i++)
        {
            l.Host.Frame();
            // A coin is noticed by the change of countcoin, and the time shown in that same frame
            // is noted. Two coins paid in one frame would leave a single entry and fail the
            // comparison below.
            if (w.countcoin != last) { paid.Add(w.timeNumText!.Text); last = w.countcoin; }
        }
        Assert.Equal(paidAt, string.Join(' ', paid));
        Assert.Equal(countcoin, w.countcoin);
        Assert.Equal(countcoin.ToString(), w.getCoinText.Text);
        Assert.Equal(offer, w.sumCoin);
        Assert.Equal("+" + offer, w.addCoin!.Text);
        Assert.Equal(wallet + countcoin - coins, Singleton<GameManager>.singleton.Gem);
        Assert.Equal(wallet + countcoin - coins, Prefs.GetInt(GameManager.GemKey)); // in the wallet as counted
    }

    [Fact]
    public void The_bonus_factor_is_drawn_from_2_to_5()
    {
        using var l = new HudClickTests.PlayedLevel();
        var seen = new HashSet<int>();
        var w = l.Ui.winInforui!;
        // With an even draw, the chance that 200 draws miss one of the four factors is negligible,
        // so the test does not need a fixed seed.
        for (int i = 0; i < 200; i++)
        {
            w.ShowInFor(0, 0, 0, 0);
            seen.Add(w.ranX);
            Assert.Equal("x" + w.ranX, w.randomX!.Text);
        }
        Assert.Equal(new[] { 2, 3, 4, 5 }, seen.Order());
    }

    [Theory]
    [InlineData(12, 7, 3, true, 30)]   // watched to the end: the offer of 3 × 10 coins
    [InlineData(12, 7, 3, false, 0)]   // closed early: nothing
    [InlineData(0, 0, 4, true, 0)]     // no coin counted yet: the offer is 0, and the message says so
    public void The_video_bonus_pays_the_offer_only_when_watched_to_its_end(int seconds, int coins, int ranX, bool watch, int paid)
    {
        using var l = new HudClickTests.PlayedLevel();
        var w = Open(l, seconds, coins, ranX: ranX);
        UntilCounted(l, w);
        l.Host.Frames(20);
        // Read after the count has ended, so the coins paid for time are already in it and the
        // difference is what the video pays.
        int wallet = Singleton<GameManager>.singleton.Gem;
        l.Tap("WinInfor/Panel/Bonus", mouse: true);
        var card = ((DesktopAdNetwork)l.Bridge.ads!.network!).RewardedCard!;
        Assert.True(card.Showing);
        // The video runs five seconds; ten frames more carry the card past its end. The other
        // branch closes it after one second, which must pay nothing.
        if (watch) l.Host.Frames(5 * 60 + 10);
        else
        {
            l.Host.Frames(60);
            // The card hangs below the bridge and not in the level's own interface, so its button
            // is looked up there.
            var close = l.Bridge.Transform.Find("BonusCard")!.Find("Content")!.Find("Close")!;
            services.ServiceRun.Click(l.Host, close.GameObject.GetComponent<Engine.UI.UIRect>()!);
        }
        l.Host.Frames(3);
        Assert.False(card.Showing);
        Assert.Equal(wallet + paid, Singleton<GameManager>.singleton.Gem);
        Assert.Equal(watch, w.popObj!.ActiveSelf);
        if (!watch) return;
        Assert.Equal($"You Get {paid} More Gold", w.disRw!.Text);
        Assert.False(w.coinEff!.ActiveSelf);
        l.Host.Frames(33); // the coins come half a second after the reward
        Assert.True(w.coinEff.ActiveSelf);
        l.Host.Frames(150);
        Assert.False(w.coinEff.ActiveSelf); // hidden again, ready to play once more
        l.Tap("WinInfor/BonusPopUp/Panel/Close", mouse: true);
        Assert.False(w.popObj.ActiveSelf);
    }

    /// <summary>
    /// The expected frames are the delays at 60 frames a second: 0.6 s is frame 36, 0.7 s is 42 and
    /// 0.8 s is 48. With one star only the first delay applies.
    /// </summary>
    [Theory]
    [InlineData(3, "36 42 48")]
    [InlineData(1, "36")]
    [InlineData(0, "")]
    public void The_stars_pop_in_at_0_6_0_7_and_0_8_s(int stars, string frames)
    {
        using var l = new HudClickTests.PlayedLevel();
        var w = Open(l, 30, stars: stars);
        var shownAt = new int?[3];
        // 90 frames are 1.5 seconds, well past the last delay, so a star too many would be seen
        // and break the count below.
        for (int f = 1; f <= 90; f++)
        {
            l.Host.Frame();
            // Only the first frame in which a star is active is kept; a null at the end means it
            // never appeared.
            for (int i = 0; i < 3; i++) if (shownAt[i] is null && w.lstStar[i].ActiveSelf) shownAt[i] = f;
        }
        var got = shownAt.Where(s => s is not null).Select(s => s!.Value).ToList();
        var want = frames.Length == 0 ? new List<int>() : frames.Split(' ').Select(int.Parse).ToList();
        Assert.Equal(want.Count, got.Count);
        // One frame either way is allowed for rounding of the summed frame times.
        for (int i = 0; i < want.Count; i++) Assert.InRange(got[i], want[i] - 1, want[i] + 1);
        foreach (var s in w.lstStar.Take(stars)) Assert.Equal(Microsoft.Xna.Framework.Vector2.One, s.Transform.LocalScale);
    }

    [Theory]
    [InlineData(null, 1, 1)]
    [InlineData(2, 0, 2)]     // a trial shows the tried character, and ends with this level
    [InlineData(3, 1, 3)]
    public void The_portrait_is_the_saved_character_or_the_one_tried(int? trial, int saved, int shown)
    {
        using var l = new HudClickTests.PlayedLevel();
        var w = l.Ui.winInforui!;
        // Four controllers that can be told apart, one per kind.
        w.aniControllers = new[] { "coin", "torch", "dust", "player" }.Select(n => AnimationLibrary.Shared.Get(n)!).ToList();
        // The saved kind and the trial both go in before Open, because the portrait is chosen as
        // the window opens. With 0 saved and 2 on trial, controller 2 is shown, and the trial's
        // key is gone afterwards.
        Singleton<UserDataManager>.singleton.UserData.typePlayer = (TypePlayer)saved;
        if (trial is { } t) Prefs.SetInt(WinInforUI.TrialKey, t);
        Open(l, 10);
        Assert.Same(w.aniControllers[shown], w.ani!.Controller);
        Assert.False(Prefs.HasKey(WinInforUI.TrialKey));
    }
}

/// <summary>
/// Leaves aniControllers as the window was built, where the portrait test above replaces them, so a
/// wrong or misplaced controller shows up here. The kind is the index into that list, and the sheet
/// is recognised by the start of its first frame's name.
/// </summary>
public class WinPortraitTests
{
    // The window as built for the game: each kind's own controller, struck into its win pose.
    [Theory]
    [InlineData(0, "chars/courier")]
    [InlineData(2, "chars/ninja")]
    [InlineData(3, "chars/blossom")]
    public void The_window_shows_the_character_played_in_its_win_pose(int kind, string sheet)
    {
        using var l = new HudClickTests.PlayedLevel();
        var w = l.Ui.winInforui!;
        Singleton<UserDataManager>.singleton.UserData.typePlayer = (TypePlayer)kind;
        WinWindowTests.Open(l, 10);
        l.Host.Frames(5);
        Assert.Equal("win", w.ani!.CurrentStateName);
        Assert.StartsWith(sheet, w.ani.CurrentState!.Frames[0].Name);
    }
}
