/*
 * Fires the player's shot with the space key and checks its cooldown, flight, lifetime and effect
 * on what it hits, plus the flight of the bubble. The shots and explosions come from the shared
 * ObjectPool, so the constructor creates the pools and steps once before a test fires. Being
 * pooled, a finished shot is deactivated, which is why the tests judge flying, bursting and
 * removal by ActiveSelf. Timings count 64 frames to the second.
 */
using Hopscape.Engine;
using Hopscape.Engine.Input;
using Hopscape.Game.Tests.enemies;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.player;

/// <summary>The fire shot and the bubble as the player fires them with the keys, on the flat floor.</summary>
public class ShotTests : IDisposable
{
    private readonly EnemyRig e = new();

    public ShotTests()
    {
        PooledEffects.CreatePool(e.Scene);
        e.Step();
    }

    public void Dispose() => e.Dispose();

    private static ObjectPool Pool => Singleton<ObjectPool>.singleton!;
    private static int ShotsFlying => Pool.listBullet.Count(b => b.ActiveSelf);
    private static bool Exploding => Pool.listEx.Any(x => x.ActiveSelf);
    /// <summary>
    /// Read this just after firing and keep the result: it follows the player's current bullet, so
    /// a later shot could change what it returns.
    /// </summary>
    private RedBullet Shot => e.Player.objPoolBullet!.GetComponent<RedBullet>()!;

    private void Fire()
    {
        e.Rig.Press(Keys.Space);
        e.Rig.Release(Keys.Space);
    }

    /// <summary>Fires and runs until the shot bursts, well before its lifetime; whether the enemy-death sound played.</summary>
    private bool FireUntilBurst()
    {
        Fire();
        var shot = Shot;
        bool sound = false;
        // The raised sounds cover a single frame, so they are gathered on every check. The sound
        // is noted before the burst is tested, so one raised in the burst frame still counts.
        Assert.True(e.Until(() =>
        {
            sound |= SoundMng.RaisedThisFrame.Contains(nameof(AudioType.enemyDie));
            return !shot.GameObject.ActiveSelf;
        }, 120), "the shot bursts on what it meets, long before its lifetime");
        return sound;
    }

    [Theory]
    [InlineData(20, 1)] // 0.3 s: the second press is inside the cooldown
    [InlineData(40, 1)]
    [InlineData(50, 2)] // 0.8 s: past it
    public void A_second_press_within_the_cooldown_fires_nothing(int framesBetween, int shots)
    {
        // Firing takes a press frame and a release frame, so the presses are 22, 42 or 52 frames
        // apart. Even the longest gap is far below the shot's three seconds, so the first shot is
        // still flying when they are counted.
        Fire();
        e.Frames(framesBetween);
        Fire();
        Assert.Equal(shots, ShotsFlying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shot_flies_the_way_the_player_faces_and_hops_along_the_ground(bool left)
    {
        if (left)
        {
            // A tap is enough to turn the player; the frames after it give the short run time to
            // brake before the shot.
            e.Rig.Press(Keys.Left);
            e.Rig.Release(Keys.Left);
            e.Frames(30);
        }
        Fire();
        var shot = Shot;
        float sign = left ? -1 : 1;
        e.Step();
        Assert.Equal(sign, shot.Transform.LocalScale.X);
        Assert.Equal(sign * shot.Speed, shot.rb.VelocityX);
        float startX = shot.Transform.Position.X;
        bool hopped = false;
        for (int i = 0; i < 120; i++)
        {
            e.Step();
            // The hop shows only in the step where the shot is on the ground and its upward speed
            // has just been set to its force, so each step has to be looked at.
            hopped |= shot.isGround && shot.rb.VelocityY == shot.force;
            Assert.True(shot.Transform.Position.Y < 1.5f, "a hop stays low");
        }
        Assert.True(hopped, "the shot hops off the floor");
        Assert.True(sign * (shot.Transform.Position.X - startX) > 10, "and keeps flying");
    }

    [Fact]
    public void A_shot_that_hits_nothing_explodes_after_three_seconds()
    {
        Fire();
        var shot = Shot;
        // With the two frames of firing this makes 190 of the 192 frames in three seconds, so the
        // shot must still be there; the 8 frames below carry it to 198, past the limit.
        e.Frames(3 * 64 - 4);
        Assert.True(shot.GameObject.ActiveSelf);
        Assert.False(Exploding);
        e.Frames(8);
        Assert.False(shot.GameObject.ActiveSelf);
        Assert.True(Exploding);
    }

    // What a fire shot does to what it meets, by the other collider's tag.
    [Theory]
    [InlineData(Tags.Enemy, true, true)]
    [InlineData(Tags.EnemyDieByBullet, true, false)]
    [InlineData(Tags.EnemyStopByBullet, false, false)]
    [InlineData(Tags.EnemyCollider, false, false)]
    [InlineData(Tags.EnemyRoof, false, false)]
    [InlineData(Tags.EnemyStatic, false, false)]
    [InlineData(Tags.WallSides, false, false)]
    [InlineData(Tags.BlockNotBrock, false, false)]
    public void A_shot_explodes_on_walls_and_enemies_and_takes_most_enemies_with_it(string tag, bool removed, bool deathSound)
    {
        // The layer and size are the same in all cases, so the tag alone decides the outcome.
        var target = e.Box(3, 0, 1, 3, Layers.EnemyCharged, tag);
        bool sound = FireUntilBurst();
        Assert.True(Exploding);
        Assert.Equal(!removed, target.ActiveSelf);
        Assert.Equal(deathSound, sound);
    }

    [Fact]
    public void A_walking_enemy_hit_by_a_shot_is_removed_with_the_death_sound()
    {
        // Standing still keeps the enemy in the shot's path.
        var enemy = e.Add(4, 0.02f, x => x.speedMove = 0);
        Assert.True(FireUntilBurst());
        Assert.False(enemy.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_shot_passes_what_it_has_no_rule_for()
    {
        var coin = e.Box(3, 0, 1, 3, Layers.Zone, Tags.Gem, trigger: true);
        Fire();
        var shot = Shot;
        // Long enough to get beyond the box, yet well short of the lifetime, so a shot gone by now
        // would have burst on the gem.
        e.Frames(60);
        Assert.True(shot.GameObject.ActiveSelf);
        Assert.True(shot.Transform.Position.X > 4.5f);
        Assert.True(coin.ActiveSelf);
    }

    [Fact]
    public void An_enemy_whose_roof_dies_by_bullet_goes_with_the_shot()
    {
        var roof = e.Box(3, 0, 1, 3, Layers.EnemyCharged, Tags.EnemyStopByBullet);
        // With this tag alone the box would survive the shot, as the table of tags above shows;
        // the roof's answer to DieByBullet is what removes it.
        roof.AddComponent<Roof>().dies = true;
        Fire();
        var shot = Shot;
        Assert.True(e.Until(() => !shot.GameObject.ActiveSelf, 120));
        Assert.False(roof.ActiveSelf);
    }

    private sealed class Roof : Component, IEnemyRoof
    {
        public bool dies;
        public bool DieByBullet() => dies;
        public void PushInRoof(bool fromRight) { }
        public bool InRoof() => false;
        public bool IsMoveInRoof() => false;
        public void ImpactedByBullets() { }
    }

    [Fact]
    public void The_ship_shot_flies_along_its_two_points()
    {
        var go = Pool.GetSpaceBullet(0)!;
        var shot = go.GetComponent<PinkBullet>()!;
        // The points are 5 apart, so the direction is (3, -4) / 5 = (0.6, -0.8). The shot is
        // placed at (0, 5), away from the first point, which shows that the points give only its
        // direction.
        shot.SetStartAndEndPos(Vector2.Zero, new Vector2(3, -4));
        shot.readyToMove = true;
        go.Transform.Position = new Vector3(0, 5, 0);
        go.SetActive(true);
        e.Step();
        Assert.Equal(0.6f * shot.Speed, shot.rb.VelocityX, 3);
        Assert.Equal(-0.8f * shot.Speed, shot.rb.VelocityY, 3);
    }
}
