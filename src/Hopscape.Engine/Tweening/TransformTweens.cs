/*
 * Wraps transform properties as getter and setter pairs for the Tween factories, which register
 * the tween and return it for chaining. The start value is read when the tween begins, after any
 * delay, and the GameObject is the owner whose destruction stops it.
 */
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tweening;

/// <summary>Tweens on transforms. Rotation tweens go the literal way (720° is two turns), never wrapped.</summary>
public static class TransformTweens
{
    public static Tween MoveTo(this Transform t, Vector3 to, float duration)
        => Tween.Vector(() => t.Position, v => t.Position = v, to, duration, t.GameObject);

    public static Tween LocalMoveTo(this Transform t, Vector3 to, float duration)
        => Tween.Vector(() => t.LocalPosition, v => t.LocalPosition = v, to, duration, t.GameObject);

    /// <summary>
    /// Re-reads the position at each step and replaces just Y, so other code can move X and Z
    /// meanwhile.
    /// </summary>
    public static Tween MoveYTo(this Transform t, float y, float duration)
        => Tween.Float(() => t.Position.Y, v => { var p = t.Position; p.Y = v; t.Position = p; }, y, duration, t.GameObject);

    public static Tween ScaleTo(this Transform t, Vector2 to, float duration)
        => Tween.Vector2(() => t.LocalScale, v => t.LocalScale = v, to, duration, t.GameObject);

    public static Tween RotateTo(this Transform t, float degrees, float duration)
        => Tween.Float(() => t.LocalRotation, v => t.LocalRotation = v, degrees, duration, t.GameObject);
}
