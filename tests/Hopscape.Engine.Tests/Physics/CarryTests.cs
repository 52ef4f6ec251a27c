/*
 * Checks that a dynamic body parented to another object keeps its place on it while that object
 * slides, rises, falls or turns. The tests build boxes with PhysicsFixture, parent the rider to
 * its carrier and then set the carrier moving by velocity, by a tween or by a small component such
 * as Mover or Turner. WorstDrift advances the world step by step and measures how far the rider
 * leaves its starting offset. A fixture frame is one 0.02 second step, so step counts turn into
 * expected distances: 50 steps at 1 unit per second make 1 unit.
 */
using Hopscape.Engine.Physics;
using Hopscape.Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.Physics;

/// <summary>A body parented to a moving object rides it: it moves with it once, whatever moves the parent.</summary>
public class CarryTests
{
    /// <summary>Moves its object by code, in the physics step or in the frame.</summary>
    private sealed class Mover : Component
    {
        /// <summary>
        /// Units added per callback, not per second: a speed of 2 is passed as 2 * 0.02 = 0.04.
        /// </summary>
        public Vector2 PerStep;
        public bool InUpdate;
        protected override void FixedUpdate() { if (!InUpdate) Transform.Position += new Vector3(PerStep, 0); }
        protected override void Update() { if (InUpdate) Transform.Position += new Vector3(PerStep, 0); }
    }

    /// <summary>
    /// The text picks the setup in the test by prefix or exact match. A row whose text matches no
    /// earlier branch ends in the last one, which adds a Mover.
    /// </summary>
    public static TheoryData<string, float, float> Carriers => new()
    {
        // How the parent moves, and its direction (units per second).
        { "code in FixedUpdate", 2, 0 },
        { "code in FixedUpdate", 0, 2 },
        { "code in FixedUpdate", 0, -2 },
        { "code in Update", 2, 0 },
        { "code in Update", 0, 2 },
        { "kinematic moved in Update", 2, 0 },
        { "kinematic moved in Update", 0, 2 },
        { "tween", 2, 0 },
        { "tween", 0, 2 },
        { "kinematic velocity", 2, 0 },
        { "kinematic velocity", 0, 2 },
        { "kinematic velocity", 0, -2 },
        { "kinematic velocity", 2, 2 },
        { "dynamic, falling", 0, 0 },
        { "dynamic, sliding", 3, 0 },
    };

    [Theory]
    [MemberData(nameof(Carriers))]
    public void A_body_resting_on_its_moving_parent_moves_with_it_once(string how, float vx, float vy)
    {
        using var f = new PhysicsFixture();
        // A dynamic carrier needs two stages: it is built static so the player can settle on it,
        // and is switched to dynamic only once the player is its child.
        bool dynamic = how.StartsWith("dynamic", StringComparison.Ordinal);
        // Null leaves the block with a collider and no Rigidbody2D, which is how the tween and
        // plain code rows run.
        BodyType2D? type = how.StartsWith("kinematic", StringComparison.Ordinal) ? BodyType2D.Kinematic : dynamic ? BodyType2D.Static : null;
        // The block the player stands on, high in the air; a dynamic one starts static, as a falling block does.
        var block = f.Box("Block", new Vector2(0, 20), new Vector2(4, 1), type);
        // The block's top is at 20.5 and the player's bottom at 21.1 - 0.55 = 20.55, so the player
        // starts 0.05 above it and drops into contact instead of starting inside it.
        var player = f.Box("Player", new Vector2(0, 21.1f), new Vector2(0.6f, 1.1f), BodyType2D.Dynamic);
        var prb = player.GetComponent<Rigidbody2D>()!;
        prb.Constraints = BodyConstraints2D.FreezeRotation;
        var log = player.AddComponent<ContactLog>();
        f.Steps(60);
        // Precondition for the measurement: a player still falling or bouncing would show up later
        // as drift that has nothing to do with carrying.
        Assert.True(prb.IsSleeping || prb.VelocityY == 0);

        player.Transform.SetParent(block.Transform);
        var brb = block.GetComponent<Rigidbody2D>();
        if (dynamic)
        {
            brb!.BodyType = BodyType2D.Dynamic;
            // The sliding row turns gravity off so the block moves only sideways; the falling row
            // has no starting velocity and relies on gravity alone.
            brb.GravityScale = vx != 0 ? 0 : 1;
            brb.Constraints = BodyConstraints2D.FreezeRotation;
            brb.Velocity = new Vector2(vx, vy);
        }
        else if (how == "kinematic velocity") brb!.Velocity = new Vector2(vx, vy);
        else if (how == "tween") block.Transform.MoveTo(block.Transform.Position + new Vector3(vx * 2, vy * 2, 0), 2).SetEase(Ease.Linear);
        else block.AddComponent<Mover>().Apply(m => { m.PerStep = new Vector2(vx, vy) * 0.02f; m.InUpdate = how.Contains("Update"); });

        // Drops the events of the settling phase, so an Exit counted below can only come from the
        // carried motion.
        log.Clear();
        // 90 steps are 1.8 seconds, which ends before the 2 second tween does, so the carrier is
        // measured while it is under way.
        float worst = WorstDrift(f, player, block, 90);
        // Without this the drift check would pass trivially when neither object moved.
        Assert.True(block.Transform.Position2D != new Vector2(0, 20), "the parent did not move");
        // The limit is a tenth of one step at speed 2. A player not carried, or carried twice,
        // would be off by about 0.04 after a single step.
        Assert.True(worst < 0.004f, $"the carried body drifted {worst:0.0000} units from its place on the parent");
        // Being carried must not break the contact, not even for one step.
        Assert.Equal(0, log.Count("Solid:Exit"));
        // Its own velocity is its motion on the parent: standing still there.
        Assert.InRange(prb.VelocityY, -0.01f, 0.01f);
    }

    [Fact]
    public void A_carried_body_runs_along_its_moving_parent_at_its_own_speed()
    {
        using var f = new PhysicsFixture();
        // The block reaches from x = -10 to 10, so a run of 3 units cannot leave it.
        var block = f.Box("Block", new Vector2(0, 20), new Vector2(20, 1), BodyType2D.Kinematic);
        var player = f.Box("Player", new Vector2(0, 21.1f), new Vector2(0.6f, 1.1f), BodyType2D.Dynamic);
        var prb = player.GetComponent<Rigidbody2D>()!;
        prb.Constraints = BodyConstraints2D.FreezeRotation;
        // Frictionless, as the player's colliders are, so the run is not braked by the block.
        player.GetComponent<BoxCollider2D>()!.Friction = 0;
        f.Steps(60);
        // Taken after settling and before the block moves, so it holds the real resting gap
        // instead of one computed from the box sizes.
        float standing = player.Transform.Position.Y - block.Transform.Position.Y;
        player.Transform.SetParent(block.Transform);
        block.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, 1);
        var run = player.AddComponent<Run>();
        run.Speed = 3;
        f.Steps(50);
        // One second: the block rose 1, the player ran 3 along it and stayed on it.
        Assert.Equal(1f, block.Transform.Position.Y - 20, 2);
        // Compared to one decimal only, while the height offset below is held to three.
        Assert.Equal(3f, player.Transform.Position.X, 1);
        Assert.Equal(standing, player.Transform.Position.Y - block.Transform.Position.Y, 3);
        Assert.Equal(3f, prb.VelocityX, 3);
    }

    [Theory]
    [InlineData("kinematic velocity")]
    [InlineData("code")]
    public void A_body_let_go_by_its_carrier_keeps_its_own_velocity(string how)
    {
        // Both rows move the platform at 2 units per second, one through its velocity and one by
        // 0.04 units per step, so the same numbers must come out.
        using var f = new PhysicsFixture();
        var platform = f.Box("Platform", new Vector2(0, 20), new Vector2(40, 1), BodyType2D.Kinematic);
        var player = f.Box("Player", new Vector2(0, 21.1f), new Vector2(0.6f, 1.1f), BodyType2D.Dynamic);
        player.GetComponent<Rigidbody2D>()!.Constraints = BodyConstraints2D.FreezeRotation;
        // With friction the platform could drag the player along after the release and hide
        // whether the carrying had ended.
        player.GetComponent<BoxCollider2D>()!.Friction = 0;
        f.Steps(60);
        player.Transform.SetParent(platform.Transform);
        if (how == "code") platform.AddComponent<Mover>().PerStep = new Vector2(0.04f, 0);
        else platform.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(2, 0);
        // Half a second at 2 units per second carries the player to x = 1.
        f.Steps(25);
        Assert.Equal(1f, player.Transform.Position.X, 2);
        player.Transform.SetParent(null);
        // The platform goes on for another unit beneath the player, and its width of 40 keeps it
        // there, so the player has no edge to fall from.
        f.Steps(25);
        // Carried no more, standing still where it was let go, the same whatever moved the platform.
        Assert.Equal(1f, player.Transform.Position.X, 2);
        // The platform's 2 units per second must not be left behind in the player's own velocity.
        Assert.Equal(0f, player.GetComponent<Rigidbody2D>()!.VelocityX, 3);
    }

    [Fact]
    public void A_carrier_that_is_carried_itself_passes_its_carrier_on()
    {
        // The player on a falling block that rides a rising platform: each moves once with what is under it.
        using var f = new PhysicsFixture();
        var platform = f.Box("Platform", new Vector2(0, 20), new Vector2(6, 1), BodyType2D.Kinematic);
        // Each box starts 0.05 above the one below: platform top 20.5 and block bottom 20.55, then
        // block top 21.55 and player bottom 21.6.
        var block = f.Box("Block", new Vector2(0, 21.05f), new Vector2(2, 1), BodyType2D.Dynamic);
        var player = f.Box("Player", new Vector2(0, 22.15f), new Vector2(0.6f, 1.1f), BodyType2D.Dynamic);
        block.GetComponent<Rigidbody2D>()!.Constraints = BodyConstraints2D.FreezeRotation;
        player.GetComponent<Rigidbody2D>()!.Constraints = BodyConstraints2D.FreezeRotation;
        var log = player.AddComponent<ContactLog>();
        f.Steps(60);
        // The chain is built after settling: the player has the block as parent, and the block has
        // the platform.
        block.Transform.SetParent(platform.Transform);
        player.Transform.SetParent(block.Transform);
        platform.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(1.5f, 2);
        log.Clear();
        // Measured against the platform, not the block, so a motion lost or doubled at either link
        // shows. The platform covers 2.5 * 0.02 = 0.05 units per step, far above the limit of
        // 0.004.
        float worst = WorstDrift(f, player, platform, 90);
        // 1.5 units per second for 1.8 seconds.
        Assert.Equal(2.7f, platform.Transform.Position.X, 2);
        Assert.True(worst < 0.004f, $"the player drifted {worst:0.0000} units");
        Assert.Equal(0, log.Count("Solid:Exit"));
    }

    [Theory]
    [InlineData("angular velocity")]
    [InlineData("code")]
    public void A_body_on_a_turning_carrier_goes_round_with_it(string how)
    {
        using var f = new PhysicsFixture();
        // The rider floats two units from the wheel's centre without touching it. Only the parent
        // link can take it round, and gravity would pull it out of its place.
        f.World.BaseGravity = Vector2.Zero;
        var wheel = f.Box("Wheel", Vector2.Zero, Vector2.One, BodyType2D.Kinematic);
        var rider = f.Box("Rider", new Vector2(2, 0), new Vector2(0.5f, 0.5f), BodyType2D.Dynamic);
        rider.Transform.SetParent(wheel.Transform);
        f.Steps(2);
        if (how == "code") wheel.AddComponent<Turner>();
        else wheel.GetComponent<Rigidbody2D>()!.AngularVelocity = 90;
        float worst = 0;
        for (int i = 0; i < 100; i++)
        {
            f.Steps(1);
            // The local position is compared because the world offset turns with the wheel, which
            // rules out WorstDrift here. A rider left behind would see its local position change.
            worst = Math.Max(worst, Vector2.Distance(new Vector2(rider.Transform.LocalPosition.X, rider.Transform.LocalPosition.Y), new Vector2(2, 0)));
        }
        // Half a turn in two seconds: on the far side, still two units out, turned with the wheel.
        Assert.Equal(180f, wheel.Transform.Rotation, 1);
        Assert.True(worst < 0.004f, $"the rider drifted {worst:0.0000} units from its place on the wheel");
        Assert.Equal(-2f, rider.Transform.Position.X, 2);
        // Going round is not enough: the rider must also turn by the same angle as the wheel.
        Assert.Equal(0f, rider.Transform.LocalRotation, 1);
    }

    private sealed class Turner : Component
    {
        /// <summary>
        /// 1.8 degrees per step, the same rate as an angular velocity of 90, so 100 steps make 180
        /// degrees.
        /// </summary>
        protected override void FixedUpdate() => Transform.Rotation += 90 * 0.02f;
    }

    /// <summary>Runs <paramref name="steps"/> steps; the furthest the rider strays from its place relative to the carrier.</summary>
    private static float WorstDrift(PhysicsFixture f, GameObject rider, GameObject carrier, int steps)
    {
        // The offset at the moment of the call is the reference, so callers settle the bodies
        // first. It is a world offset and fits only carriers that do not turn.
        var offset = rider.Transform.Position2D - carrier.Transform.Position2D;
        float worst = 0;
        for (int i = 0; i < steps; i++)
        {
            f.Steps(1);
            // Keeps the largest error of the steps, so a rider that lags for a moment and catches
            // up still fails.
            worst = Math.Max(worst, Vector2.Distance(rider.Transform.Position2D - carrier.Transform.Position2D, offset));
        }
        return worst;
    }

    private sealed class Run : Component
    {
        public float Speed;
        /// <summary>
        /// Sets the speed anew in each step and leaves VelocityY alone. The object needs a
        /// Rigidbody2D, or this throws.
        /// </summary>
        protected override void FixedUpdate() => GetComponent<Rigidbody2D>()!.VelocityX = Speed;
    }
}

internal static class ComponentSetup
{
    /// <summary>
    /// Runs the setup at once and hands back the same component, so adding and configuring fit in
    /// one expression. With a struct the action would change only a copy.
    /// </summary>
    public static T Apply<T>(this T c, Action<T> set) { set(c); return c; }
}
