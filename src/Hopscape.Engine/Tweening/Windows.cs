using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tweening;

/// <summary>Opening windows the way every window of the game opens.</summary>
public static class Windows
{
    /// <summary>
    /// Scale set to zero, the window shown, its scale tween reset to the beginning and played forward.
    /// A window without a <see cref="TweenScale"/> gets one (zero to one, out-back).
    /// </summary>
    public static TweenScale Open(GameObject window, TweenScale? tween = null)
    {
        tween ??= window.GetComponent<TweenScale>() ?? window.AddComponent<TweenScale>();
        window.Transform.LocalScale = Vector2.Zero;
        window.SetActive(true);
        tween.Enabled = true;
        tween.ResetToBeginning();
        tween.PlayForward();
        return tween;
    }
}
