/*
 * Checks that overlaps and rays see the area enclosed by a chain collider's loops as solid, and a
 * hole in it as empty. Each test builds the same block from TileOutlines through Ground and probes
 * known points, mostly too far from an edge for the edge itself to answer. The block is also tried
 * mirrored, disabled and moved, because the inside test must follow the collider's transform and
 * state.
 */
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.Physics;

/// <summary>Tile ground is built as edge outlines; queries must still treat what they enclose as solid.</summary>
public class SolidOutlineQueryTests
{
    // A 9 × 5 block of tiles with a 3 × 1 hole at (3..6, 2..3), moved to (10, 20): solid over
    // [10, 19] × [20, 25] apart from the hole at [13, 16] × [22, 23].
    private static PhysicsFixture Ground(out GameObject ground, bool mirrored = false)
    {
        var f = new PhysicsFixture();
        ground = new GameObject("Ground") { Layer = 8 };
        // Mirrored, local x runs from 19 down to 10, and the hole from 16 down to 13. Both
        // variants cover the same world area, so one table of points serves both, although the
        // flip reverses the winding of the loops.
        ground.Transform.LocalPosition = new Vector3(mirrored ? 19 : 10, 20, 0);
        if (mirrored) ground.Transform.LocalScale = new Vector2(-1, 1);
        ground.AddComponent<ChainCollider2D>().SetLoops(TileOutlines.Build(9, 5, (x, y) => !(y == 2 && x >= 3 && x < 6)));
        f.Scene.Add(ground);
        return f;
    }

    public static TheoryData<string, float, float, bool> Points => new()
    {
        { "deep inside", 11.5f, 21f, true },
        { "sunk just under the top", 18f, 24.7f, true },
        { "in the hole", 14.5f, 22.5f, false },
        { "under a corner of the hole", 13f, 21.5f, true },
        { "above the top", 15f, 26f, false },
        { "beside the block", 8.5f, 22f, false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_circle_or_box_wholly_inside_the_solid_overlaps_it_and_one_in_a_hole_or_outside_does_not(string where, float x, float y, bool solid)
    {
        foreach (bool mirrored in new[] { false, true })
        {
            using var f = Ground(out var ground, mirrored);
            var at = new Vector2(x, y);
            var hits = new List<Collider2D>();
            Assert.True((f.World.OverlapCircle(at, 0.2f, hits, 1 << 8) > 0) == solid, $"circle {where}, mirrored {mirrored}");
            Assert.True((f.World.OverlapBox(at, new Vector2(0.3f, 0.4f), 20, hits, 1 << 8) > 0) == solid, $"box {where}, mirrored {mirrored}");
            // The ray is only 0.1 long, while the closest listed point lies 0.3 below the top, so
            // a hit can come only from starting inside the solid.
            Assert.True(f.World.Raycast(at, Vector2.UnitY, 0.1f, 1 << 8).Hit == solid, $"ray {where}, mirrored {mirrored}");
            // Other layers and disabled ground are never hit.
            Assert.Null(f.World.OverlapCircle(at, 0.2f, 1 << 9));
            ground.GetComponent<ChainCollider2D>()!.Enabled = false;
            Assert.Null(f.World.OverlapCircle(at, 0.2f, 1 << 8));
        }
    }

    [Fact]
    public void An_inside_hit_is_reported_once_and_in_id_order_with_the_other_hits()
    {
        using var f = Ground(out var ground);
        var crate = f.Box("Crate", new Vector2(12, 21), Vector2.One, layer: 8);
        var hits = new List<Collider2D>();
        // The crate lies wholly within the ground's solid, so one circle finds the crate by its
        // shape and the ground by its inside. The ground is created first and is expected first.
        Assert.Equal(2, f.World.OverlapCircle(new Vector2(12, 21), 0.3f, hits));
        Assert.Equal(new[] { ground, crate }, hits.Select(h => h.GameObject));
        // Touching an edge as well as having the centre inside still counts once.
        Assert.Equal(1, f.World.OverlapCircle(new Vector2(18.9f, 24.9f), 0.3f, hits, 1 << 8));
    }

    [Fact]
    public void Moving_the_ground_moves_its_solid()
    {
        using var f = Ground(out var ground);
        Assert.NotNull(f.World.OverlapCircle(new Vector2(11, 21), 0.2f));
        // The move adds 90 to x, so the solid point (11, 21) becomes (101, 21), and the old one
        // must be empty without a step between.
        ground.Transform.Position = new Vector3(100, 20, 0);
        Assert.Null(f.World.OverlapCircle(new Vector2(11, 21), 0.2f));
        Assert.NotNull(f.World.OverlapCircle(new Vector2(101, 21), 0.2f));
    }
}
