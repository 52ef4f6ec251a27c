/*
 * Checks the shipped collision settings twice: as a table of layer pairs, and in a played level.
 * The first test loads the settings into a bare physics world and compares each ordered pair of
 * named layers with the short list of exceptions. The second puts a solid box on an enemy layer in
 * the player's path and compares a run with a dash. A change to the settings file has to be
 * matched in the exception list here.
 */
using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.world;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.core;

/// <summary>Which layers collide, as the shipped physics settings have it.</summary>
public class CollisionMatrixTests
{
    // The pairs that pass through each other; every other pair of named layers collides.
    private static readonly (int, int)[] Apart =
    {
        (Layers.PlayerProtected, Layers.EnemyCharged),
        (Layers.PlayerProtected, Layers.EnemyCharging),
        (Layers.PlayerProtected, Layers.EnemyFrozen),
    };

    private static readonly int[] Named =
    {
        Layers.Default, Layers.Ground, Layers.EnemyCharged, Layers.Wall, Layers.Player, Layers.RockSlide,
        Layers.Zone, Layers.EnemyCharging, Layers.EnemyFrozen, Layers.PlayerProtected,
    };

    [Fact]
    public void The_shipped_matrix_keeps_the_protected_player_off_enemies_and_on_everything_else()
    {
        using var t = new TestHost();
        // The world starts without the settings, so what is compared comes from the Apply call,
        // whose complaints go to this log.
        var world = new PhysicsWorld(t.Runtime, readSettings: false);
        var log = new Logger(false);
        PhysicsSettingsFile.Apply(world, PhysicsSettingsFile.DefaultPath, log);
        Assert.Empty(log.Recent);
        var wrong = new List<string>();
        foreach (int a in Named)
            foreach (int b in Named)
            {
                // Apart lists a pair in one order only, while the loops visit both, so both orders
                // are looked up.
                bool apart = Apart.Contains((a, b)) || Apart.Contains((b, a));
                // Equal values mean a mismatch: the pair collides though listed apart, or passes
                // though not listed. Collecting them reports all wrong pairs in one run.
                if (world.Layers.Collides(a, b) == apart)
                    wrong.Add($"{world.Layers.NameOf(a)}-{world.Layers.NameOf(b)} {(apart ? "collide" : "pass through each other")}");
            }
        Assert.Empty(wrong);
    }

    /// <summary>A solid body on an enemy layer in the player's way: a run stops at it, a dash goes through.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dashing_player_passes_what_is_on_an_enemy_layer_and_keeps_to_the_ground(bool dash)
    {
        using var l = PlayedLevel.FromText(
            "....................",
            "....................",
            "..S.................",
            "####################");
        var start = l.Feet;
        var enemy = new GameObject("Enemy") { Layer = Layers.EnemyCharged, Tag = Tags.Enemy };
        // The box is 0.6 wide and centred 3 ahead, so it spans 2.7 to 3.3 from the start and,
        // being 1.2 high, rests on the ground. A run must end before 2.8, a dash beyond 4.
        enemy.Transform.Position = new Vector3(start.X + 3, start.Y + 0.6f, 0);
        enemy.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 1.2f);
        l.T.Runtime.Scenes.Active.Add(enemy);
        l.Hold(Keys.Right);
        l.Frames(dash ? 2 : 90);
        if (dash)
        {
            l.Press(Keys.LeftShift);
            l.Let(Keys.LeftShift);
            l.Frames(30);
        }
        if (dash) Assert.True(l.Feet.X > start.X + 4, $"the dash stopped at {l.Feet.X - start.X:0.00}");
        else Assert.InRange(l.Feet.X - start.X, 2, 2.8f);
        // The height must be unchanged after a dash too, since the protected layer still has to
        // collide with the ground.
        Assert.Equal(start.Y, l.Feet.Y, 1);
    }
}
