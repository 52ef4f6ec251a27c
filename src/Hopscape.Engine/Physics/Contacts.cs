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

/// <summary>The closest hit of a ray cast.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public bool Hit => Collider is not null;
    public Transform? Transform => Collider?.Transform;
    public static implicit operator bool(RaycastHit2D h) => h.Hit;
}
