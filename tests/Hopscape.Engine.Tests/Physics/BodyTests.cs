/*
 * Checks how rigid bodies move, collide, carry one another, sweep and sleep, by building small
 * scenes and stepping a physics world. Each test owns a PhysicsFixture, disposed at the end of the
 * test, places objects in it, advances it by fixed steps of 0.02 s and then compares positions,
 * velocities, bounds or contact counts. What happens during the steps is caught either by
 * components that record in FixedUpdate or by a loop that steps once and asserts each time. Most
 * scenes need settling steps before the change under test, so the order of stepping, changing and
 * measuring matters. Box positions are centres, so a unit box at y = 0.5 stands on a floor whose
 * top is y = 0.
 */
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Holds a body at a constant horizontal speed and records the worst readings seen on the way.
    /// Rb must be assigned before the first step, since FixedUpdate uses it unchecked.
    /// </summary>
    private sealed class Drive : Component
    {
        public Rigidbody2D Rb = null!;
        public float Speed;
        /// <summary>
        /// They start at the opposite extremes so that the first sample replaces both.
        /// </summary>
        public float MinVx = float.MaxValue, MaxVy = float.MinValue;
        public bool Measure;
        protected override void FixedUpdate()
        {
            // The sample must come before the speed is written again: it then shows what the
            // previous step left of it. Read after the assignment, MinVx would just echo Speed and
            // a snag would go unseen.
            if (Measure) { MinVx = Math.Min(MinVx, Rb.VelocityX); MaxVy = Math.Max(MaxVy, Rb.VelocityY); }
            Rb.VelocityX = Speed;
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("circle")]
    [InlineData("capsule")]
    public void A_body_resting_on_the_ground_reports_exactly_zero_vertical_velocity(string shape)
    {
        using var f = new PhysicsFixture();
        f.Floor(20);
        var go = new GameObject("Body");
        go.Transform.LocalPosition = new Vector3(10, 3, 0);
        switch (shape)
        {
            case "box": go.AddComponent<BoxCollider2D>(); break;
            case "circle": go.AddComponent<CircleCollider2D>(); break;
            default: go.AddComponent<CapsuleCollider2D>(); break;
        }
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Constraints = BodyConstraints2D.FreezeRotation;
        f.Scene.Add(go);
        // Time to land and settle. Even a fall of the full 3 units takes √(6 / 9.81) ≈ 0.78 s,
        // about 39 steps.
        f.Steps(60);
        var zeros = new List<float>();
        // Added only now, so the falling and landing speeds stay out of the record.
        var probe = go.AddComponent<VyProbe>();
        f.Steps(100);
        Assert.All(probe.Seen, vy => Assert.Equal(0f, vy));
        // Assert.All passes on an empty list, so this count proves that the probe ran in each of
        // the 100 steps.
        Assert.Equal(100, probe.Seen.Count);
        // Resting on the surface, not sunk into it nor floating above it.
        float bottom = go.GetComponent<Collider2D>()!.Bounds.Y;
        Assert.InRange(bottom, -0.01f, 0.02f);
    }

    /// <summary>
    /// Records the vertical velocity once per fixed step. It looks the body up on its own object,
    /// so it must sit beside a Rigidbody2D.
    /// </summary>
    private sealed class VyProbe : Component
    {
        public readonly List<float> Seen = new();
        protected override void FixedUpdate() => Seen.Add(GetComponent<Rigidbody2D>()!.VelocityY);
    }

    [Fact]
    public void Standing_on_a_rising_kinematic_platform_reads_the_platform_speed()
    {
        using var f = new PhysicsFixture();
        var lift = f.Box("Lift", new Vector2(0, 0), new Vector2(4, 1), BodyType2D.Kinematic);
        var box = f.Box("Box", new Vector2(0, 1.1f), Vector2.One, BodyType2D.Dynamic);
        var rb = box.GetComponent<Rigidbody2D>()!;
        // The box starts with its bottom at 0.6, above the lift's top at 0.5, and lands well
        // within these steps. The lift starts to rise only under a resting box.
        f.Steps(30);
        lift.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, 1);
        f.Steps(30);
        // Compared without tolerance: the rider must report the lift's 1 unit per second itself,
        // not a value that jitters around it.
        Assert.Equal(1f, rb.VelocityY);
    }

    [Fact]
    public void A_box_driven_along_200_merged_tiles_never_snags()
    {
        using var f = new PhysicsFixture();
        f.Floor(200);
        var box = f.Box("Box", new Vector2(2, 0.51f), Vector2.One, BodyType2D.Dynamic);
        var rb = box.GetComponent<Rigidbody2D>()!;
        rb.Constraints = BodyConstraints2D.FreezeRotation;
        var d = box.AddComponent<Drive>();
        d.Rb = rb; d.Speed = 8;
        // Measuring waits until the box has dropped the last 0.01 and picked up speed. The first
        // FixedUpdate would otherwise record a horizontal velocity of 0 and fail the test.
        f.Steps(20);
        d.Measure = true;
        // From x = 2 that is 194 units, about 24 s or 1,200 steps at speed 8. The position is
        // asserted again below, so a run that ends without covering the distance fails.
        f.Host.RunUntil(() => box.Transform.Position.X > 196, 2000);
        Assert.True(box.Transform.Position.X > 196);
        Assert.True(d.MinVx > 7.9f, $"slowed to {d.MinVx}");
        Assert.True(d.MaxVy < 0.01f, $"hopped at {d.MaxVy}");
    }

    [Fact]
    public void Landing_on_a_seam_between_tiles_keeps_the_slide()
    {
        using var f = new PhysicsFixture();
        f.Floor(40);
        // The bottom falls 1.5 units in about 0.55 s, while the box slides 1.66 to x ≈ 6.16. It
        // therefore comes down across x = 6 rather than in the middle of a tile.
        var box = f.Box("Box", new Vector2(4.5f, 2f), Vector2.One, BodyType2D.Dynamic);
        // Without friction, any loss of horizontal speed has to come from the landing itself.
        box.GetComponent<BoxCollider2D>()!.Friction = 0;
        var rb = box.GetComponent<Rigidbody2D>()!;
        rb.Constraints = BodyConstraints2D.FreezeRotation;
        rb.Velocity = new Vector2(3, 0);
        f.Steps(60);
        Assert.Equal(3f, rb.VelocityX, 2);
        Assert.Equal(0f, rb.VelocityY);
    }

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(2f, 5f)]
    [InlineData(4f, 2.5f)]
    public void An_impulse_changes_velocity_by_impulse_over_mass(float mass, float expectedDv)
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", Vector2.Zero, Vector2.One, BodyType2D.Dynamic);
        var rb = box.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0;
        rb.Mass = mass;
        // No step follows: the impulse must show in the velocity at once. With mass 4 the change
        // is 10 / 4 = 2.5.
        rb.AddImpulse(new Vector2(10, 0));
        Assert.Equal(expectedDv, rb.VelocityX, 4);
        // Reads the mass back to show that the body still has the value it was given.
        Assert.Equal(mass, rb.Mass, 4);
    }

    [Fact]
    public void A_force_acts_over_the_step_and_respects_mass()
    {
        using var f = new PhysicsFixture();
        var a = f.Box("A", Vector2.Zero, Vector2.One, BodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        var b = f.Box("B", new Vector2(5, 0), Vector2.One, BodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        a.GravityScale = b.GravityScale = 0;
        // Only this body gets a mass. The same force then yields 50 × 0.02 / 2 = 0.5, half of what
        // the other body gains at its default mass.
        b.Mass = 2;
        a.AddForce(new Vector2(50, 0));
        b.AddForce(new Vector2(50, 0));
        // Unlike an impulse, a force is checked only after a step, because its effect is force ×
        // step time / mass.
        f.Steps(1);
        Assert.Equal(1f, a.VelocityX, 3);   // 50 N × 0.02 s / 1 kg
        Assert.Equal(0.5f, b.VelocityX, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(2.5f)]
    public void Gravity_scale_scales_the_fall(float scale)
    {
        using var f = new PhysicsFixture();
        var rb = f.Box("Box", Vector2.Zero, Vector2.One, BodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        rb.GravityScale = scale;
        f.Steps(50); // one second
        // A scale of -1 expects +9.81, so the body rises, and 0 expects no motion. One decimal
        // leaves room for rounding over 50 steps.
        Assert.Equal(-9.81f * scale, rb.VelocityY, 1);
    }

    [Fact]
    public void World_gravity_scale_is_tunable()
    {
        using var f = new PhysicsFixture();
        // The body keeps its own default scale, so the world's factor alone doubles the speed
        // after one second to 2 × 9.81 = 19.62.
        f.World.GravityScale = 2;
        var rb = f.Box("Box", Vector2.Zero, Vector2.One, BodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        f.Steps(50);
        Assert.Equal(-19.62f, rb.VelocityY, 1);
    }

    [Theory]
    [InlineData(BodyConstraints2D.FreezePositionX)]
    [InlineData(BodyConstraints2D.FreezePositionY)]
    [InlineData(BodyConstraints2D.FreezeRotation)]
    [InlineData(BodyConstraints2D.FreezeAll)]
    public void Constraints_hold_their_axes(BodyConstraints2D c)
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector2(0, 0), Vector2.One, BodyType2D.Dynamic);
        var rb = box.GetComponent<Rigidbody2D>()!;
        rb.Constraints = c;
        // Both axes and the spin get a speed, so an axis that is not frozen has to leave zero. X
        // travels 3 × 0.5 s = 1.5, and gravity turns the upward 2 into a position slightly below
        // the start by step 25.
        rb.Velocity = new Vector2(3, 2);
        rb.AngularVelocity = 90;
        f.Steps(25);
        var p = box.Transform.Position;
        // Each comparison works both ways: a frozen axis must still be exactly 0 and a free one
        // must not be. FreezeAll has to satisfy all three as frozen.
        Assert.Equal((c & BodyConstraints2D.FreezePositionX) != 0, p.X == 0f);
        Assert.Equal((c & BodyConstraints2D.FreezePositionY) != 0, p.Y == 0f);
        Assert.Equal((c & BodyConstraints2D.FreezeRotation) != 0, box.Transform.Rotation == 0f);
    }

    [Fact]
    public void Body_type_switches_at_run_time()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", Vector2.Zero, Vector2.One, BodyType2D.Kinematic);
        var rb = box.GetComponent<Rigidbody2D>()!;
        f.Steps(10);
        // Exact, since gravity must not act on a kinematic body at all.
        Assert.Equal(0f, box.Transform.Position.Y);
        rb.BodyType = BodyType2D.Dynamic;
        f.Steps(10);
        // Ten steps are 0.2 s, in which free fall covers about 0.5 × 9.81 × 0.04 ≈ 0.2,
        // comfortably past the limit of 0.15.
        Assert.True(box.Transform.Position.Y < -0.15f);
        // The body is still falling when it turns static. Its height is read after the switch and
        // must not change by any leftover speed.
        rb.BodyType = BodyType2D.Static;
        float y = box.Transform.Position.Y;
        f.Steps(10);
        Assert.Equal(y, box.Transform.Position.Y);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", Vector2.Zero, Vector2.One, BodyType2D.Dynamic);
        var rb = box.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0;
        rb.Velocity = new Vector2(1, 0);
        f.Steps(5);
        box.Transform.Position = new Vector3(50, 50, 0);
        // Checked before any step: writing the transform must reach the body immediately.
        Assert.Equal(new Vector2(50, 50), rb.Position);
        f.Steps(1);
        // One step at the kept velocity adds 1 × 0.02. A teleport that cleared the velocity would
        // leave the body at 50.
        Assert.Equal(50.02f, box.Transform.Position.X, 3);
        Assert.Equal(1f, rb.VelocityX, 4);
    }

    [Fact]
    public void A_child_body_is_carried_by_its_moving_parent()
    {
        using var f = new PhysicsFixture();
        var platform = f.Box("Platform", new Vector2(0, 0), new Vector2(4, 1));
        var player = f.Box("Player", new Vector2(0, 1.0f), Vector2.One, BodyType2D.Dynamic);
        f.Steps(30);
        player.Transform.SetParent(platform.Transform);
        for (int i = 0; i < 50; i++)
        {
            // The parent is moved through its transform, not by a velocity. Fifty moves of 0.05
            // add up to the 2.5 expected of the player.
            platform.Transform.Position += new Vector3(0.05f, 0, 0);
            f.Steps(1);
        }
        Assert.Equal(2.5f, player.Transform.Position.X, 1);
        Assert.Equal(1f, player.Transform.Position.Y, 1);
        // Being carried must not appear as vertical speed, so the value is compared exactly.
        Assert.Equal(0f, player.GetComponent<Rigidbody2D>()!.VelocityY);
    }

    [Fact]
    public void A_child_body_rides_a_kinematic_parent_moved_by_velocity()
    {
        using var f = new PhysicsFixture();
        var platform = f.Box("Platform", new Vector2(0, 0), new Vector2(4, 1), BodyType2D.Kinematic);
        var player = f.Box("Player", new Vector2(0, 1.0f), Vector2.One, BodyType2D.Dynamic);
        // No friction, so the platform's own drag does not add to the carrying.
        player.GetComponent<BoxCollider2D>()!.Friction = 0;
        f.Steps(30);
        player.Transform.SetParent(platform.Transform);
        platform.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(2, 0);
        // One second at 2 units per second puts the platform at x = 2, and the player has to
        // arrive there with it.
        f.Steps(50);
        Assert.Equal(2f, platform.Transform.Position.X, 2);
        Assert.Equal(2f, player.Transform.Position.X, 1);
    }

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(1f, -1f)]
    [InlineData(-2f, 2f)]
    public void Mirrored_and_scaled_colliders_collide_where_they_are_drawn(float sx, float sy)
    {
        using var f = new PhysicsFixture();
        f.Floor(10);
        var box = f.Box("Box", new Vector2(5, 3), Vector2.One, BodyType2D.Dynamic);
        // An offset to one side makes mirroring visible: a centred box would look the same with a
        // negative scale.
        box.GetComponent<BoxCollider2D>()!.Offset = new Vector2(0.5f, 0);
        box.GetComponent<Rigidbody2D>()!.Constraints = BodyConstraints2D.FreezeRotation;
        box.Transform.LocalScale = new Vector2(sx, sy);
        f.Steps(80);
        var b = box.GetComponent<Collider2D>()!.Bounds;
        Assert.Equal(MathF.Abs(sx), b.Width, 1);
        // The transform's X cancels out, which leaves the centre of the bounds. It must follow the
        // signed scale: for sx = -2, 5 + 0.5 × -2 = 4. The width above uses the absolute value, as
        // a size cannot be negative.
        Assert.Equal(5 + 0.5f * sx, box.Transform.Position.X + (b.X + b.Width / 2 - box.Transform.Position.X), 1);
        Assert.InRange(b.Y, -0.02f, 0.03f);
    }

    [Fact]
    public void Flipping_the_facing_does_not_end_the_ground_contact()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor(10);
        var box = f.Box("Box", new Vector2(5, 0.6f), new Vector2(0.8f, 1));
        box.AddComponent<Rigidbody2D>().Constraints = BodyConstraints2D.FreezeRotation;
        // The log sits on the floor, so it counts contacts from the side of the object that does
        // not flip.
        var log = floor.AddComponent<ContactLog>();
        f.Steps(30);
        // Drops the events of the landing, so the counts below cover the ten flips only.
        log.Clear();
        for (int i = 0; i < 10; i++)
        {
            // Even passes give -1 and odd ones 1, so the facing changes before every step,
            // starting from the unflipped box.
            box.Transform.LocalScale = new Vector2(i % 2 == 0 ? -1 : 1, 1);
            f.Steps(1);
        }
        // One Stay per step and no Exit: a flip must not be seen as leaving the ground and landing
        // again.
        Assert.Equal(10, log.Count("Solid:Stay"));
        Assert.Equal(0, log.Count("Solid:Exit"));
    }

    [Fact]
    public void Zero_scale_touches_nothing_and_recovers()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor(10);
        var box = f.Box("Box", new Vector2(5, 0.6f), Vector2.One, BodyType2D.Kinematic);
        // The trigger covers the same place as the box, and its bottom at 0.1 keeps it clear of
        // the floor. The box is thus the one thing that should enter it.
        var sensor = f.Box("Sensor", new Vector2(5, 0.6f), Vector2.One, trigger: true);
        var log = sensor.AddComponent<ContactLog>();
        f.Steps(3);
        Assert.Equal(1, log.Count("Trigger:Enter"));
        box.Transform.LocalScale = Vector2.Zero;
        f.Steps(3);
        Assert.Equal(1, log.Count("Trigger:Exit"));
        // The hit is turned into null unless it belongs to the box, so finding the sensor, which
        // is still there, does not fail the check.
        Assert.Null(f.World.OverlapCircle(new Vector2(5, 0.6f), 0.1f, LayerMatrix.Mask(0) & ~0) is { } c && c.GameObject == box ? c : null);
        box.Transform.LocalScale = Vector2.One;
        f.Steps(3);
        // The count is cumulative: one Enter from the start and one after the scale returns.
        Assert.Equal(2, log.Count("Trigger:Enter"));
        _ = floor;
    }

    [Theory]
    [InlineData(true)]    // set before the body is in the world
    [InlineData(false)]   // set on a body already stepping
    public void Drag_slows_a_coasting_body_and_its_spin_and_no_drag_keeps_them(bool beforeEnable)
    {
        using var f = new PhysicsFixture();
        // With no gravity, drag is the one thing left that can change the velocities.
        f.World.BaseGravity = Vector2.Zero;
        // Builds a body whose drag is set at one of two moments. The velocities are assigned last
        // in both cases, so drag has not yet eaten into them when the 50 measured steps begin.
        Rigidbody2D Body(string name, float y, float drag)
        {
            var go = new GameObject(name);
            go.Transform.LocalPosition = new Vector3(0, y, 0);
            go.AddComponent<BoxCollider2D>().Size = Vector2.One;
            if (beforeEnable) go.SetActive(false);
            f.Scene.Add(go);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.AngularDrag = 0;
            // An object still inactive takes its drag before it enters the world, and is activated
            // afterwards. In the other branch the world steps once first, so the setters act on a
            // live body.
            if (beforeEnable) { rb.LinearDrag = drag; rb.AngularDrag = drag; go.SetActive(true); }
            else { f.Steps(1); rb.LinearDrag = drag; rb.AngularDrag = drag; }
            rb.Velocity = new Vector2(10, 0);
            rb.AngularVelocity = 90;
            return rb;
        }
        var free = Body("Free", 0, 0);
        // Five units above the first body, so the two unit boxes never touch and slow each other.
        var dragged = Body("Dragged", 5, 2);
        f.Steps(50);
        Assert.Equal(10f, free.Velocity.X, 3);
        Assert.Equal(90f, free.AngularVelocity, 2);
        // Each step keeps 1 / (1 + 0.02 × 2) of the speed: after a second about 14 % is left.
        Assert.InRange(dragged.Velocity.X, 1.2f, 1.6f);
        // The same factor applies to the spin: 90 × (1 / 1.04)^50 ≈ 12.7.
        Assert.InRange(dragged.AngularVelocity, 11f, 14.5f);
    }
}

/// <summary>
/// Shows what sweeping adds, by running the same shot with and without it.
/// </summary>
public class ContinuousCollisionTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_fast_small_body_passes_a_thin_wall_unless_it_sweeps(bool continuous, bool passes)
    {
        using var f = new PhysicsFixture();
        f.Box("Wall", new Vector2(5, 0), new Vector2(0.2f, 4));
        var shot = new GameObject("Shot");
        shot.AddComponent<CircleCollider2D>().Radius = 0.1f;
        var rb = shot.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        rb.ContinuousCollision = continuous;
        // At 0.02 s per step the shot moves 2.2 units, so its centre visits 0, 2.2, 4.4 and 6.6.
        // The wall spans 4.9 to 5.1, so with a radius of 0.1 none of these positions overlaps it,
        // and only a sweep can notice it.
        rb.Velocity = new Vector2(110, 0);
        f.Scene.Add(shot);
        f.Steps(10);
        Assert.Equal(passes, shot.Transform.Position.X > 5);
    }
}

/// <summary>A swept box the player's size against tile ground, a thin plank and a gap lower than itself.</summary>
public class SweptBodyTests
{
    /// <summary>
    /// Builds a frictionless box, 0.6 wide and 1.1 tall, whose transform lies at its feet. The
    /// tests can therefore read the transform's Y as the bottom of the box, and X ± 0.3 as its
    /// sides.
    /// </summary>
    private static (GameObject Go, Rigidbody2D Rb) Body(PhysicsFixture f, Vector2 feet, Vector2 velocity, bool continuous = true)
    {
        var go = new GameObject("Body");
        go.Transform.LocalPosition = new Vector3(feet, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.6f, 1.1f);
        // Half the height, which lifts the collider so that its bottom meets the transform's
        // origin.
        box.Offset = new Vector2(0, 0.55f);
        box.Friction = 0;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Constraints = BodyConstraints2D.FreezeRotation;
        rb.ContinuousCollision = continuous;
        rb.Velocity = velocity;
        f.Scene.Add(go);
        return (go, rb);
    }

    [Theory]
    [InlineData("tiles", -20f, 0f)]
    [InlineData("tiles", -38f, 0f)]
    [InlineData("tiles", -70f, 3f)]
    [InlineData("plank", -45f, 0f)]
    [InlineData("plank", -90f, -2f)]
    public void A_fast_fall_stops_on_top_of_the_ground_and_keeps_its_run(string ground, float vy, float vx)
    {
        using var f = new PhysicsFixture();
        if (ground == "tiles")
        {
            // Five tiles thick, top at y = 0.
            var g = new GameObject("Tiles");
            g.Transform.LocalPosition = new Vector3(-20, -5, 0);
            g.AddComponent<ChainCollider2D>().SetLoops(TileOutlines.Build(40, 5, (_, _) => true));
            f.Scene.Add(g);
        }
        else f.Box("Plank", new Vector2(0, -0.05f), new Vector2(40, 0.1f));
        // The drop of 6 units takes 15 steps at speed 20. At speed 90 the box covers 1.8 units per
        // step, many times the plank's thickness of 0.1, so it could skip the plank without a
        // sweep.
        var (go, rb) = Body(f, new Vector2(0.37f, 6), new Vector2(vx, vy));
        rb.GravityScale = 0; // the speed of the test, whatever the step
        // Stepping singly catches a box that sinks in and is pushed out again later, which a check
        // at the end would miss.
        for (int i = 0; i < 40; i++)
        {
            f.Steps(1);
            Assert.True(go.Transform.Position.Y > -0.02f, $"step {i}: the feet are at {go.Transform.Position.Y}, inside the ground");
        }
        Assert.InRange(go.Transform.Position.Y, -0.02f, 0.02f);
        Assert.Equal(0f, rb.VelocityY, 3);
        // Stopping the fall must take away only the vertical part, so the horizontal speed has to
        // survive the landing.
        Assert.Equal(vx, rb.VelocityX, 3);
    }

    [Theory]
    [InlineData(7.2f)]
    [InlineData(14f)]
    [InlineData(40f)]
    public void A_box_running_at_a_gap_lower_than_itself_stops_at_its_mouth(float speed)
    {
        using var f = new PhysicsFixture();
        f.Floor(40);
        // A ceiling from x = 10 to 16, one unit above the floor.
        var c = new GameObject("Ceiling");
        c.Transform.LocalPosition = new Vector3(10, 1, 0);
        c.AddComponent<ChainCollider2D>().SetLoops(TileOutlines.Build(6, 2, (_, _) => true));
        f.Scene.Add(c);
        // Six starts, from 5 to about 5.185, vary how far the box is from the mouth when its last
        // free step begins. A fault that depends on that distance would not show from a single
        // start.
        for (float x0 = 5; x0 < 5.2f; x0 += 0.037f)
        {
            var (go, rb) = Body(f, new Vector2(x0, 0), Vector2.Zero);
            f.Steps(5);
            for (int i = 0; i < 60; i++)
            {
                // Set again before each step, so the box keeps pushing at the mouth after it has
                // been stopped.
                rb.VelocityX = speed;
                f.Steps(1);
                // The half width of 0.3 gives the leading side. The gap is 1 high and the box 1.1,
                // so the side may not pass the mouth at x = 10 by more than 0.02.
                Assert.True(go.Transform.Position.X + 0.3f <= 10.02f, $"from {x0}, step {i}: the side reached {go.Transform.Position.X + 0.3f}");
                Assert.True(go.Transform.Position.Y > -0.02f, $"from {x0}, step {i}: squeezed down to {go.Transform.Position.Y}");
            }
            // Takes the body out before the next start, as all starts share one scene and the next
            // box must have a free run.
            go.SetActive(false);
        }
    }
}

public class SleepTests
{
    [Theory]
    [InlineData("teleport")]
    [InlineData("gravity scale")]
    [InlineData("layer")]
    public void A_sleeping_body_wakes_when_what_holds_it_changes(string change)
    {
        using var f = new PhysicsFixture();
        // Layers 0 and 6 ignore each other, so moving the box to layer 6 takes the floor away from
        // it.
        f.World.Layers.SetCollision(0, 6, false);
        f.Floor(10);
        var box = f.Box("Box", new Vector2(5, 0.6f), Vector2.One, BodyType2D.Dynamic);
        var rb = box.GetComponent<Rigidbody2D>()!;
        f.Steps(100);
        // A precondition: if the box were still awake, moving afterwards would say nothing about
        // waking.
        Assert.True(rb.IsSleeping);
        switch (change)
        {
            case "teleport": box.Transform.Position = new Vector3(5, 5, 0); break;
            case "gravity scale": rb.GravityScale = -1; break;
            case "layer": box.Layer = 6; break;
        }
        // Read after the change, so the teleport's own jump does not count as movement.
        float y = box.Transform.Position.Y;
        f.Steps(20);
        Assert.NotEqual(y, box.Transform.Position.Y);
        // All three changes keep the body moving for longer than 20 steps. The teleported box, for
        // one, needs about 0.96 s, or 48 steps, to fall 4.5 units.
        Assert.False(rb.IsSleeping);
    }
}

public class SupportWakeTests
{
    /// <summary>
    /// Pairs each kind of support with each change, 3 × 5 = 15 cases. The names are passed on as
    /// strings, and the test looks the body type up again in Supports.
    /// </summary>
    public static TheoryData<string, string> Changes()
    {
        var d = new TheoryData<string, string>();
        foreach (var support in Supports.Keys)
            foreach (var change in new[] { "moved down", "moved up", "turned into a trigger", "layer", "disabled" })
                d.Add(support, change);
        return d;
    }

    /// <summary>
    /// A null value stands for a support with a collider but no rigid body, which is a case of its
    /// own beside an explicit static body.
    /// </summary>
    private static readonly Dictionary<string, BodyType2D?> Supports = new()
    {
        ["static body"] = BodyType2D.Static, ["no body"] = null, ["kinematic body"] = BodyType2D.Kinematic,
    };

    /// <summary>A box asleep on a support that does not move by itself, which then changes.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_sleeping_body_follows_its_support_when_the_support_changes(string kind, string change)
    {
        using var f = new PhysicsFixture();
        f.World.Layers.SetCollision(0, 6, false);
        var support = f.Box("Support", new Vector2(5, -0.5f), new Vector2(10, 1), Supports[kind]);
        var box = f.Box("Box", new Vector2(5, 0.6f), Vector2.One, BodyType2D.Dynamic);
        var rb = box.GetComponent<Rigidbody2D>()!;
        var boxCollider = box.GetComponent<BoxCollider2D>()!;
        f.Steps(100);
        Assert.True(rb.IsSleeping);
        float? restsAt = null; // where the box's bottom should end up, or null: it falls
        switch (change)
        {
            // The support's top goes from 0 to -1.5. The box has to wake, fall and come to rest
            // there, which takes about 0.55 s of the 1.2 s that follow.
            case "moved down": support.Transform.Position += new Vector3(0, -1.5f, 0); restsAt = -1.5f; break;
            // This leaves the support 0.3 deep inside the sleeping box, which must be pushed up to
            // the new top.
            case "moved up": support.Transform.Position += new Vector3(0, 0.3f, 0); restsAt = 0.3f; break;
            case "turned into a trigger": support.GetComponent<BoxCollider2D>()!.IsTrigger = true; break;
            case "layer": support.Layer = 6; break;
            case "disabled": support.GetComponent<BoxCollider2D>()!.Enabled = false; break;
        }
        f.Steps(60);
        float bottom = boxCollider.Bounds.Y;
        // With a target the bottom must lie within 0.02 of it. Without one, 60 steps of free fall
        // cover about 0.5 × 9.81 × 1.44 ≈ 7 units, so -5 tells a falling box from one that hangs
        // or is slow to wake.
        if (restsAt is { } top) Assert.InRange(bottom, top - 0.02f, top + 0.02f);
        else Assert.True(bottom < -5, $"the box stayed at {bottom:0.000} over a support that no longer holds it");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trigger_turned_solid_under_a_sleeping_body_lifts_it(bool staticBody)
    {
        using var f = new PhysicsFixture();
        f.Box("Floor", new Vector2(5, -0.5f), new Vector2(10, 1));
        var box = f.Box("Box", new Vector2(5, 0.6f), Vector2.One, BodyType2D.Dynamic);
        var rb = box.GetComponent<Rigidbody2D>()!;
        // A thin slab of trigger at the box's feet, as a block that turns solid under the player.
        var slab = f.Box("Slab", new Vector2(5, 0.1f), new Vector2(3, 0.2f), staticBody ? BodyType2D.Static : null, trigger: true);
        f.Steps(100);
        // The box must fall asleep while overlapping the slab, which as a trigger neither holds it
        // up nor keeps it awake.
        Assert.True(rb.IsSleeping);
        // The box's bottom is at 0 and the slab's top at 0.1 + 0.1 = 0.2, so the box has to wake
        // and rise by 0.2.
        slab.GetComponent<BoxCollider2D>()!.IsTrigger = false;
        f.Steps(60);
        // Pushed out on top of the slab, not left standing inside it.
        Assert.InRange(box.GetComponent<BoxCollider2D>()!.Bounds.Y, 0.18f, 0.22f);
    }
}
