using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Physics;

/// <summary>
/// Solid-contact callbacks. A component on a collider's object (or on the object of the body the
/// collider belongs to) that implements this receives them. Implement only the ones you need.
/// The <see cref="Collision2D"/> passed in is reused: read it inside the call, do not keep it.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter2D(Collision2D collision) { }
    void OnCollisionStay2D(Collision2D collision) { }
    void OnCollisionExit2D(Collision2D collision) { }
}

/// <summary>Trigger callbacks, with the other collider. Delivered like <see cref="ICollisionHandler"/>.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}

/// <summary>One contact point of a solid contact, in world units. The normal points from the other collider toward this one.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);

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

/// <summary>The closest hit of a ray cast.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public bool Hit => Collider is not null;
    public Transform? Transform => Collider?.Transform;
    public static implicit operator bool(RaycastHit2D h) => h.Hit;
}
