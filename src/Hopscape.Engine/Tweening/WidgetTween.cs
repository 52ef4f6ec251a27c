using Hopscape.Engine.UI;

namespace Hopscape.Engine.Tweening;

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
