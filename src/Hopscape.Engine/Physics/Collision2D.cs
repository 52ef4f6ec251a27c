using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Physics;

/// <summary>A solid contact as one side sees it.</summary>
public sealed class Collision2D
{
    internal const int MaxPoints = 8;
    internal readonly ContactPoint2D[] points = new ContactPoint2D[MaxPoints];
    internal int pointCount;

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; internal set; } = null!;
    /// <summary>This side's collider.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;
    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public string Tag => Collider.GameObject.Tag;
    /// <summary>Velocity of the other body relative to this one at the time of the call.</summary>
    public Vector2 RelativeVelocity { get; internal set; }
    /// <summary>Contact points (none on an exit).</summary>
    public int ContactCount => pointCount;
    public ContactPoint2D GetContact(int index) => (uint)index < (uint)pointCount ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));
}
