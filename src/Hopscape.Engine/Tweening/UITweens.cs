using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tweening;

/// <summary>Tweens on interface rects.</summary>
public static class UITweens
{
    /// <summary>Slides a rect's anchored position to a target (win and lose panels sliding in).</summary>
    public static Tween AnchoredMoveTo(this UIRect r, Vector2 to, float duration)
        => Tween.Vector2(() => r.AnchoredPosition, v => r.AnchoredPosition = v, to, duration, r);

    public static Tween AnchoredMoveXTo(this UIRect r, float x, float duration)
        => Tween.Float(() => r.AnchoredPosition.X, v => r.AnchoredPosition = new Vector2(v, r.AnchoredPosition.Y), x, duration, r);

    /// <summary>Tweens the colour of an image or a text (the full-screen cover fading to black).</summary>
    public static Tween ColourTo(this UIGraphic g, Color to, float duration)
        => Tween.Colour(() => g.Colour, c => g.Colour = c, to, duration, g);

    /// <summary>Fades a group's opacity.</summary>
    public static Tween FadeTo(this UIGroup g, float alpha, float duration)
        => Tween.Float(() => g.Alpha, v => g.Alpha = v, alpha, duration, g);
}
