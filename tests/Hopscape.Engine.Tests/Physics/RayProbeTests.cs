/*
 * Compares raycasts made through a RayProbe, which remembers between calls, with plain raycasts of
 * the same ray at the same moment. One test applies a single named edit to one box near a fixed
 * ray; the other makes seeded random edits among many boxes and probes. Both keep stepping the
 * world and comparing, so an answer kept too long shows up as a mismatch. A probe is passed by ref
 * and belongs to one ray position in the loop, since its memory has to survive from one call to
 * the next.
 */
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.Physics;

/// <summary>
/// A probe gives back its last answer while nothing near its ray changed; whatever changes, its
/// answer must stay the one a fresh cast gives.
/// </summary>
public class RayProbeTests
{
    private const int Mask = 1 << 8;

    /// <summary>A ray from (0, 0) along +x, 3 long, on layer 8, and a box that some edit puts into it or takes out.</summary>
    [Theory]
    [InlineData("moved in by code")]
    [InlineData("moved out by code")]
    [InlineData("falls in")]
    [InlineData("switched onto the layer")]
    [InlineData("switched off the layer")]
    [InlineData("turned solid")]
    [InlineData("turned trigger")]
    [InlineData("switched off")]
    [InlineData("switched on")]
    [InlineData("grown into it")]
    [InlineData("queries hit triggers")]
    [InlineData("a new collider")]
    [InlineData("level ground built around the start")]
    public void A_probe_answers_as_a_fresh_cast_whatever_changes_near_its_ray(string edit)
    {
        using var f = new PhysicsFixture();
        // These edits take the box away, so it starts across the ray at (2, 0). The others start
        // it at (2, 6), well above.
        bool startsIn = edit is "moved out by code" or "switched off the layer" or "turned trigger" or "switched off";
        var box = f.Box("Box", startsIn ? new Vector2(2, 0) : new Vector2(2, 6), new Vector2(1, 1),
            body: edit == "falls in" ? BodyType2D.Dynamic : null,
            trigger: edit is "turned solid" or "queries hit triggers",
            layer: edit == "switched onto the layer" ? 3 : 8);
        // These edits do not move the box, so it has to lie across the ray already, hidden by
        // being a trigger, on layer 3 or inactive.
        if (edit is "turned solid" or "switched onto the layer" or "switched on" or "grown into it" or "queries hit triggers")
            box.Transform.Position = new Vector3(2, 0, 0);
        if (edit == "switched on") box.SetActive(false);
        // At height 2 with size 1 the box ends at y = 1.5, above the ray. Growing it to a height
        // of 4.5 brings its lower side to 2 - 2.25 = -0.25, across the ray.
        if (edit == "grown into it") box.Transform.Position = new Vector3(2, 2, 0);
        // Something moving all the time elsewhere, on the probe's layer.
        var mover = f.Box("Mover", new Vector2(30, 0), Vector2.One, BodyType2D.Kinematic, layer: 8);
        // The ray ends at x = 3 and the mover stays at x = 30, so the world keeps changing while
        // nothing near the ray does.
        mover.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, 1);
        f.Steps(2);

        var probe = new RayProbe();
        RaycastHit2D Cast() => f.World.Raycast(ref probe, Vector2.Zero, Vector2.UnitX, 3, Mask);
        RaycastHit2D Fresh() => f.World.Raycast(Vector2.Zero, Vector2.UnitX, 3, Mask);
        var before = Fresh();
        // Asking three times with steps between gives the probe an answer to remember before the
        // edit; a first-time probe would have nothing stale to return.
        for (int i = 0; i < 3; i++) { Assert.Equal(before, Cast()); f.Steps(1); }

        switch (edit)
        {
            case "moved in by code": box.Transform.Position = new Vector3(2, 0, 0); break;
            case "moved out by code": box.Transform.Position = new Vector3(2, 6, 0); break;
            case "falls in": break;
            case "switched onto the layer": box.Layer = 8; break;
            case "switched off the layer": box.Layer = 3; break;
            case "turned solid": box.GetComponent<BoxCollider2D>()!.IsTrigger = false; break;
            case "turned trigger": box.GetComponent<BoxCollider2D>()!.IsTrigger = true; break;
            case "switched off": box.SetActive(false); break;
            case "switched on": box.SetActive(true); break;
            case "grown into it": box.GetComponent<BoxCollider2D>()!.Size = new Vector2(1, 4.5f); break;
            case "queries hit triggers": f.World.QueriesHitTriggers = true; break;
            case "a new collider": f.Box("New", new Vector2(1, 0), new Vector2(0.5f, 0.5f), layer: 8); break;
            case "level ground built around the start": Ground(f); break;
        }
        // Asked at once (the query syncs first) and on every step after, as a walker asks.
        bool changed = false;
        // Ninety steps are 1.8 s, enough for the falling case: the box's lower side must drop 5.5
        // to reach the ray, which takes about 1.06 s. The probe is asked before the fresh cast, so
        // it cannot profit from a sync the other one made.
        for (int i = 0; i < 90; i++)
        {
            var probed = Cast();
            var fresh = Fresh();
            Assert.Equal(fresh, probed);
            changed |= fresh != before;
            f.Steps(1);
        }
        // Without this check a case whose edit never touched the ray would pass by comparing equal
        // misses.
        Assert.True(changed, "the edit should change what the ray meets");
    }

    // Solid ground 20 wide and high around the origin: a ray from inside meets no edge near it.
    private static void Ground(PhysicsFixture f)
    {
        var go = new GameObject("Ground") { Layer = 8 };
        // The loop runs counter-clockwise, as outer outlines do, so its inside counts as solid.
        go.AddComponent<ChainCollider2D>().SetLoops(new[] { new[] { new Vector2(-10, -10), new Vector2(10, -10), new Vector2(10, 10), new Vector2(-10, 10) } });
        f.Scene.Add(go);
    }

    /// <summary>
    /// Boxes moved, switched, reshaped and flipped at random around probes that stand still or
    /// move now and then: every answer through a probe equals a fresh cast's.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Probes_among_random_edits_always_answer_as_fresh_casts(int seed)
    {
        using var f = new PhysicsFixture();
        // The seed makes a failing run repeatable, provided the order of the calls to rng stays
        // the same.
        var rng = new Random(seed);
        float Coord() => (float)(rng.NextDouble() * 12 - 6);
        var boxes = new List<GameObject>();
        for (int i = 0; i < 24; i++)
        {
            // A quarter of the boxes are dynamic, a quarter kinematic and the rest have no body,
            // which is why WakeUp below is called with a null check.
            var body = (i % 4) switch { 0 => BodyType2D.Dynamic, 1 => BodyType2D.Kinematic, _ => (BodyType2D?)null };
            var b = f.Box("B" + i, new Vector2(Coord(), Coord()), new Vector2(0.3f + (float)rng.NextDouble(), 0.3f + (float)rng.NextDouble()),
                body, trigger: i % 5 == 0, layer: 7 + i % 3);
            if (body == BodyType2D.Dynamic) b.GetComponent<Rigidbody2D>()!.GravityScale = (float)rng.NextDouble();
            boxes.Add(b);
        }
        // The floor's top is at y = -7.5, under the area where boxes are placed, so falling bodies
        // have something to land on.
        f.Box("Floor", new Vector2(0, -8), new Vector2(40, 1), layer: 8);
        var probes = new RayProbe[16];
        var origins = new Vector2[probes.Length];
        var dirs = new Vector2[probes.Length];
        var masks = new int[probes.Length];
        for (int i = 0; i < probes.Length; i++)
        {
            origins[i] = new Vector2(Coord(), Coord());
            // Every third ray points straight down. The others have components between -0.5 and
            // 0.5 and are not normalised, so both kinds of cast must treat such a direction alike.
            dirs[i] = i % 3 == 0 ? -Vector2.UnitY : new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f);
            masks[i] = i % 4 == 0 ? Physics2D.AllLayers : 1 << (7 + i % 3);
        }
        int hits = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            for (int k = 0; k < 2; k++)
            {
                var b = boxes[rng.Next(boxes.Count)];
                switch (rng.Next(7))
                {
                    case 0: b.Transform.Position = new Vector3(Coord(), Coord(), 0); break;
                    case 1: b.Layer = 7 + rng.Next(3); break;
                    case 2: b.GetComponent<BoxCollider2D>()!.IsTrigger ^= true; break;
                    case 3: b.SetActive(!b.ActiveSelf); break;
                    case 4: b.GetComponent<BoxCollider2D>()!.Size = new Vector2(0.3f + (float)rng.NextDouble() * 2, 0.3f + (float)rng.NextDouble()); break;
                    case 5: b.Transform.Rotation = (float)rng.NextDouble() * 360; break;
                    case 6: b.GetComponent<Rigidbody2D>()?.WakeUp(); break;
                }
            }
            if (frame % 40 == 0) f.World.QueriesHitTriggers = !f.World.QueriesHitTriggers;
            for (int i = 0; i < probes.Length; i++)
            {
                // A ray moves about once in 20 frames; in between it stands still, which is when a
                // remembered answer can be reused.
                if (rng.Next(20) == 0) origins[i] = new Vector2(Coord(), Coord());
                var probed = f.World.Raycast(ref probes[i], origins[i], dirs[i], 4, masks[i]);
                var fresh = f.World.Raycast(origins[i], dirs[i], 4, masks[i]);
                Assert.Equal(fresh, probed);
                if (fresh) hits++;
            }
            f.Steps(1);
        }
        // The loop makes 240 × 16 = 3840 comparisons, and this minimum keeps them from being
        // almost all miss against miss.
        Assert.True(hits > 200, $"only {hits} hits: the rays should meet the boxes often");
    }
}
