/*
 * Exercises physics queries, the layer matrix, the JSON settings, the distance joint and the tile
 * outline builder through their observable results. A physics test builds its own PhysicsFixture,
 * places named boxes in it, lets time pass with Steps where motion matters, and then asserts on
 * query answers or transforms; the using declaration ends that world with the test. Several tests
 * query right after an edit with no step between, so the query itself must pick up pending
 * changes. The outline tests need no world and check corner lists as plain geometry.
 */
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The three boxes all reach the area around the origin, so a query there is decided by mask
    /// and trigger setting alone, not by position. They are created in the order ground, enemy,
    /// coin, and the expected name lists rely on hits coming back in that order.
    /// </summary>
    private static PhysicsFixture Scene3(out GameObject ground, out GameObject enemy, out GameObject coin)
    {
        var f = new PhysicsFixture();
        ground = f.Box("Ground", new Vector2(0, 0), new Vector2(2, 2), layer: 8);
        enemy = f.Box("Enemy", new Vector2(0.5f, 0), new Vector2(1, 1), layer: 9);
        coin = f.Box("Coin", new Vector2(-0.5f, 0), new Vector2(1, 1), trigger: true, layer: 8);
        return f;
    }

    /// <summary>
    /// With mask 1 &lt;&lt; 8 the coin joins the ground only when triggers count, since it shares
    /// layer 8 but is a trigger. No box is on layer 3, so that row expects an empty list even with
    /// triggers on.
    /// </summary>
    [Theory]
    [InlineData(Physics2D.AllLayers, false, "Ground,Enemy")]
    [InlineData(1 << 8, false, "Ground")]
    [InlineData(1 << 9, false, "Enemy")]
    [InlineData(1 << 8, true, "Ground,Coin")]
    [InlineData(1 << 3, true, "")]
    public void Overlaps_honour_the_layer_mask_and_the_trigger_setting(int mask, bool hitTriggers, string expected)
    {
        using var f = Scene3(out _, out _, out _);
        f.World.QueriesHitTriggers = hitTriggers;
        var hits = new List<Collider2D>();
        f.World.OverlapCircle(new Vector2(0, 0), 0.8f, hits, mask);
        Assert.Equal(expected, string.Join(",", hits.Select(h => h.GameObject.Name)));
        // The list still holds the circle's hits here. The query must replace them, not append, or
        // "Ground" would come out as "Ground,Ground".
        f.World.OverlapBox(new Vector2(0, 0), new Vector2(1.5f, 1.5f), 30, hits, mask);
        Assert.Equal(expected, string.Join(",", hits.Select(h => h.GameObject.Name)));
    }

    [Fact]
    public void Overlap_misses_what_is_just_out_of_reach()
    {
        using var f = new PhysicsFixture();
        // The wall's near face is at x = 2 - 0.5 = 1.5, so a radius of 1.4 stops 0.1 short and 1.6
        // reaches in.
        f.Box("Wall", new Vector2(2, 0), new Vector2(1, 1));
        Assert.Null(f.World.OverlapCircle(new Vector2(0, 0), 1.4f));
        Assert.NotNull(f.World.OverlapCircle(new Vector2(0, 0), 1.6f));
        // Unrotated, the box reaches only half its width, 1.4. Turned by 45 degrees its corner
        // reaches (1.4 + 1.1) × 0.707 ≈ 1.77 at y ≈ 0.21, which lies inside the wall, so this pair
        // fails if the angle is ignored or read as radians.
        Assert.Null(f.World.OverlapBox(new Vector2(0, 0), new Vector2(2.8f, 2.2f), 0));
        Assert.NotNull(f.World.OverlapBox(new Vector2(0, 0), new Vector2(2.8f, 2.2f), 45));
    }

    [Fact]
    public void Raycast_reports_the_closest_hit_with_point_normal_and_distance()
    {
        using var f = new PhysicsFixture();
        // Far is created before Near, so a cast that returned the first collider made instead of
        // the closest would fail. Near's face is at 5 - 0.5 = 4.5, and the sensor's face at 1.5 is
        // passed over while triggers are not hit.
        f.Box("Far", new Vector2(10, 0), new Vector2(1, 4), layer: 8);
        f.Box("Near", new Vector2(5, 0), new Vector2(1, 4), layer: 9);
        f.Box("Sensor", new Vector2(2, 0), new Vector2(1, 4), trigger: true);
        var hit = f.World.Raycast(Vector2.Zero, Vector2.UnitX, 20);
        Assert.Equal("Near", hit.Collider!.GameObject.Name);
        Assert.Equal(4.5f, hit.Point.X, 1);
        Assert.Equal(4.5f, hit.Distance, 1);
        Assert.Equal(-1f, hit.Normal.X, 3);
        // Masking to layer 8 lets the same ray pass through Near. The next cast sees Near's layer
        // but is 4 long, half a unit short of its face, and a miss converts to false.
        Assert.Equal("Far", f.World.Raycast(Vector2.Zero, Vector2.UnitX, 20, 1 << 8).Collider!.GameObject.Name);
        Assert.False(f.World.Raycast(Vector2.Zero, Vector2.UnitX, 4, 1 << 9));
        f.World.QueriesHitTriggers = true;
        Assert.Equal("Sensor", f.World.Raycast(Vector2.Zero, Vector2.UnitX, 20).Collider!.GameObject.Name);
    }

    /// <summary>
    /// The ray starts at the centre of a box spanning -1 to 1. With the setting on, that box
    /// answers at distance 0; with it off, the ray goes on to the face of Beyond at 5 - 0.5 = 4.5.
    /// </summary>
    [Theory]
    [InlineData(true, "Inside", 0f)]
    [InlineData(false, "Beyond", 4.5f)]
    public void A_ray_starting_inside_a_collider_reports_it_only_when_the_setting_is_on(bool startIn, string expected, float distance)
    {
        using var f = new PhysicsFixture();
        f.World.QueriesStartInColliders = startIn;
        f.Box("Inside", Vector2.Zero, new Vector2(2, 2));
        f.Box("Beyond", new Vector2(5, 0), new Vector2(1, 1));
        var hit = f.World.Raycast(Vector2.Zero, Vector2.UnitX, 10);
        Assert.Equal(expected, hit.Collider?.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 1);
    }

    [Fact]
    public void Queries_see_a_transform_moved_in_the_same_step_and_a_layer_changed_at_once()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector2(0, 0), Vector2.One, BodyType2D.Dynamic);
        // Without gravity the dynamic box stays at the origin through the two steps, so the later
        // move is the only thing that displaces it.
        box.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        var wall = f.Box("Wall", new Vector2(0, 5), Vector2.One);
        f.Steps(2);
        // No step follows these moves, so the queries below pass only if they bring both the
        // dynamic body and the bodiless wall up to date themselves. The old place must be empty as
        // well, not just the new one filled.
        box.Transform.Position = new Vector3(20, 0, 0);
        wall.Transform.Position = new Vector3(-20, 0, 0);
        Assert.Equal(box, f.World.OverlapCircle(new Vector2(20, 0), 0.2f)?.GameObject);
        Assert.Equal(wall, f.World.OverlapCircle(new Vector2(-20, 0), 0.2f)?.GameObject);
        Assert.Null(f.World.OverlapCircle(new Vector2(0, 0), 0.2f));
        box.Layer = 4;
        Assert.Null(f.World.OverlapCircle(new Vector2(20, 0), 0.2f, ~(1 << 4)));
    }

    [Theory]
    [InlineData("size")]
    [InlineData("offset")]
    [InlineData("trigger")]
    [InlineData("disable")]
    [InlineData("matrix-free layer")]
    public void Queries_see_collider_edits_made_since_the_last_query(string edit)
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("Wall", Vector2.Zero, Vector2.One);
        var box = wall.GetComponent<BoxCollider2D>()!;
        f.Steps(1);
        var probe = new Vector2(1.5f, 0);
        // Querying once before the edit matters: it gives the world a settled state that the edit
        // must then invalidate. The probe circle spans x 1.2 to 1.8, clear of the wall's -0.5 to
        // 0.5.
        Assert.Null(f.World.OverlapCircle(probe, 0.3f));
        Assert.NotNull(f.World.OverlapCircle(Vector2.Zero, 0.3f));
        switch (edit)
        {
            case "size": box.Size = new Vector2(4, 1); break;
            case "offset": box.Offset = new Vector2(1.5f, 0); break;
            case "trigger": box.IsTrigger = true; break;
            case "disable": box.Enabled = false; break;
            case "matrix-free layer": wall.Layer = 3; break;
        }
        // Size 4 spans -2 to 2 and covers both points, while offset 1.5 shifts the box to 1 to 2
        // and leaves the centre empty. A trigger or disabled box is found at neither point; a box
        // moved to layer 3 stays at the centre and is missed only by a mask without that layer.
        bool expectAtProbe = edit is "size" or "offset";
        bool expectAtCentre = edit is "size" or "matrix-free layer";
        Assert.Equal(expectAtProbe, f.World.OverlapCircle(probe, 0.3f) is not null);
        Assert.Equal(expectAtCentre, f.World.OverlapCircle(Vector2.Zero, 0.3f, ~(1 << 5)) is not null);
        if (edit == "matrix-free layer") Assert.Null(f.World.OverlapCircle(Vector2.Zero, 0.3f, ~(1 << 3)));
    }

    [Fact]
    public void Queries_follow_a_kinematic_platform_moved_by_velocity()
    {
        using var f = new PhysicsFixture();
        var lift = f.Box("Lift", new Vector2(0, 0), new Vector2(2, 0.5f), BodyType2D.Kinematic);
        lift.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, 2);
        // Fifty steps of 0.02 s at speed 2 carry the lift 2 units up, so its old place must be
        // empty by then.
        f.Steps(50);
        Assert.Equal(lift, f.World.OverlapCircle(new Vector2(0, 2), 0.1f)?.GameObject);
        Assert.Null(f.World.OverlapCircle(new Vector2(0, 0), 0.1f));
    }
}

public class LayerTests
{
    [Fact]
    public void The_matrix_keeps_layers_apart_and_a_layer_change_applies_at_once()
    {
        using var f = new PhysicsFixture();
        f.World.Layers.SetCollision(11, 21, false);
        f.Box("Spikes", new Vector2(0, 0), new Vector2(4, 1), layer: 21);
        var player = f.Box("Player", new Vector2(0, 1.5f), Vector2.One, BodyType2D.Dynamic, layer: 11);
        f.Steps(50);
        Assert.True(player.Transform.Position.Y < -1, "fell through the layer it ignores");
        player.Transform.Position = new Vector3(0, 1.5f, 0);
        // The player still carries the speed of its fall; zeroing it makes the second drop start
        // from rest. On layer 0 it then lands with its centre at 0.5 + 0.5 = 1.
        player.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        player.Layer = 0;
        f.Steps(50);
        Assert.InRange(player.Transform.Position.Y, 0.9f, 1.1f);
        // The player is resting on the spikes by now, so the matrix change has to reach a contact
        // that already exists and set the body falling again.
        f.World.Layers.SetCollision(0, 21, false);
        f.Steps(30);
        Assert.True(player.Transform.Position.Y < 0.5f, "matrix change applies to resting bodies too");
    }

    [Fact]
    public void Settings_file_reads_names_pairs_and_switches()
    {
        using var f = new PhysicsFixture();
        var log = new Logger(false);
        bool ok = PhysicsSettingsFile.ApplyJson(f.World, """
            { "layers": { "11": "Player", "21": "PlayerSafe", "9": "Enemy" },
              "noCollision": [ ["Player", "PlayerSafe"], [21, 9] ],
              "queriesHitTriggers": true, "queriesStartInColliders": false, "gravityScale": 1.5 }
            """, "physics.json", log);
        Assert.True(ok);
        // Pairs may be given by name or by number, and they work both ways round: the file lists
        // [21, 9] and the check asks for (9, 21). A pair the file leaves out, such as 11 and 9,
        // goes on colliding.
        Assert.False(f.World.Layers.Collides(11, 21));
        Assert.False(f.World.Layers.Collides(9, 21));
        Assert.True(f.World.Layers.Collides(11, 9));
        Assert.Equal(11, f.World.Layers.IndexOf("Player"));
        Assert.True(f.World.QueriesHitTriggers);
        Assert.False(f.World.QueriesStartInColliders);
        Assert.Equal(-9.81f * 1.5f, f.World.Gravity.Y, 3);
    }

    [Theory]
    [InlineData("{ \"noCollision\": [[11, 40]] }", "40")]
    [InlineData("{ \"noCollision\": [[11]] }", "pair")]
    [InlineData("{ \"noCollision\": [[\"Ghost\", 1]] }", "Ghost")]
    [InlineData("{ \"layers\": [1, 2] }", "layers")]
    [InlineData("{ \"gravity\": \"down\" }", "gravity")]
    [InlineData("{ \"colide\": true }", "colide")]
    [InlineData("{ not json", "physics.json")]
    [InlineData("[]", "top level")]
    public void A_malformed_file_is_reported_in_one_line_and_everything_collides(string json, string mentioned)
    {
        using var f = new PhysicsFixture();
        // One pair is switched off beforehand so that the final loop proves a failed load resets
        // the matrix; with a fresh matrix it would pass even if the load touched nothing.
        f.World.Layers.SetCollision(1, 2, false);
        var log = new Logger(false);
        Assert.False(PhysicsSettingsFile.ApplyJson(f.World, json, "physics.json", log));
        var line = Assert.Single(log.Recent).Message;
        Assert.Contains("physics.json", line);
        Assert.Contains(mentioned, line);
        for (int a = 0; a < 32; a++) for (int b = 0; b < 32; b++) Assert.True(f.World.Layers.Collides(a, b));
    }
}

public class JointTests
{
    [Fact]
    public void A_distance_joint_holds_its_length_and_can_be_switched_and_removed()
    {
        using var f = new PhysicsFixture();
        var bob = f.Box("Bob", new Vector2(3, 0), new Vector2(0.5f, 0.5f), BodyType2D.Dynamic);
        var joint = bob.AddComponent<DistanceJoint2D>();
        // No length is set, so the joint must take it from the starting places: bob at (3, 0) and
        // the anchor at the origin give 3. The error is tracked on every step, because a stretch
        // in mid-swing could be gone by the end.
        joint.ConnectedAnchor = new Vector2(0, 0);
        float maxErr = 0;
        for (int i = 0; i < 150; i++)
        {
            f.Steps(1);
            maxErr = Math.Max(maxErr, MathF.Abs(Vector2.Distance(bob.Transform.Position2D, Vector2.Zero) - 3));
        }
        Assert.True(maxErr < 0.03f, $"stretched by {maxErr}");
        Assert.Equal(3f, joint.Distance, 3);
        Assert.True(bob.Transform.Position.Y < -1, "it swings down");

        joint.Enabled = false;
        f.Steps(60);
        Assert.True(Vector2.Distance(bob.Transform.Position2D, Vector2.Zero) > 4, "released");

        // With automatic length off, the assigned 2 is the one that holds. The anchor goes exactly
        // 2 above the bob and the speed is cleared, so the joint takes over at its target length
        // without a jerk.
        joint.AutoConfigureDistance = false;
        joint.Distance = 2;
        joint.ConnectedAnchor = bob.Transform.Position2D + new Vector2(0, 2);
        joint.Enabled = true;
        bob.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        f.Steps(30);
        Assert.Equal(2f, Vector2.Distance(bob.Transform.Position2D, joint.ConnectedAnchor), 1);

        EngineObject.Destroy(joint);
        f.Steps(60);
        Assert.True(Vector2.Distance(bob.Transform.Position2D, joint.ConnectedAnchor) > 4, "removed");
    }
}

public class TileOutlineTests
{
    /// <summary>
    /// The width comes from the first row, so rows must not be empty and should have equal lengths.
    /// For "##..", "####" the cells at y = 0 are read from "####".
    /// </summary>
    private static List<Vector2[]> FromRows(params string[] rows)
    {
        int h = rows.Length, w = rows[0].Length;
        // rows are written top first; y grows upward
        return TileOutlines.Build(w, h, (x, y) => rows[h - 1 - y][x] == '#');
    }

    /// <summary>
    /// The exact comparison also fixes the starting corner and the counter-clockwise order, and
    /// shows that the 199 cell joints along each side leave no points behind.
    /// </summary>
    [Fact]
    public void A_long_floor_is_one_loop_of_four_corners()
    {
        var loops = TileOutlines.Build(200, 1, (_, _) => true);
        var loop = Assert.Single(loops);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(200, 0), new Vector2(200, 1), new Vector2(0, 1) }, loop);
    }

    [Theory]
    [InlineData(new[] { "##..", "####" }, new[] { 6 })]             // an L: six corners
    [InlineData(new[] { "###", "#.#", "###" }, new[] { 4, 4 })]     // a ring: outline and hole
    [InlineData(new[] { "#.", ".#" }, new[] { 4, 4 })]              // corner-touching cells stay apart
    [InlineData(new[] { "#..#", "#..#" }, new[] { 4, 4 })]          // two pillars
    [InlineData(new[] { "....", "...." }, new int[0])]
    public void Regions_become_merged_outlines(string[] rows, int[] cornerCounts)
    {
        // Both sides are sorted, so the order in which loops are built does not matter.
        var loops = FromRows(rows);
        Assert.Equal(cornerCounts.OrderBy(x => x), loops.Select(l => l.Length).OrderBy(x => x));
        // Outer outlines wind counter-clockwise, holes clockwise; areas add up to the solid cells.
        float area = loops.Sum(SignedArea);
        // For the ring, the outline gives 9 and the clockwise hole -1, which matches its 8 solid
        // cells.
        Assert.Equal(rows.Sum(r => r.Count(ch => ch == '#')), area, 3);
    }

    /// <summary>
    /// Uses the shoelace formula, with the index wrapping so that the last corner joins the first.
    /// A unit square walked counter-clockwise sums to 2 and gives 1; walked clockwise it gives -1.
    /// </summary>
    private static float SignedArea(Vector2[] l)
    {
        float a = 0;
        for (int i = 0; i < l.Length; i++) { var p = l[i]; var q = l[(i + 1) % l.Length]; a += p.X * q.Y - q.X * p.Y; }
        return a / 2;
    }
}
