namespace Hopscape.Engine.Tweening;

/// <summary>A widget tween of the object's local rotation in degrees, taken literally (720 is two turns).</summary>
public sealed class TweenRotation : WidgetTween<float>
{
    public TweenRotation() => To = 360;

    protected override void Apply(float from, float to, float k) => Transform.LocalRotation = from + (to - from) * k;
}
