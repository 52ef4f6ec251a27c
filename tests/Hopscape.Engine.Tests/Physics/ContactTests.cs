/*
 * Checks which contact callbacks the physics world sends, to whom, how often and in what order.
 * Tests build small scenes with PhysicsFixture, attach ContactLog or a counting handler and
 * compare what was recorded after a known number of steps. ContactLog entries have the form
 * "Solid:Enter:Floor", so assertions count by prefix or compare whole lists. Many tests let bodies
 * settle and clear the log first, so only the events after the change under test are judged.
 * Further classes cover repeatable runs, child colliders, sleeping bodies, colliders of several
 * shapes and memory allocated per step.
 */
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.Physics;

public class ContactTests
{
    // A box resting on a merged floor (solid), or a weightless box inside a static trigger volume.
    private static (PhysicsFixture F, GameObject Box, GameObject Other, ContactLog BoxLog, ContactLog OtherLog) Touching(bool trigger)
    {
        // Not disposed here: the fixture goes to the caller, which must take it over with a using
        // declaration.
        var f = new PhysicsFixture();
        GameObject other;
        GameObject box;
        if (trigger)
        {
            other = f.Box("Volume", new Vector2(0, 0.5f), new Vector2(3, 3), trigger: true);
            box = f.Box("Box", new Vector2(0, 0.5f), Vector2.One, BodyType2D.Dynamic);
            // Without gravity the box stays inside the volume, so the contact ends only when a
            // test ends it.
            box.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        }
        else
        {
            other = f.Floor(10);
            // The box's bottom starts at 0.1 over the floor's top at y = 0, and x = 5 is the
            // middle of the ten tiles.
            box = f.Box("Box", new Vector2(5, 0.6f), Vector2.One, BodyType2D.Dynamic);
        }
        // Both logs are added before the first step; added later, they would miss the Enter.
        var bl = box.AddComponent<ContactLog>();
        var ol = other.AddComponent<ContactLog>();
        f.Steps(30);
        return (f, box, other, bl, ol);
    }

    /// <summary>
    /// Deactivating or destroying the box silences its own log as well, so only the other side
    /// hears those exits.
    /// </summary>
    public static TheoryData<bool, string, bool> Enders => new()
    {
        // trigger?, what ends the contact, does the box's own log still hear the exit
        { false, "disable collider", true }, { true, "disable collider", true },
        { false, "deactivate", false }, { true, "deactivate", false },
        { false, "destroy", false }, { true, "destroy", false },
        { false, "layer", true }, { true, "layer", true },
        { false, "disable body", true }, { true, "disable body", true },
        { false, "trigger flag", true }, { true, "trigger flag", true },
    };

    [Theory]
    [MemberData(nameof(Enders))]
    public void Begin_once_stay_every_step_end_once(bool trigger, string ender, bool boxHearsExit)
    {
        var (f, box, other, bl, ol) = Touching(trigger);
        // Takes over the fixture that Touching left open.
        using var _ = f;
        string kind = trigger ? "Trigger" : "Solid";
        Assert.Equal(1, ol.Count($"{kind}:Enter"));
        Assert.Equal(1, bl.Count($"{kind}:Enter"));
        // The number of stays so far depends on when the box landed, so the test compares the
        // growth: exactly one per step over ten steps.
        int stays = ol.Count($"{kind}:Stay");
        f.Steps(10);
        Assert.Equal(stays + 10, ol.Count($"{kind}:Stay"));
        Assert.Equal(bl.Count($"{kind}:Stay"), ol.Count($"{kind}:Stay"));

        // The Enter and the stays so far are dropped; from here on the logs show only how the
        // contact ends.
        ol.Clear(); bl.Clear();
        // Both objects are on layer 0, so this changes nothing until the "layer" case moves the
        // box to layer 5.
        f.World.Layers.SetCollision(0, 5, false);
        switch (ender)
        {
            case "disable collider": box.GetComponent<BoxCollider2D>()!.Enabled = false; break;
            case "deactivate": box.SetActive(false); break;
            case "destroy": EngineObject.Destroy(box); break;
            case "layer": box.Layer = 5; break;
            case "disable body": box.GetComponent<Rigidbody2D>()!.Enabled = false; break;
            case "trigger flag":
                // In each setup the flip changes the kind of the pair: a volume that is no longer
                // a trigger makes it solid, a box that becomes one makes it a trigger pair. The
                // old kind must then report its Exit.
                if (trigger) other.GetComponent<BoxCollider2D>()!.IsTrigger = false;
                else box.GetComponent<BoxCollider2D>()!.IsTrigger = true;
                break;
        }
        if (ender == "destroy")
        {
            // Destroying waits for the end of the frame; the step of this frame still sees the box.
            f.Steps(1);
            // Removes the Stay of that last step, which would break the count of zero below. The
            // Exit is expected in the steps that follow.
            ol.Clear(); bl.Clear();
        }
        // Five steps rather than one, so an Exit that repeats or a Stay that lingers is caught.
        f.Steps(5);
        // Only the kind that ended is counted. After a trigger flag change the pair may start
        // again as the other kind, which these counts ignore.
        Assert.Equal(1, ol.Count($"{kind}:Exit"));
        Assert.Equal(0, ol.Count($"{kind}:Stay"));
        Assert.Equal(0, ol.Count($"{kind}:Enter"));
        Assert.Equal(boxHearsExit ? 1 : 0, bl.Count($"{kind}:Exit"));
        Assert.Equal(0, bl.Count($"{kind}:Stay"));
    }

    [Fact]
    public void Trigger_flag_change_turns_a_solid_contact_into_a_trigger_contact()
    {
        var (f, box, _, _, ol) = Touching(trigger: false);
        using var _f = f;
        // As a trigger the box is no longer held up by the floor; without gravity it stays in
        // touch with it instead of falling through.
        box.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        ol.Clear();
        box.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        f.Steps(2);
        // The whole list is compared, so the order counts too: the solid contact closes before the
        // trigger contact opens, and two steps give one Enter and one Stay.
        Assert.Equal(new[] { "Solid:Exit:Box", "Trigger:Enter:Box", "Trigger:Stay:Box" }, ol.Events);
    }

    [Fact]
    public void Stay_continues_while_the_body_sleeps()
    {
        var (f, box, _, bl, ol) = Touching(trigger: false);
        using var _f = f;
        f.Steps(100);
        // Precondition: without it the test could pass with a body that was awake all along.
        Assert.True(box.GetComponent<Rigidbody2D>()!.IsSleeping);
        ol.Clear();
        f.Steps(20);
        // One Stay per step goes on although the solver no longer moves the body.
        Assert.Equal(20, ol.Count("Solid:Stay"));
        Assert.Equal(0, ol.Count("Solid:Exit"));
    }

    [Fact]
    public void Disabled_components_hear_nothing_and_hear_again_when_enabled()
    {
        var (f, _, _, bl, ol) = Touching(trigger: false);
        using var _f = f;
        bl.Enabled = false;
        bl.Clear();
        ol.Clear();
        f.Steps(5);
        Assert.Empty(bl.Events);
        // Disabling one listener silences only that one; the floor's log keeps its Stay per step.
        Assert.Equal(5, ol.Count("Solid:Stay"));
        bl.Enabled = true;
        f.Steps(1);
        // The contact never ended in between, so the log picks it up with a Stay and gets no
        // second Enter.
        Assert.Equal(new[] { "Solid:Stay:Floor" }, bl.Events);
    }

    [Fact]
    public void Solid_contact_gives_points_with_a_normal_pointing_at_the_listener()
    {
        using var f = new PhysicsFixture();
        f.Floor(10);
        var box = f.Box("Box", new Vector2(5, 2), Vector2.One, BodyType2D.Dynamic);
        var log = box.AddComponent<ContactLog>();
        f.Steps(60);
        Assert.True(log.LastPointCount > 0);
        // ContactLog stores the normal on Enter only, so this is the one of the latest landing. It
        // points up, from the floor towards the box that listens.
        Assert.True(log.LastNormal.Y > 0.99f, $"normal {log.LastNormal}");
    }

    public static TheoryData<string> CallbackChanges => new() { "deactivate self", "deactivate other", "layer", "body type", "velocity", "parent", "destroy", "disable other collider" };

    [Theory]
    [MemberData(nameof(CallbackChanges))]
    public void Changes_made_inside_a_callback_are_safe(string change)
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor(10);
        // Box and coin share a centre, so the trigger contact exists from the start, while the
        // floor is reached only after a fall of 1 unit. The change can therefore strike while
        // another contact is still to come.
        var box = f.Box("Box", new Vector2(5, 1.5f), Vector2.One, BodyType2D.Dynamic);
        var coin = f.Box("Coin", new Vector2(5, 1.5f), new Vector2(0.5f, 0.5f), trigger: true);
        var holder = f.Scene.Create("Holder");
        // Makes the "layer" case end the box's contacts, since floor and coin stay on layer 0.
        f.World.Layers.SetCollision(0, 7, false);
        var log = box.AddComponent<ContactLog>();
        var rb = box.GetComponent<Rigidbody2D>()!;
        // Limits the change to the first Enter; later callbacks pass through and are only logged.
        bool done = false;
        log.OnEvent = (what, other) =>
        {
            if (done || !what.EndsWith("Enter", StringComparison.Ordinal)) return;
            done = true;
            switch (change)
            {
                case "deactivate self": box.SetActive(false); break;
                case "deactivate other": other.GameObject.SetActive(false); break;
                case "layer": box.Layer = 7; break;
                case "body type": rb.BodyType = BodyType2D.Kinematic; break;
                case "velocity": rb.Velocity = new Vector2(0, 8); break;
                case "parent": box.Transform.SetParent(holder.Transform); break;
                case "destroy": EngineObject.Destroy(other.GameObject); break;
                case "disable other collider": other.Enabled = false; break;
            }
        };
        f.Steps(120);
        // Guards against a run in which no Enter came and the change was never made.
        Assert.True(done);
        // Every enter the box heard is matched by at most one exit, and nothing arrives after an exit
        // without a new enter.
        foreach (var kind in new[] { "Solid", "Trigger" })
            foreach (var name in new[] { "Floor", "Coin" })
            {
                // 1 while a contact of this kind with this object is open. Enter needs 0 and sets
                // 1, Stay needs 1, Exit needs 1 and sets 0; "Enter, Stay, Exit, Stay" fails at the
                // last event. A contact still open at the end is accepted, as a deactivated box
                // hears no Exit.
                int open = 0;
                foreach (var e in log.Events.Where(e => e.StartsWith(kind, StringComparison.Ordinal) && e.EndsWith(":" + name, StringComparison.Ordinal)))
                {
                    if (e.Contains(":Enter:")) { Assert.Equal(0, open); open = 1; }
                    else if (e.Contains(":Stay:")) Assert.Equal(1, open);
                    else { Assert.Equal(1, open); open = 0; }
                }
            }
    }

    [Fact]
    public void Kinematic_body_fires_triggers_against_static_and_kinematic_triggers()
    {
        using var f = new PhysicsFixture();
        // The sensor has no Rigidbody2D, so no dynamic body takes part in this pair.
        var sensor = f.Box("Sensor", new Vector2(5, 0), new Vector2(1, 1), trigger: true);
        var moving = f.Box("Mover", new Vector2(0, 0), new Vector2(1, 1), BodyType2D.Kinematic);
        var log = sensor.AddComponent<ContactLog>();
        moving.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(5, 0);
        f.Steps(100); // passes the sensor: 0 → 10 units
        // The boxes are 1 wide, so they overlap while the mover's x is between 4 and 6. At 5 *
        // 0.02 = 0.1 units per step that is about 20 steps.
        Assert.Equal(1, log.Count("Trigger:Enter:Mover"));
        Assert.Equal(1, log.Count("Trigger:Exit:Mover"));
        // Overlapping (or touching) across 2 units of travel at 0.1 units per step.
        Assert.InRange(log.Count("Trigger:Stay:Mover"), 17, 21);
        // The bare prefix covers Enter, Stay and Exit of solid contacts.
        Assert.Equal(0, log.Count("Solid"));
    }

    [Fact]
    public void Static_solid_against_kinematic_solid_reports_nothing()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("Wall", new Vector2(0, 0), new Vector2(1, 1));
        // Placed right on the wall, so a missing report cannot be due to distance.
        f.Box("Mover", new Vector2(0, 0), new Vector2(1, 1), BodyType2D.Kinematic);
        var log = wall.AddComponent<ContactLog>();
        f.Steps(5);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void Dispatch_order_is_exits_then_pairs_by_collider_id()
    {
        using var f = new PhysicsFixture();
        // A and B have the same place and size, so geometry cannot decide which is reported first.
        var a = f.Box("A", new Vector2(0, 0), new Vector2(4, 4), trigger: true);
        var b = f.Box("B", new Vector2(0, 0), new Vector2(4, 4), trigger: true);
        var order = new List<string>();
        var body = f.Box("Body", new Vector2(0, 0), Vector2.One, BodyType2D.Dynamic);
        body.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        var log = body.AddComponent<ContactLog>();
        // Only the order within one listener is tested, so the events of both pairs go into one
        // list.
        log.OnEvent = (w, o) => order.Add($"{w}:{o.GameObject.Name}");
        f.Steps(2);
        Assert.Equal(new[] { "Trigger:Enter:A", "Trigger:Enter:B", "Trigger:Stay:A", "Trigger:Stay:B" }, order);
        order.Clear();
        a.SetActive(false);
        f.Steps(1);
        // The Exit of A comes before the Stay of B within the same step.
        Assert.Equal(new[] { "Trigger:Exit:A", "Trigger:Stay:B" }, order);
        _ = b;
    }

    /// <summary>
    /// Handlers hear the callbacks they have bodies for, however they got them (an explicit
    /// implementation, one inherited from a base class); the interfaces' empty ones are skipped.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_handler_hears_the_callbacks_it_implements_itself_or_through_its_base(bool trigger)
    {
        var (f, box, other, _, _) = Touching(trigger);
        using var _f = f;
        // These handlers join a contact that is already open, so the five steps bring them one
        // Stay each and no Exit.
        var stays = box.AddComponent<HearsStays>();
        var derived = box.AddComponent<HearsStaysToo>();
        var exits = other.AddComponent<HearsExits>();
        f.Steps(5);
        Assert.Equal(5, stays.Stays);
        Assert.Equal(5, derived.Stays);
        Assert.Equal(0, exits.Exits);
        // Ends the contact from the box's side; the handler on the other object is still active
        // and must hear it.
        box.SetActive(false);
        f.Steps(1);
        Assert.Equal(1, exits.Exits);
    }

    /// <summary>
    /// Implements the Stay callbacks explicitly, so they can be reached only through the
    /// interfaces. One counter serves both kinds, which lets the same assertions run for solid and
    /// trigger contacts.
    /// </summary>
    private class HearsStays : Component, ICollisionHandler, ITriggerHandler
    {
        public int Stays;
        void ICollisionHandler.OnCollisionStay2D(Collision2D c) => Stays++;
        void ITriggerHandler.OnTriggerStay2D(Collider2D other) => Stays++;
    }

    /// <summary>
    /// Declares nothing itself: a lookup limited to the methods of the concrete class would find no
    /// callback here.
    /// </summary>
    private sealed class HearsStaysToo : HearsStays { }

    /// <summary>
    /// Uses ordinary public methods, the other way to implement an interface member.
    /// </summary>
    private sealed class HearsExits : Component, ICollisionHandler, ITriggerHandler
    {
        public int Exits;
        public void OnCollisionExit2D(Collision2D c) => Exits++;
        public void OnTriggerExit2D(Collider2D other) => Exits++;
    }
}

public class DeterminismTests
{
    /// <summary>
    /// Builds and runs the whole scene from nothing, so two calls share no world and any difference
    /// must come from the simulation itself.
    /// </summary>
    private static (string Events, string Positions) Run()
    {
        using var f = new PhysicsFixture();
        f.Floor(30);
        f.Box("Coin", new Vector2(10, 1), new Vector2(2, 2), trigger: true);
        var logs = new List<string>();
        var bodies = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            // Four columns 1.1 apart, each box 1.2 higher than the one before. Box 5 starts at x =
            // 8 + 1 * 1.1 = 9.1 and y = 2 + 5 * 1.2 = 8, with an angular velocity of 100.
            var b = f.Box($"B{i}", new Vector2(8 + (i % 4) * 1.1f, 2 + i * 1.2f), new Vector2(0.9f, 0.9f), BodyType2D.Dynamic);
            b.GetComponent<Rigidbody2D>()!.AngularVelocity = i * 20;
            var log = b.AddComponent<ContactLog>();
            // The bodies write to one shared list, so the order of callbacks between bodies is
            // compared as well as the order within each.
            log.OnEvent = (w, o) => logs.Add($"{b.Name}>{w}:{o.GameObject.Name}");
            bodies.Add(b);
        }
        f.Steps(200);
        // The "R" format writes floats so that they read back exactly; a difference in the last
        // bit changes the text.
        return (string.Join("\n", logs), string.Join(";", bodies.Select(b => $"{b.Transform.Position.X:R},{b.Transform.Position.Y:R},{b.Transform.Rotation:R}")));
    }

    [Fact]
    public void The_same_world_gives_the_same_callbacks_in_the_same_order_and_the_same_positions()
    {
        var a = Run();
        var b = Run();
        Assert.Equal(a.Positions, b.Positions);
        Assert.Equal(a.Events, b.Events);
        // Two empty logs would also be equal, so this proves that contacts took place.
        Assert.Contains("Trigger:Enter:Coin", a.Events);
    }
}

public class ReceiverTests
{
    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_its_body_object()
    {
        using var f = new PhysicsFixture();
        f.Floor(10);
        var player = new GameObject("Player");
        player.Transform.LocalPosition = new Vector3(5, 2, 0);
        player.AddComponent<Rigidbody2D>();
        var bodyLog = player.AddComponent<ContactLog>();
        var feet = new GameObject("Feet");
        // The child is placed by local coordinates: its parent is set first, then its offset of
        // -0.25 is given.
        feet.Transform.SetParent(player.Transform, keepWorld: false);
        feet.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
        // With its centre at -0.25 and a height of 0.5, the box's lower edge is 0.5 below the
        // player's origin.
        feet.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.5f);
        var feetLog = feet.AddComponent<ContactLog>();
        // The object enters the scene with its child, collider and logs in place, so neither log
        // can miss the first contact.
        f.Scene.Add(player);
        f.Steps(60);
        // The same contact reaches both objects, once each: the body's object has no collider of
        // its own, the child has no body.
        Assert.Equal(1, bodyLog.Count("Solid:Enter:Floor"));
        Assert.Equal(1, feetLog.Count("Solid:Enter:Floor"));
        Assert.Same(player.GetComponent<Rigidbody2D>(), feet.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        // The feet rest on the floor: the body's origin sits 0.5 above it.
        Assert.Equal(0.5f, player.Transform.Position.Y, 1);
    }
}

public class SleepingContactTests
{
    [Theory]
    [InlineData("appears")]
    [InlineData("moves onto it")]
    public void A_trigger_that_reaches_a_sleeping_body_fires(string how)
    {
        using var f = new PhysicsFixture();
        f.Floor(10);
        var box = f.Box("Box", new Vector2(5, 0.6f), Vector2.One, BodyType2D.Dynamic);
        // The box comes to rest at (5, 0.5). The coin is either hidden exactly there or waits ten
        // units to the left, clear of the box.
        var coin = f.Box("Coin", how == "appears" ? new Vector2(5, 0.5f) : new Vector2(-5, 0.5f), Vector2.One, trigger: true);
        if (how == "appears") coin.SetActive(false);
        var log = box.AddComponent<ContactLog>();
        f.Steps(100);
        // Precondition: an awake body would find the coin anyway and prove nothing.
        Assert.True(box.GetComponent<Rigidbody2D>()!.IsSleeping);
        // The coin has no body, so it is its own appearance or jump, not a force on the box, that
        // must lead to the contact.
        if (how == "appears") coin.SetActive(true);
        else coin.Transform.Position = new Vector3(5, 0.5f, 0);
        f.Steps(3);
        Assert.Equal(1, log.Count("Trigger:Enter:Coin"));
    }
}

public class PairTests
{
    [Fact]
    public void A_collider_of_several_shapes_touching_several_edges_is_one_pair()
    {
        using var f = new PhysicsFixture();
        // Two tiles high steps: the outline has several edges under a lying capsule.
        var floor = new GameObject("Floor");
        // Row 0 is filled throughout and row 1 from column 3 on, which puts the edge of the step
        // at x = 3, beneath the capsule that reaches from 1.4 to 4.4.
        floor.AddComponent<ChainCollider2D>().SetLoops(TileOutlines.Build(6, 2, (x, y) => y == 0 || x >= 3));
        f.Scene.Add(floor);
        var go = new GameObject("Capsule");
        go.Transform.LocalPosition = new Vector3(2.9f, 2.6f, 0);
        go.AddComponent<CapsuleCollider2D>().Size = new Vector2(3f, 1f);   // lying: a box and two round ends
        go.AddComponent<Rigidbody2D>();
        var log = go.AddComponent<ContactLog>();
        f.Scene.Add(go);
        f.Steps(80);
        // However often it bounced before settling, enters and exits alternate.
        Assert.Equal(log.Count("Solid:Exit:Floor") + 1, log.Count("Solid:Enter:Floor"));
        log.Clear();
        f.Steps(10);
        // One Stay per step, however many shapes and edges touch at once.
        Assert.Equal(10, log.Count("Solid:Stay:Floor"));
        Assert.Equal(1, f.World.PairCount);
    }
}

public class TriggerAllocationTests
{
    /// <summary>
    /// Counts in plain integers; ContactLog would build a string for each event and so allocate
    /// memory itself.
    /// </summary>
    private sealed class Counter : Component, ITriggerHandler
    {
        public int Enters, Exits, Stays;
        void ITriggerHandler.OnTriggerEnter2D(Collider2D other) => Enters++;
        void ITriggerHandler.OnTriggerStay2D(Collider2D other) => Stays++;
        void ITriggerHandler.OnTriggerExit2D(Collider2D other) => Exits++;
    }

    [Fact]
    public void Bodies_passing_through_and_resting_in_triggers_step_without_allocating()
    {
        using var f = new PhysicsFixture();
        // A row of trigger boxes a body flies through, a trigger circle carried by a second body, and
        // a body resting in a big volume: every kind of sensor pair, entered, held and left.
        for (int i = 0; i < 8; i++) f.Box($"Coin{i}", new Vector2(2 + 2 * i, 0), new Vector2(0.5f, 0.5f), trigger: true);
        var flyer = f.Box("Flyer", new Vector2(0, 0), Vector2.One, BodyType2D.Dynamic);
        var frb = flyer.GetComponent<Rigidbody2D>()!;
        frb.GravityScale = 0;
        var counter = flyer.AddComponent<Counter>();
        var ring = f.Box("Ring", new Vector2(0, 0), Vector2.One, BodyType2D.Dynamic);
        // Box always adds a solid box collider. It is switched off before the first step, so the
        // trigger circle is the ring's only active shape and the flyer is not pushed away.
        ring.GetComponent<BoxCollider2D>()!.Enabled = false;
        var circle = ring.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;
        circle.IsTrigger = true;
        ring.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        f.Box("Volume", new Vector2(0, 5), new Vector2(4, 4), trigger: true);
        var rester = f.Box("Rester", new Vector2(0, 5), Vector2.One, BodyType2D.Dynamic);
        rester.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        var restCount = rester.AddComponent<Counter>();

        frb.Velocity = new Vector2(5, 0);
        // These steps are left out of the sum, giving the world time to grow its buffers. The
        // flyer then stands at x = 2, inside the first coin.
        f.Steps(20);
        long bytes = 0;
        for (int i = 0; i < 120; i++)
        {
            f.Steps(1);
            // Read after each single step, because LastStep describes only the latest one.
            bytes += f.World.LastStep.OwnBytes + f.World.LastStep.SolverBytes;
        }
        Assert.Equal(0, bytes);
        // After 140 steps the flyer is at x = 14. It has entered the ring and the coins at 2 to
        // 14, which makes 8, and is still in the last of these, so it has left 7.
        Assert.True(counter.Enters >= 8 && counter.Exits >= 7, $"flyer entered {counter.Enters}, left {counter.Exits}");
        Assert.Equal(1, restCount.Enters);
        // 140 steps in all, less the first one for the Enter.
        Assert.True(restCount.Stays >= 139, $"rester stayed {restCount.Stays}");
    }
}
