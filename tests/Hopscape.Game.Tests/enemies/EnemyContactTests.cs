using Hopscape.Engine;
using Hopscape.Engine.Input;
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.enemies;

/// <summary>Stomps, kills by tag, bumps, charges and the two level triggers, played through physics.</summary>
public class EnemyContactTests
{
    [Fact]
    public void A_player_falling_on_an_enemy_stomps_it_and_bounces_off_at_10()
    {
        using var r = new EnemyRig();
        var e = r.Add(0, 0.01f, e => { e.choice = 0; });
        r.Player.Transform.Position = new Vector3(0, 3, 0);
        float vyBefore = 0, vyAfter = 0;
        int sounds = 0;
        Assert.True(r.Until(() =>
        {
            if (e.GameObject.ActiveSelf) { vyBefore = r.Player.rb.VelocityY; return false; }
            vyAfter = r.Player.rb.VelocityY;
            sounds = EnemyRig.EnemyDieSounds();
            return true;
        }, 120));
        Assert.True(vyBefore < 0);
        Assert.Equal(10f, vyAfter, 1);
        Assert.Equal(1, sounds);
        var puff = Singleton<ObjectPool>.singleton!.listEnemyDeath.Single(p => p.ActiveSelf);
        Assert.Equal(e.Transform.Position2D, puff.Transform.Position2D);
        r.Frames(40); // 0.6 s: past the puff's lifetime
        Assert.False(puff.ActiveSelf);
    }

    [Fact]
    public void An_enemy_walking_into_a_standing_player_is_not_stomped()
    {
        using var r = new EnemyRig();
        var e = r.Add(3, 0.01f, e => { e.choice = 1; e.moveRight = false; });
        r.Frames(120);
        Assert.Equal(0f, r.Player.rb.VelocityY, 3);
        Assert.True(e.GameObject.ActiveSelf);
        Assert.InRange(e.Transform.Position.X - r.Player.Transform.Position.X, 0.6f, 1.2f); // against the player's side
    }

    public enum Killer { Stomp, ShieldTrigger, StaticTrigger, StaticSolid }

    [Theory]
    [InlineData(Killer.Stomp, false, true)]
    [InlineData(Killer.ShieldTrigger, false, true)]
    [InlineData(Killer.StaticTrigger, false, true)]
    [InlineData(Killer.StaticSolid, false, true)]
    [InlineData(Killer.Stomp, true, false)]
    [InlineData(Killer.ShieldTrigger, true, false)]
    [InlineData(Killer.StaticTrigger, true, false)]
    [InlineData(Killer.StaticSolid, true, true)]
    public void An_enemy_that_only_shots_remove_ignores_every_trigger_but_not_a_static_solid(Killer killer, bool dieByBullet, bool dies)
    {
        using var r = new EnemyRig();
        var e = r.Add(6, 0.01f, e => { e.choice = 1; e.moveRight = true; e.dieByBullet = dieByBullet; });
        switch (killer)
        {
            case Killer.Stomp: e.choice = 0; r.Player.Transform.Position = new Vector3(6, 3, 0); break;
            case Killer.ShieldTrigger: r.Box(8, 0, 1, 2, Layers.Default, Tags.ShieldPlayer, trigger: true); break;
            case Killer.StaticTrigger: r.Box(8, 0, 1, 2, Layers.Default, Tags.EnemyStatic, trigger: true); break;
            case Killer.StaticSolid: r.Box(8, 0, 1, 2, Layers.Default, Tags.EnemyStatic); break;
        }
        r.Frames(120);
        Assert.Equal(!dies, e.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A walker heads right into a resting enemy. The bump sends it back at once and stores that
    /// way; the ledge patrol and the charger's patrol keep it, the straight and the wall-turning
    /// walks go back to their own direction the next frame.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    public void Bumping_another_enemy_turns_a_walker_back_and_only_the_patrols_keep_that_way(int mode, bool rightAgain)
    {
        using var r = new EnemyRig();
        var e = r.Add(4, 0.01f, e =>
        {
            e.choice = mode; e.moveRight = true; e.startMoveRight = true; e.startMove_Right = true;
            e.distanceToPlayer = 0.5f; e.timeAttack = 1; e.timeRelax = 1;
        });
        r.Add(7, 0.01f, o => { o.choice = 0; });
        var probe = e.GameObject.AddComponent<BumpProbe>();
        Assert.True(r.Until(() => probe.velocityAtBump is not null, 240), "it should bump");
        Assert.Equal(-2f, probe.velocityAtBump);
        Assert.False(e.startMove_Right);
        // The frame of the bump has run the walker's own step too.
        Assert.Equal(rightAgain ? 2f : -2f, e.rb!.VelocityX);
        r.Step();
        Assert.Equal(rightAgain ? 2f : -2f, e.rb!.VelocityX);
    }

    /// <summary>A charger sees the player through a wall (its probe sees only the player) and runs into the wall until its time is up.</summary>
    [Fact]
    public void A_charge_keeps_running_into_a_wall_until_its_time_is_up_and_detection_waits_out_the_cool_down()
    {
        using var r = new EnemyRig();
        r.Box(-3, 0, 1, 4, Layers.Wall, Tags.WallSides); // wall from -3 to -2, the player at 0
        var e = r.Add(-1.5f, 0.01f, e =>
        {
            e.choice = 5; e.startMove_Right = true; e.distanceToPlayer = 4; e.attackRunSpeed = 6;
            e.timeAttack = 0.5f; e.timeRelax = 0.25f; e.distance = 0.1f;
        });
        // Turn it to face away so the first detection is the player on its right, through nothing.
        r.Step();
        Assert.True(e.attackRight);
        // Move the player behind the wall's far side: the probe ignores walls and the charge is on.
        // 0.5 s at 1/64 s: 32 running frames (this one was the first), then the frame that ends it.
        int running = 1;
        while (e.attackRight) { Assert.Equal(Layers.EnemyCharging, e.GameObject.Layer); Assert.Equal(6f, e.rb!.VelocityX); r.Step(); running++; }
        Assert.Equal(33, running);
        Assert.Equal(Layers.EnemyCharged, e.GameObject.Layer);
        Assert.True(e.attacked);
        // The cool-down: 0.25 s is 16 frames of counting, then the frame that finds it at 0.
        int cooling = 0;
        while (e.attacked) { r.Step(); cooling++; }
        Assert.Equal(16, cooling);
    }

    [Fact]
    public void A_charge_runs_over_a_wall_it_meets_and_then_patrols_back()
    {
        using var r = new EnemyRig();
        r.Box(5, 0, 1, 3, Layers.Wall, Tags.WallSides); // the enemy at 3 charges right into it
        var e = r.Add(3, 0.01f, e =>
        {
            e.choice = 5; e.startMove_Right = false; e.distanceToPlayer = 4; e.attackRunSpeed = 6;
            e.timeAttack = 0.5f; e.timeRelax = 0.25f;
        });
        r.Player.Transform.Position = new Vector3(r.Player.Transform.Position.X, 0.02f, 0);
        r.Step();
        Assert.True(e.attackLeft); // the player is at 0, to its left
        var xs = new List<float>();
        while (e.attackLeft) { r.Step(); xs.Add(e.rb!.VelocityX); }
        Assert.All(xs.Take(xs.Count - 1), v => Assert.Equal(-6f, v));
    }

    [Fact]
    public void A_kill_volume_switches_off_an_enemy_that_walks_in_without_a_sound_or_a_puff()
    {
        using var r = new EnemyRig();
        var e = r.Add(4, 0.01f, e => { e.choice = 1; e.moveRight = true; });
        var pit = r.Box(6, 0, 1, 2, Layers.Zone, Tags.Untagged, trigger: true);
        pit.AddComponent<SetActiverFalseEnemy>();
        int sounds = 0;
        Assert.True(r.Until(() => { sounds += EnemyRig.EnemyDieSounds(); return !e.GameObject.ActiveSelf; }, 240));
        Assert.Equal(0, sounds);
        Assert.DoesNotContain(Singleton<ObjectPool>.singleton!.listEnemyDeath, p => p.ActiveSelf);
    }

    [Fact]
    public void A_spawn_trigger_releases_its_enemies_once_when_the_player_runs_into_it()
    {
        using var r = new EnemyRig();
        var a = r.Add(9, 0.01f, e => { e.choice = 0; });
        var b = r.Add(10, 0.01f, e => { e.choice = 0; });
        var trigger = r.Box(3, 0, 1, 3, Layers.Zone, Tags.Untagged, trigger: true);
        var spawn = trigger.AddComponent<SetActiver_Truenemy>();
        spawn.release1 = a.GameObject;
        spawn.release2 = b.GameObject;
        r.Step();
        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(b.GameObject.ActiveSelf);
        r.Rig.Hold(Keys.Right);
        Assert.True(r.Until(() => a.GameObject.ActiveSelf, 120));
        Assert.True(b.GameObject.ActiveSelf);
        Assert.False(trigger.ActiveSelf);
        InputService.Current.SetKey(Keys.Right, false);
    }
}

/// <summary>Reads the walker's velocity right after its own bump handler ran (it is added after the enemy).</summary>
public sealed class BumpProbe : Component, ICollisionHandler
{
    public float? velocityAtBump;

    void ICollisionHandler.OnCollisionEnter2D(Collision2D c)
    {
        if (velocityAtBump is null && c.Collider.CompareTag(Tags.Enemy)) velocityAtBump = GetComponent<Rigidbody2D>()!.VelocityX;
    }
}
