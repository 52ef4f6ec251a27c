/*
 * Keeps one list of animators per runtime and ticks them after Update, then binds the events of
 * queued animators at the end of the frame. Each animator stores its own slot in the list, so
 * removal needs no search: it leaves a null hole, and Compact closes the holes once ticking is
 * over.
 */
namespace Hopscape.Engine.Animation;

/// <summary>Advances the live animators of a runtime once per frame, after Update.</summary>
public sealed class AnimatorSystem : IEngineSystem
{
    /// <summary>
    /// Weak keys let a runtime be collected along with its system.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, AnimatorSystem> PerRuntime = new();
    private readonly List<Animator?> live = new();
    private readonly List<Animator> toBind = new();
    private readonly Runtime rt;
    private int holes;

    private AnimatorSystem(Runtime rt) => this.rt = rt;

    public static AnimatorSystem For(Runtime rt) => PerRuntime.GetValue(rt, static r =>
    {
        var s = new AnimatorSystem(r);
        r.AddSystem(s);
        return s;
    });

    public int Order => -10;
    public int Count => live.Count - holes;

    internal void Add(Animator a)
    {
        if (a.systemSlot >= 0) return;
        a.systemSlot = live.Count;
        live.Add(a);
    }

    internal void Remove(Animator a)
    {
        if (a.systemSlot < 0) return;
        // Nulling instead of removing keeps the other slots valid while AfterUpdate may be walking
        // the list.
        live[a.systemSlot] = null;
        a.systemSlot = -1;
        holes++;
    }

    public void AfterUpdate()
    {
        var time = rt.Time;
        // The count is fixed first, so an animator added during a tick waits until the next frame.
        int n = live.Count;
        for (int i = 0; i < n; i++)
        {
            var a = live[i];
            if (a is null) continue;
            a.Tick(a.UseUnscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime);
        }
        if (holes > 0) Compact();
    }

    internal void BindAtEndOfFrame(Animator a) => toBind.Add(a);

    public void EndOfFrame()
    {
        if (toBind.Count == 0) return;
        // An index walk: a receiver's set-up may give another animator a controller.
        for (int i = 0; i < toBind.Count; i++)
            if (!toBind[i].IsDestroyed) toBind[i].BindEvents();
        toBind.Clear();
    }

    private void Compact()
    {
        // Order is kept: [A, null, B] becomes [A, B] and B's slot changes from 2 to 1.
        int w = 0;
        for (int r = 0; r < live.Count; r++)
        {
            var a = live[r];
            if (a is null) continue;
            a.systemSlot = w;
            live[w++] = a;
        }
        live.RemoveRange(w, live.Count - w);
        holes = 0;
    }
}
