using Microsoft.Xna.Framework;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Hopscape.Engine.Physics;

public enum BodyType2D { Dynamic, Kinematic, Static }

[Flags]
public enum BodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A body the physics world moves. Colliders on this object and on children without their own body
/// move with it. Moving the transform by code teleports the body (velocity is kept); after each step
/// the transform follows the body. A body whose object is a child of a moving object is carried: it
/// moves with the parent once, however the parent moves (by code, a tween or the physics), and its
/// <see cref="Velocity"/> is its own motion on the parent (a body standing on a falling block reads 0);
/// given no parent again, it keeps that velocity, as it does when a parent moved by code lets go.
/// Everything here can be read and changed at any time, also inside contact callbacks.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private BodyType2D bodyType = BodyType2D.Dynamic;
    private float gravityScale = 1f;
    private BodyConstraints2D constraints;
    private float mass = 1f;
    private bool useAutoMass;
    private float linearDrag;
    private float angularDrag = 0.05f;
    private bool continuous;
    private Vector2 pendingVelocity;
    private float pendingAngular;

    [NotCopied] internal ABody? body;
    [NotCopied] internal PhysicsWorld? world;
    [NotCopied] internal int seenTransformVersion;
    [NotCopied] internal Vector2 syncedPosition;
    [NotCopied] internal Vector2 frozenPosition;
    // Where the body was before the last step; a placement by code sets it to the new place, so a
    // placed body is drawn there at once instead of gliding.
    [NotCopied] internal Vector2 previousPosition;
    [NotCopied] internal bool massDirty;
    [NotCopied] internal nkast.Aether.Physics2D.Common.Vector2 sweepStart;
    // The nearest moving body above this one in the hierarchy, and how many carriers deep it sits,
    // found at every step (PhysicsWorld.Carry.cs).
    [NotCopied] internal Rigidbody2D? carrier;
    [NotCopied] internal int carryDepth;
    [NotCopied] internal float stepAngle;   // radians, and the centre of mass, before the last step
    [NotCopied] internal Vector2 stepCentre;

    public BodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (body is null) return;
            var v = body.LinearVelocity;
            body.BodyType = ToAether(value);
            // Aether drops the contacts of a body whose type changes; finding them again at once keeps
            // a continuing contact continuous instead of ending and beginning it.
            var p = body.Position;
            body.SetTransform(ref p, body.Rotation);
            if (value != BodyType2D.Static) { body.LinearVelocity = v; body.Awake = true; }
            ApplyGravitySetting();
            massDirty = true;
        }
    }

    /// <summary>Multiplies the world's gravity for this body; 0 floats, negative falls upward.</summary>
    public float GravityScale { get => gravityScale; set { gravityScale = value; ApplyGravitySetting(); WakeUp(); } }

    public BodyConstraints2D Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (body is null) return;
            body.FixedRotation = (value & BodyConstraints2D.FreezeRotation) != 0;
            if (body.FixedRotation) body.AngularVelocity = 0;
            frozenPosition = new Vector2(body.Position.X, body.Position.Y);
            WakeUp();
        }
    }

    /// <summary>Mass in kilograms. With <see cref="UseAutoMass"/> it comes from the colliders' density instead.</summary>
    public float Mass
    {
        get => useAutoMass && body is not null ? body.Mass : mass;
        set { mass = Math.Max(1e-4f, value); massDirty = true; }
    }

    public bool UseAutoMass { get => useAutoMass; set { useAutoMass = value; massDirty = true; } }

    /// <summary>
    /// Sweep this body between steps so it cannot sink into or pass through level geometry or other
    /// bodies, however fast it moves: the player (a fall, a dash into a low gap) and shots turn it on.
    /// Off by default: it costs time, and slow pieces of a level do not need it.
    /// </summary>
    public bool ContinuousCollision { get => continuous; set { continuous = value; ApplyCcd(); } }

    public float LinearDrag { get => linearDrag; set { linearDrag = value; if (body is not null) body.LinearDamping = value; } }
    public float AngularDrag { get => angularDrag; set { angularDrag = value; if (body is not null) body.AngularDamping = value; } }

    public Vector2 Velocity
    {
        get
        {
            if (body is null) return pendingVelocity;
            var v = body.LinearVelocity;
            return new Vector2(v.X, v.Y);
        }
        set
        {
            if (body is null) { pendingVelocity = value; return; }
            if (bodyType == BodyType2D.Static) return;
            body.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(value.X, value.Y);
        }
    }

    public float VelocityX { get => Velocity.X; set => Velocity = new Vector2(value, Velocity.Y); }
    public float VelocityY { get => Velocity.Y; set => Velocity = new Vector2(Velocity.X, value); }

    /// <summary>Angular velocity in degrees per second (counter-clockwise positive).</summary>
    public float AngularVelocity
    {
        get => body is null ? pendingAngular : MathHelper.ToDegrees(body.AngularVelocity);
        set
        {
            if (body is null) { pendingAngular = value; return; }
            if (bodyType != BodyType2D.Static && (constraints & BodyConstraints2D.FreezeRotation) == 0) body.AngularVelocity = MathHelper.ToRadians(value);
        }
    }

    /// <summary>The body's position as the physics world has it (the transform's after each step).</summary>
    public Vector2 Position
    {
        get { world?.SyncIfChanged(); return body is null ? Transform.Position2D : new Vector2(body.Position.X, body.Position.Y); }
    }

    // How far drawing moves the body's object back toward its place before the last step: the clock's
    // share of a step still to run. Placed by code since the last step, it is drawn where it was put.
    internal Vector2 DrawOffset
    {
        get
        {
            if (world is null || body is null || bodyType == BodyType2D.Static) return Vector2.Zero;
            var t = Transform;
            if (t.Version != seenTransformVersion && t.Position2D != syncedPosition) return Vector2.Zero;
            return (previousPosition - syncedPosition) * (1f - Runtime.Current.Time.FixedStepFraction);
        }
    }

    public bool IsSleeping => body is not null && !body.Awake;

    public void WakeUp() { if (body is not null && bodyType != BodyType2D.Static) body.Awake = true; }

    /// <summary>A force in newtons, applied over the next step (its effect depends on mass).</summary>
    public void AddForce(Vector2 force)
    {
        if (body is null || bodyType != BodyType2D.Dynamic) return;
        world!.ApplyPendingMass(this);
        body.Awake = true;
        body.ApplyForce(new nkast.Aether.Physics2D.Common.Vector2(force.X, force.Y));
    }

    /// <summary>An instantaneous impulse in newton-seconds: the velocity changes by impulse / mass at once.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (body is null || bodyType != BodyType2D.Dynamic) return;
        world!.ApplyPendingMass(this);
        body.Awake = true;
        body.ApplyLinearImpulse(new nkast.Aether.Physics2D.Common.Vector2(impulse.X, impulse.Y));
    }

    protected override void OnEnable()
    {
        PhysicsWorld.Of(Runtime.Current).Register(this);
        previousPosition = syncedPosition;
        Transform.body = this;
    }

    protected override void OnDisable()
    {
        world?.Unregister(this);
        if (Transform.body == this) Transform.body = null;
    }

    internal static ABodyType ToAether(BodyType2D t) => t switch
    {
        BodyType2D.Dynamic => ABodyType.Dynamic,
        BodyType2D.Kinematic => ABodyType.Kinematic,
        _ => ABodyType.Static,
    };

    internal void ApplyGravitySetting()
    {
        // World gravity drives scale-1 bodies; other scales get their share as a force each step.
        if (body is not null) body.IgnoreGravity = gravityScale != 1f;
    }

    private void ApplyCcd()
    {
        if (body is null) return;
        // The world sweeps continuous bodies itself (PhysicsWorld.Sweep.cs); Aether's own sweeps stay off.
        body.IgnoreCCD = true;
        body.IsBullet = false;
    }

    internal void TakePending(ABody b)
    {
        body = b;
        ApplyCcd();
        b.LinearDamping = linearDrag;
        b.AngularDamping = angularDrag;
        b.FixedRotation = (constraints & BodyConstraints2D.FreezeRotation) != 0;
        ApplyGravitySetting();
        if (bodyType != BodyType2D.Static)
        {
            if (pendingVelocity != Vector2.Zero) b.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(pendingVelocity.X, pendingVelocity.Y);
            if (pendingAngular != 0 && !b.FixedRotation) b.AngularVelocity = MathHelper.ToRadians(pendingAngular);
        }
        frozenPosition = new Vector2(b.Position.X, b.Position.Y);
        massDirty = true;
    }
}
