using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tweening;

/// <summary>A widget tween of the object's local scale (windows pop open with it).</summary>
public sealed class TweenScale : WidgetTween<Vector2>
{
    public TweenScale()
    {
        From = Vector2.Zero;
        To = Vector2.One;
        Ease = Ease.OutBack;
    }

    protected override void Apply(Vector2 from, Vector2 to, float k) => Transform.LocalScale = from + (to - from) * k;
}
