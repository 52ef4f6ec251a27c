using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Physics;

/// <summary>
/// Holds a point of this object's body at a fixed distance from a point in the world (a rope or a
/// rod: it neither stretches nor shrinks). Needs a <see cref="Rigidbody2D"/> on the same object.
/// Enabling adds it to the world, disabling removes it; anchor and distance may change while it runs.
/// </summary>
public sealed class DistanceJoint2D : Component
{
    private Vector2 anchor;
    private Vector2 connectedAnchor;
    private float distance = 1f;
    private bool autoConfigureDistance = true;

    [NotCopied] internal nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint? joint;
    [NotCopied] internal PhysicsWorld? world;
    [NotCopied] internal bool dirty;
    [NotCopied] internal bool configured;

    /// <summary>Point on this body, in the object's local units.</summary>
    public Vector2 Anchor { get => anchor; set { anchor = value; dirty = true; } }

    /// <summary>The fixed point in the world.</summary>
    public Vector2 ConnectedAnchor { get => connectedAnchor; set { connectedAnchor = value; dirty = true; } }

    public float Distance { get => distance; set { distance = Math.Max(0.01f, value); dirty = true; configured = true; } }

    /// <summary>When set, each enable measures the distance from where the body is at that moment.</summary>
    public bool AutoConfigureDistance { get => autoConfigureDistance; set => autoConfigureDistance = value; }

    public bool IsActive => joint is not null;

    protected override void OnEnable()
    {
        configured = !autoConfigureDistance;
        dirty = true;
        PhysicsWorld.Of(Runtime.Current).Register(this);
    }

    protected override void OnDisable() => world?.Unregister(this);
}
