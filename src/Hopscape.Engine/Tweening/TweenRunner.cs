namespace Hopscape.Engine.Tweening;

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
