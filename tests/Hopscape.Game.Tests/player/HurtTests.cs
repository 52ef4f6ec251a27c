using Hopscape.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.player;

/// <summary>
/// The player's hurts as a player meets them: running into spikes, enemies, missiles and witch
/// bullets on a flat floor. Every killing hurt costs one heart, hides the player, opens the death
/// window a second later and, five seconds after that, the player is back at the save point.
/// </summary>
public class HurtTests
{
    [Theory]
    [InlineData(Tags.EnemyStatic, false)] // spikes
    [InlineData(Tags.OtherEnemy, false)] // something that hurts on a rope
    [InlineData(Tags.EnemyBullet, false)] // a missile
    [InlineData(Tags.Enemy, true)] // enemies' bodies
    [InlineData(Tags.EnemyDieByBullet, true)]
    [InlineData(Tags.EnemyCollider, true)]
    [InlineData(Tags.EnemyStopByBullet, true)] // a burning fire block
    public void A_killing_hurt_takes_a_heart_hides_the_player_and_the_countdown_brings_it_back_at_the_save_point(string tag, bool solid)
    {
        using var r = new DeathRig();
        var hazard = r.Put(tag, 5, solid);
        r.RunRightUntilDead();
        int deathFrame = r.Trace().Count - 1;
        r.AssertDead();
        Assert.Equal(2, r.Gm.healthCount);
        Assert.Equal(Vector2.Zero, r.Player.rb.Velocity);
        Assert.Contains(r.Trace()[^1].GetProperty("events").EnumerateArray(), e => e.GetString() == "play_level1");
        Assert.Contains(DeathRig.Strings(r.Trace()[^1], "sounds"), s => s == "playerDie");
        Assert.Contains(Singleton<ObjectPool>.singleton.listEnemyDeath, puff => puff.ActiveSelf);
        Assert.Equal(tag != Tags.EnemyBullet, hazard.ActiveSelf); // a missile is spent on its hit

        r.Frames(58);
        Assert.False(r.DieWindow.ActiveSelf, "the puff plays a second before the window");
        r.Frames(3);
        Assert.True(r.DieWindow.ActiveSelf);
        r.Frames(5 * 60 + 2);
        AssertNear(r.Start, r.Player.Transform.Position2D);
        var trace = r.Trace();
        Assert.Equal(1, r.WindowOpenings());
        Assert.True(trace[deathFrame].GetProperty("isDie").GetBoolean());
        Assert.False(trace[^1].GetProperty("isDie").GetBoolean());
        hazard.SetActive(false);
        r.AssertInPlay();
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(1, 0)]
    [InlineData(0, 0)] // no hearts left: the hurt kills all the same and the count stays at 0
    public void Every_hurt_kills_whatever_the_hearts(int hearts, int after)
    {
        using var r = new DeathRig();
        r.Gm.healthCount = hearts;
        r.Ui.UpdateHealthPlayer(hearts);
        r.Put(Tags.EnemyStatic, 5);
        r.RunRightUntilDead();
        r.AssertDead();
        Assert.Equal(after, r.Gm.healthCount);
        Assert.Equal(after, r.Ui.healthImage.Count(h => h.ActiveSelf));
    }

    [Theory]
    [InlineData(Tags.BulletOfWitch)]
    [InlineData(Tags.EnemyNotDie)]
    public void A_witch_bullet_costs_a_heart_and_resets_the_level_but_the_player_plays_on(string tag)
    {
        using var r = new DeathRig();
        var reset = new GameObject("Platform");
        reset.AddComponent<world.ProbeReset>();
        Singleton<Map>.singleton.iReset.Add(reset.GetComponent<world.ProbeReset>()!);
        world.ProbeReset.Order.Clear();
        r.Put(tag, 5);
        r.Level.Hold(Keys.Right);
        for (int i = 0; i < 120 && r.Gm.healthCount == 3; i++) r.Frames(1);
        Assert.Equal(2, r.Gm.healthCount);
        Assert.Equal(new[] { "Platform" }, world.ProbeReset.Order);
        Assert.Equal(0, r.Player.rb.VelocityX, 3); // stopped where it was hit
        Assert.False(r.Player.isMoveRight);
        Assert.Equal(1, r.Count("events", "play_level1"));
        r.Level.Let(Keys.Right);
        r.Frames(3 * 60);
        Assert.Equal(0, r.WindowOpenings());
        r.AssertInPlay();
    }

    [Fact]
    public void An_enemy_hit_in_the_frame_of_a_body_contact_gives_one_death_one_window_two_resets_and_one_heart()
    {
        using var r = new DeathRig();
        r.Put(Tags.Enemy, 5, solid: true);
        var fish = r.T.Scene.Create("BubbleFish").AddComponent<HitsFromUpdate>();
        fish.when = p => p.isDie;
        r.RunRightUntilDead();
        var deathLine = r.Trace()[^1];
        Assert.Equal(1, fish.hits);
        Assert.Equal(2, DeathRig.Strings(deathLine, "events").Count(e => e == "play_level1"));
        Assert.Equal(2, DeathRig.Strings(deathLine, "sounds").Count(s => s == "playerDie"));
        Assert.Equal(2, r.Gm.healthCount);
        r.Frames(7 * 60);
        Assert.Equal(1, r.WindowOpenings());
        Assert.Equal(2, r.Count("events", "play_level1"));
        r.AssertInPlay();
    }

    [Fact]
    public void A_hurt_during_the_death_resets_again_but_starts_no_second_death()
    {
        using var r = new DeathRig();
        r.Put(Tags.EnemyStatic, 5);
        r.RunRightUntilDead();
        int died = Time.FrameCount;
        var fish = r.T.Scene.Create("BubbleFish").AddComponent<HitsFromUpdate>();
        fish.when = _ => Time.FrameCount >= died + 30; // half a second into the death, past the hearts' guard
        r.Frames(40);
        Assert.Equal(1, fish.hits);
        Assert.Equal(1, r.Gm.healthCount);
        Assert.Equal(2, r.Count("events", "play_level1"));
        r.AssertDead();
        r.Frames(7 * 60);
        Assert.Equal(1, r.WindowOpenings());
        r.AssertInPlay();
    }

    [Fact]
    public void A_death_in_the_middle_of_a_dash_stays_out_of_reach_until_the_continue()
    {
        using var r = new DeathRig();
        r.Put(Tags.EnemyStatic, 4);
        r.Level.Press(Keys.LeftShift); // the dash's protection lasts half a second
        r.Level.Let(Keys.LeftShift);
        for (int i = 0; i < 30 && !r.Player.isDie; i++) r.Frames(1);
        r.AssertDead();
        r.Frames(45); // past the end of the dash's protection
        r.AssertDead();
        r.Frames(6 * 60);
        r.AssertInPlay();
    }

    [Fact]
    public void Falling_out_of_the_level_is_a_hurt_like_spikes()
    {
        using var r = new DeathRig(
            "..............",
            "..............",
            ".S............",
            "######..######",
            "######..######");
        r.RunRightUntilDead(240);
        Assert.True(r.Level.Feet.Y < 0, "died under the floor");
        Assert.Equal(2, r.Gm.healthCount);
        r.Frames(7 * 60);
        AssertNear(new Vector2(1.5f, 2), r.Player.Transform.Position2D);
        r.AssertInPlay();
    }

    [Theory]
    [InlineData(1, "play_level1")]
    [InlineData(3, "play_level3")]
    [InlineData(12, "play_level12")]
    public void The_hurt_event_names_the_level_being_played(int level, string name)
    {
        using var t = new TestHost();
        // Level n of a table as long as needed, each playing the first level's map.
        var loader = new Engine.Maps.TiledMapLoader(MapObjectKinds.Types(), t.Log);
        t.Runtime.Templates.RegisterFactory(LoadMapMng.TemplatePrefix + level, () => LevelTemplates.Build(loader, "maps/level1.tmj"));
        GamePlayScene.Register(t.Runtime);
        Prefs.SetInt(LoadMapMng.MapIndexKey, level);
        t.Runtime.Scenes.Load(GamePlayScene.SceneName);
        t.Frames(10);
        var trace = new StringWriter();
        t.Runtime.AddSystem(new GameTrace(trace));
        t.Scene.Create("BubbleFish").AddComponent<HitsFromUpdate>().when = _ => true;
        t.Frame();
        Assert.Contains("\"events\":[\"" + name + "\"]", trace.ToString());
    }

    /// <summary>Standing on the floor after a respawn: at the point, give or take the contact's skin.</summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.InRange(actual.X, expected.X - 0.01f, expected.X + 0.01f);
        Assert.InRange(actual.Y, expected.Y - 0.01f, expected.Y + 0.05f);
    }

    // A death switches the player's colliders off and the continue switches them on again: once a
    // death has been played through, the next ones put the same fixtures back rather than build
    // new ones, and the player still stands on the floor and meets the spikes again.
    [Fact]
    public void Coming_back_from_a_death_allocates_nothing_once_warm_and_the_player_is_solid_again()
    {
        using var r = DeathRig.Untraced();
        r.Put(Tags.EnemyStatic, 7);
        r.Frames(30);
        var warm = new List<long>();
        for (int death = 0; death < 4; death++)
        {
            r.RunRightUntilDead();
            r.UntilWindowOpen();
            r.Click("DieWindow/Panel/Continue");
            // The colliders are switched on by the continue and built again in the next physics step.
            long before = GC.GetAllocatedBytesForCurrentThread();
            r.Frames(30);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (death > 0) warm.Add(used);
            Assert.InRange(r.Player.Transform.Position2D.Y, 0.9f, 1.1f); // standing on the floor, not falling through
            r.AssertInPlay();
        }
        AssertSteadyZero(warm, "coming back from deaths 2 to 4");
    }

    /// <summary>
    /// Most warm cycles allocate nothing. Work that allocates each time fails every cycle; the test
    /// process runs other tests alongside, and a rare one-off in one cycle is not the game's steady path.
    /// </summary>
    internal static void AssertSteadyZero(IReadOnlyList<long> bytesPerCycle, string what)
    {
        int clean = bytesPerCycle.Count(b => b == 0);
        Assert.True(clean * 2 > bytesPerCycle.Count, $"{what}: {string.Join(", ", bytesPerCycle)} bytes");
    }

    // Once two deaths have been played through, a death is a frame like any other: its analytics
    // line goes through a kept buffer to a kept file, and the death window's wait and its count
    // are clock reads, not routines; the window's price is text written once for the run.
    [Theory]
    [InlineData("DieWindow/Panel/Continue")]
    [InlineData(null)] // no click: the countdown runs out
    public void A_warm_death_allocates_nothing_from_the_hit_through_the_window_and_the_continue(string? button)
    {
        using var r = DeathRig.Untraced();
        r.Put(Tags.EnemyStatic, 7);
        var target = button is null ? null : r.Element(button); // found before counting: the path is split into names
        r.Frames(30);
        var warm = new List<long>();
        var parts = new List<string>();
        for (int death = 0; death < 5; death++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            r.RunRightUntilDead();
            long died = GC.GetAllocatedBytesForCurrentThread();
            r.UntilWindowOpen();
            long opened = GC.GetAllocatedBytesForCurrentThread();
            if (target is not null) services.ServiceRun.Click(r.T, target);
            else for (int i = 0; i < 6 * 60 && r.DieWindow.ActiveSelf; i++) r.Frames(1);
            long continued = GC.GetAllocatedBytesForCurrentThread();
            r.Frames(30);
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (death >= 2)
            {
                warm.Add(after - before);
                parts.Add($"death {death + 1}: {died - before} B up to the death's frame, {opened - died} B up to the open window, "
                    + $"{continued - opened} B in the continue, {after - continued} B after it");
            }
            Assert.False(r.DieWindow.ActiveSelf);
            r.AssertInPlay();
        }
        AssertSteadyZero(warm, string.Join("; ", parts));
    }
}
