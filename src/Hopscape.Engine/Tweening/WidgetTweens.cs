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

/// <summary>
/// A tween component placed on a widget in content: it runs from <see cref="WidgetTween{T}.From"/> to
/// <see cref="WidgetTween{T}.To"/> over its duration, can be reset to its beginning, played forward or
/// backward and finished at once, and calls <see cref="WidgetTween{T}.OnFinished"/> at the end.
/// With <see cref="WidgetTween{T}.PlayOnEnable"/> it restarts from the beginning whenever it is enabled.
/// </summary>
public abstract class WidgetTween<T> : Component
{
    public T From = default!;
    public T To = default!;
    public float Duration = 0.3f;
    public float Delay;
    public Ease Ease = Easing.Default;
    public bool PlayOnEnable;
    /// <summary>Runs on real time, so it plays while the game is paused (pause windows).</summary>
    public bool IgnoreTimeScale;
    public UIEvent OnFinished = new();

    [NotCopied] private float elapsed;
    [NotCopied] private float delayLeft;
    [NotCopied] private int direction; // 1 forward, -1 backward, 0 still

    public bool IsPlaying => direction != 0;
    /// <summary>0 at the beginning, 1 at the end.</summary>
    public float Progress => Duration <= 0 ? (elapsed > 0 ? 1 : 0) : Math.Clamp(elapsed / Duration, 0, 1);

    protected abstract void Apply(T from, T to, float k);

    /// <summary>Back to the start value, not playing.</summary>
    public void ResetToBeginning()
    {
        elapsed = 0;
        delayLeft = Delay;
        direction = 0;
        Apply(From, To, Easing.Apply(Ease, 0));
    }

    public void PlayForward()
    {
        if (!Enabled) Enabled = true;
        direction = 1;
        if (elapsed <= 0) delayLeft = Delay;
    }

    public void PlayReverse()
    {
        if (!Enabled) Enabled = true;
        direction = -1;
    }

    /// <summary>Jumps to the end (or to the start when playing backward) and reports the finish.</summary>
    public void Finish()
    {
        bool back = direction < 0;
        elapsed = back ? 0 : Duration;
        direction = 0;
        Apply(From, To, Easing.Apply(Ease, back ? 0 : 1));
        OnFinished.Invoke(this);
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) { ResetToBeginning(); PlayForward(); }
    }

    protected override void Update()
    {
        if (direction == 0) return;
        float dt = IgnoreTimeScale ? Hopscape.Engine.Time.UnscaledDeltaTime : Hopscape.Engine.Time.DeltaTime;
        if (direction > 0 && delayLeft > 0)
        {
            float use = Math.Min(delayLeft, dt);
            delayLeft -= use;
            dt -= use;
            if (delayLeft > 0) return;
        }
        elapsed += dt * direction;
        if (direction > 0 && elapsed >= Duration || direction < 0 && elapsed <= 0) { Finish(); return; }
        Apply(From, To, Easing.Apply(Ease, Progress));
    }
}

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

/// <summary>A widget tween of the object's local rotation in degrees, taken literally (720 is two turns).</summary>
public sealed class TweenRotation : WidgetTween<float>
{
    public TweenRotation() => To = 360;

    protected override void Apply(float from, float to, float k) => Transform.LocalRotation = from + (to - from) * k;
}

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
