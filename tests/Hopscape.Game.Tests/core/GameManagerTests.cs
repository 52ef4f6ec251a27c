/*
 * Tests the level's bookkeeping of hearts, stars, coins and score, together with what the HUD
 * shows of it. Level builds a host with physics, a player, the HUD and a GameManager, then runs
 * one frame so that starting values are in place. Each test calls the manager directly and steps
 * frames where the short guard between pickups and hurts matters. Coins also pass through the
 * stored "Gem" value, read at the start and written on each change.
 */
using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game.Tests.core;

public class GameManagerTests
{
    /// <summary>
    /// The stored coins and the tuned health are set before the manager enters the scene, because
    /// its start-up reads them. A storedGem of -1 leaves the key unwritten. The host is returned
    /// undisposed, so each caller takes it over with a using.
    /// </summary>
    private static (TestHost, GameManager, UI_Manager) Level(int tunedHealth = 3, int storedGem = -1)
    {
        var t = new TestHost();
        if (storedGem >= 0) Prefs.SetInt("Gem", storedGem);
        t.Runtime.UsePhysics();
        var player = PlayerFactory.Create(new Vector2(0, 2));
        t.Scene.Add(player.GameObject);
        var hud = UI_Manager.Create(t.Scene, player);
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.health = tunedHealth;
        t.Scene.Add(gm.GameObject);
        t.Frame();
        return (t, gm, hud);
    }

    /// <summary>
    /// Hearts are counted by active objects, so this tells how many are lit, not which ones.
    /// </summary>
    private static int HeartsShown(UI_Manager hud) => hud.healthImage.Count(h => h.ActiveSelf);

    [Theory]
    [InlineData(5, 3)]
    [InlineData(2, 2)]
    public void A_level_starts_with_the_tuned_hearts_cut_to_three(int tuned, int expected)
    {
        var (t, gm, hud) = Level(tuned, storedGem: 40);
        using var _ = t;
        Assert.Equal(expected, gm.GetHealth());
        Assert.Equal(expected, HeartsShown(hud));
        Assert.Equal(40, gm.GetGem());
        Assert.Equal("40", hud.gemText!.Text);
    }

    [Fact]
    public void Hearts_and_stars_share_a_guard_of_a_fifth_of_a_second()
    {
        var (t, gm, hud) = Level();
        using var _ = t;
        gm.AddHealth(1);
        Assert.Equal(3, gm.GetHealth()); // full: nothing happens, no guard started
        gm.SubtractHealth(1);
        t.Frames(6); // 0.1 s
        gm.SubtractHealth(1);
        Assert.Equal(2, gm.GetHealth()); // the second hurt inside the guard is ignored
        // 6 and 7 frames make 13, just over the 12 that last 0.2 s. The ignored hurt must not
        // restart the guard, or this third one would be refused too.
        t.Frames(7);
        gm.SubtractHealth(1);
        Assert.Equal(1, gm.GetHealth());

        t.Frames(13);
        // This raises health from 1 to 2 and so starts the guard that blocks the star in the same
        // frame; the full-health call at the top started none.
        gm.AddHealth(1);
        gm.StarUp(new Vector2(3, 4)); // a star right after a heart is not counted
        Assert.Equal(0, gm.GetStar());
        t.Frames(13);
        gm.StarUp(new Vector2(3, 4));
        Assert.Equal(1, gm.NumberStar);
        // The first star flies from where it was taken (a screen point here: there is no camera).
        Assert.Equal(new[] { true, false, false }, hud.star.Select(s => s.ActiveSelf));
        Assert.Equal(new Vector2(3, 4), hud.star[0].GetComponent<UIRect>()!.AnchoredPosition);
    }

    [Fact]
    public void The_guard_holds_while_the_game_is_paused()
    {
        var (t, gm, _) = Level();
        using var __ = t;
        gm.SubtractHealth(1);
        // With time stopped, 60 frames pass without using up the guard, so it has to run on scaled
        // time; on real time it would be long over.
        t.Runtime.Time.TimeScale = 0;
        t.Frames(60);
        gm.SubtractHealth(1);
        Assert.Equal(2, gm.GetHealth());
    }

    [Fact]
    public void Each_coin_pickup_scores_200_whatever_it_is_worth_and_is_stored_at_once()
    {
        var (t, gm, hud) = Level(storedGem: 10);
        using var _ = t;
        gm.AddGem(7);
        gm.AddGem(1);
        // Two pickups at 200 each make 400, while the wallet grows by their worth: 10 + 7 + 1 =
        // 18. countGem holds only the 8 gained in this level.
        Assert.Equal(400, gm.score);
        Assert.Equal(18, gm.GetGem());
        Assert.Equal(18, Prefs.GetInt("Gem"));
        Assert.Equal(("18", "SCORE\n400"), (hud.gemText!.Text, hud.scoreText!.Text));
        Assert.Equal(8, gm.countGem);
    }

    [Theory]
    [InlineData(0, false, 0, 0)]     // an empty wallet: nothing happens
    [InlineData(30, false, -20, 0)]  // callers check first; the balance may go negative
    [InlineData(30, true, -20, -50)] // a paid continue also lowers the level's coin count
    public void Spending_coins(int balance, bool countInLevel, int expectedBalance, int expectedCountGem)
    {
        var (t, gm, _) = Level(storedGem: balance);
        using var __ = t;
        // Taking 50 from 30 gives -20, and countGem goes from 0 to -50 only when the flag is set.
        // With a balance of 0 nothing is taken at all.
        gm.SubtractGem(50, countInLevel);
        Assert.Equal(expectedBalance, gm.GetGem());
        Assert.Equal(expectedBalance, Prefs.GetInt("Gem"));
        Assert.Equal(expectedCountGem, gm.countGem);
    }

    [Fact]
    public void The_magnet_calls_every_coin_once_in_order_and_nothing_without_coins()
    {
        var (t, gm, _) = Level();
        using var __ = t;
        // Called before anyone subscribes: the event is still null then, and the call must not
        // throw.
        gm.DoMagnetItem();
        var calls = new List<int>();
        gm.doMagnetEvent += () => calls.Add(1);
        gm.doMagnetEvent += () => calls.Add(2);
        gm.DoMagnetItem();
        Assert.Equal(new[] { 1, 2 }, calls);
    }
}
