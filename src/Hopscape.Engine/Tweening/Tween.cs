using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tweening;

/// <summary>Easing curves. <see cref="Default"/> is what a tween uses unless told otherwise.</summary>
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, OutBack }

/// <summary>
/// One running tween. It captures its start value when it begins (after any delay), advances by
/// scaled frame time (unless made unscaled) from the frame after it was created, and ends exactly
/// on its target. A tween whose owner is destroyed stops silently.
/// </summary>
public sealed class Tween
{
    private readonly Action begin;
    private readonly Action<float> apply;
    private Action? onComplete;
    private float elapsed;
    private bool begun;
    internal int createdFrame;

    internal Tween(float duration, Action begin, Action<float> apply, EngineObject? owner)
    {
        Duration = Math.Max(0f, duration);
        this.begin = begin;
        this.apply = apply;
        Owner = owner;
    }

    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Easing.Default;
    public bool Unscaled { get; private set; }
    public EngineObject? Owner { get; }
    public bool IsPlaying { get; internal set; } = true;
    public bool IsComplete { get; private set; }
    public float Elapsed => elapsed;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0, seconds); return this; }
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public Tween OnComplete(Action callback) { onComplete += callback; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end and calls back first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsPlaying) return;
        if (complete)
        {
            if (!begun) { begun = true; begin(); }
            Finish();
            return;
        }
        IsPlaying = false;
    }

    internal void Advance(float scaledDt, float realDt)
    {
        if (Owner is not null && Owner == null) { IsPlaying = false; return; }
        float dt = Unscaled ? realDt : scaledDt;
        if (Delay > 0)
        {
            float use = Math.Min(Delay, dt);
            Delay -= use;
            dt -= use;
            if (Delay > 0) return;
        }
        if (!begun) { begun = true; begin(); }
        elapsed += dt;
        if (elapsed >= Duration) { Finish(); return; }
        apply(Easing.Apply(Ease, Duration <= 0 ? 1f : elapsed / Duration));
    }

    private void Finish()
    {
        elapsed = Duration;
        apply(Easing.Apply(Ease, 1f));
        IsPlaying = false;
        IsComplete = true;
        onComplete?.Invoke();
    }

    // --- factories ---------------------------------------------------------------------------

    /// <summary>Tweens any float from its value at the start to <paramref name="to"/>.</summary>
    public static Tween Float(Func<float> get, Action<float> set, float to, float duration, EngineObject? owner = null)
    {
        float from = 0;
        var t = new Tween(duration, () => from = get(), k => set(from + (to - from) * k), owner);
        return Runtime.Current.Tweens.Add(t);
    }

    public static Tween Vector(Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration, EngineObject? owner = null)
    {
        Vector3 from = default;
        var t = new Tween(duration, () => from = get(), k => set(Vector3.Lerp(from, to, k)), owner);
        return Runtime.Current.Tweens.Add(t);
    }

    public static Tween Vector2(Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration, EngineObject? owner = null)
    {
        Vector2 from = default;
        var t = new Tween(duration, () => from = get(), k => set(Microsoft.Xna.Framework.Vector2.Lerp(from, to, k)), owner);
        return Runtime.Current.Tweens.Add(t);
    }

    /// <summary>Colour in straight (non-premultiplied) RGBA, each channel blended.</summary>
    public static Tween Colour(Func<Color> get, Action<Color> set, Color to, float duration, EngineObject? owner = null)
    {
        Vector4 from = default, target = to.ToVector4();
        var t = new Tween(duration, () => from = get().ToVector4(), k => set(new Color(Vector4.Lerp(from, target, k))), owner);
        return Runtime.Current.Tweens.Add(t);
    }
}
