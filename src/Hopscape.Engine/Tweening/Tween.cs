using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tweening;

/// <summary>Easing curves. <see cref="Default"/> is what a tween uses unless told otherwise.</summary>
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, OutBack }

public static class Easing
{
    /// <summary>Out-quad: quick start, gentle stop, which suits most interface motion.</summary>
    public const Ease Default = Ease.OutQuad;

    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1 - t; return 1 - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.OutBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1;
                float u = t - 1;
                return 1 + c3 * u * u * u + c1 * u * u;
            }
            default: return t;
        }
    }
}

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

/// <summary>Tweens on transforms. Rotation tweens go the literal way (720° is two turns), never wrapped.</summary>
public static class TransformTweens
{
    public static Tween MoveTo(this Transform t, Vector3 to, float duration)
        => Tween.Vector(() => t.Position, v => t.Position = v, to, duration, t.GameObject);

    public static Tween LocalMoveTo(this Transform t, Vector3 to, float duration)
        => Tween.Vector(() => t.LocalPosition, v => t.LocalPosition = v, to, duration, t.GameObject);

    public static Tween MoveYTo(this Transform t, float y, float duration)
        => Tween.Float(() => t.Position.Y, v => { var p = t.Position; p.Y = v; t.Position = p; }, y, duration, t.GameObject);

    public static Tween ScaleTo(this Transform t, Vector2 to, float duration)
        => Tween.Vector2(() => t.LocalScale, v => t.LocalScale = v, to, duration, t.GameObject);

    public static Tween RotateTo(this Transform t, float degrees, float duration)
        => Tween.Float(() => t.LocalRotation, v => t.LocalRotation = v, degrees, duration, t.GameObject);
}

/// <summary>Advances every tween once per frame, after Update and before routines.</summary>
public sealed class TweenRunner : IEngineSystem
{
    private readonly Runtime rt;
    private List<Tween> active = new(), spare = new();

    internal TweenRunner(Runtime rt) => this.rt = rt;

    public int Count => active.Count;
    int IEngineSystem.Order => -10;

    internal Tween Add(Tween t)
    {
        t.createdFrame = rt.Time.FrameCount;
        active.Add(t);
        return t;
    }

    /// <summary>Stops every tween whose owner is this object (or a component of it).</summary>
    public int KillOwnedBy(EngineObject owner, bool complete = false)
    {
        int n = 0;
        foreach (var t in active.ToArray())
        {
            if (!t.IsPlaying) continue;
            bool mine = ReferenceEquals(t.Owner, owner) || (t.Owner is Component c && ReferenceEquals(c.GameObject, owner));
            if (!mine) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    void IEngineSystem.AfterUpdate()
    {
        (active, spare) = (spare, active);
        active.Clear();
        float dt = rt.Time.FrameDeltaTime, real = rt.Time.UnscaledDeltaTime;
        foreach (var t in spare)
        {
            if (!t.IsPlaying) continue;
            if (t.createdFrame < rt.Time.FrameCount) t.Advance(dt, real);
            if (t.IsPlaying) active.Add(t);
        }
        spare.Clear();
    }

    void IEngineSystem.SceneUnloaded(Scene scene)
    {
        // Tweens of torn-down objects stop on their next advance; drop them now to free memory.
        active.RemoveAll(t => t.Owner is not null && t.Owner == null);
    }
}
