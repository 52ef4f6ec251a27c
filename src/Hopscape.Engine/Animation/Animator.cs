using System.Reflection;
using Hopscape.Engine.Rendering;

namespace Hopscape.Engine.Animation;

/// <summary>
/// Plays a controller's states on the sprite renderer of its object. Animators advance after every
/// Update of the frame (so parameters set in Update take effect the same frame) and before
/// LateUpdate. A state's frame-0 events fire on the first advance after it is entered.
/// Disabling freezes the current frame; enabling again starts over from the default state with
/// the parameters at their defaults, as does <see cref="Rebind"/> and a new controller.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? controller;
    [NotCopied] private bool[] values = Array.Empty<bool>();
    [NotCopied] private int state = -1;
    [NotCopied] private float time;
    [NotCopied] private int shownFrame;
    [NotCopied] private long absFrame;
    [NotCopied] private bool entryPending;
    [NotCopied] private int stateSerial;
    [NotCopied] private Binding[]?[]? bindings;
    [NotCopied] private int boundComponents;
    [NotCopied] private bool bindQueued;
    [NotCopied] internal int systemSlot = -1;

    public float Speed = 1f;
    /// <summary>Advance by unscaled time (menus that animate while the game is paused).</summary>
    public bool UseUnscaledTime;
    /// <summary>The renderer that shows the frames; found on the object when not set.</summary>
    public SpriteRenderer? Target;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            bindings = null;
            Rebind();
            BindWhenBuilt();
        }
    }

    public AnimatorState? CurrentState => controller is null || state < 0 ? null : controller.States[state];
    public string CurrentStateName => CurrentState?.Name ?? "";
    /// <summary>Passes of the current clip since the state was entered (1 = one full pass).</summary>
    public float NormalizedTime => Normalized(CurrentState, time);
    public int CurrentFrame => shownFrame;
    public float StateTime => time;

    /// <summary>Back to the default state, frame 0, parameters at their defaults.</summary>
    public void Rebind()
    {
        if (controller is null) { state = -1; values = Array.Empty<bool>(); return; }
        // Re-enabling pooled objects rebinds often: keep the parameter array when it fits.
        if (values.Length == controller.ParameterNames.Length) Array.Clear(values);
        else values = new bool[controller.ParameterNames.Length];
        Enter(controller.DefaultState);
    }

    /// <summary>Jumps straight to a state (an unknown name is reported once and ignored).</summary>
    public void Play(string stateName)
    {
        if (controller is null) return;
        int i = controller.StateIndex(stateName);
        if (i < 0) { Log.WarnOnce($"anim-state:{controller.Name}:{stateName}", $"animator on '{GameObject.Name}': controller '{controller.Name}' has no state '{stateName}'"); return; }
        Enter(i);
    }

    public void SetBool(string name, bool value)
    {
        int i = Param(name, ParameterKind.Bool);
        if (i >= 0) values[i] = value;
    }

    public bool GetBool(string name)
    {
        int i = Param(name, ParameterKind.Bool);
        return i >= 0 && values[i];
    }

    public void SetTrigger(string name)
    {
        int i = Param(name, ParameterKind.Trigger);
        if (i >= 0) values[i] = true;
    }

    public void ResetTrigger(string name)
    {
        int i = Param(name, ParameterKind.Trigger);
        if (i >= 0) values[i] = false;
    }

    public bool IsTriggerSet(string name)
    {
        int i = Param(name, ParameterKind.Trigger);
        return i >= 0 && values[i];
    }

    [NotCopied] private HashSet<(AnimatorController, string)>? missingReported;

    private int Param(string name, ParameterKind kind)
    {
        if (controller is null) return -1;
        int i = controller.ParameterIndex(name);
        if (i < 0 || controller.ParameterKinds[i] != kind)
        {
            // Asked every frame by game code: build the report only the first time.
            if (missingReported is not null && missingReported.Contains((controller, name))) return -1;
            (missingReported ??= new()).Add((controller, name));
            string what = i < 0 ? "no parameter" : $"no {kind.ToString().ToLowerInvariant()} parameter";
            Log.WarnOnce($"anim-param:{controller.Name}:{name}:{kind}", $"animator on '{GameObject.Name}': controller '{controller.Name}' has {what} '{name}'");
            return -1;
        }
        return i;
    }

    protected override void OnEnable()
    {
        Rebind();
        AnimatorSystem.For(Runtime.Current).Add(this);
    }

    protected override void OnDisable() => AnimatorSystem.For(Runtime.Current).Remove(this);

    protected override void OnCloned(Component source)
    {
        // Its own parameters, made with the copy rather than when a pooled copy is first shown.
        values = controller is null ? Array.Empty<bool>() : new bool[controller.ParameterNames.Length];
        state = -1;
        systemSlot = -1;
        BindWhenBuilt();
    }

    private static float Normalized(AnimatorState? s, float t) =>
        s is null || s.Frames.Length == 0 ? 1f : t / s.Duration;

    private void Enter(int index)
    {
        state = index;
        time = 0;
        absFrame = 0;
        shownFrame = 0;
        entryPending = true;
        stateSerial++;
        Show();
    }

    private void Show()
    {
        var s = CurrentState;
        if (s is null || s.Frames.Length == 0) return;
        Target ??= GetComponent<SpriteRenderer>();
        if (Target is not null) Target.Sprite = s.Frames[shownFrame];
    }

    /// <summary>One advance of the state machine by <paramref name="dt"/> seconds.</summary>
    internal void Tick(float dt)
    {
        if (controller is null || state < 0) return;
        int serial = stateSerial;
        var s = controller.States[state];
        if (entryPending)
        {
            entryPending = false;
            FireFrame(s, 0);
            if (serial != stateSerial || !IsActiveAndEnabled) return;
        }
        float before = Normalized(s, time);
        time += dt * Speed;
        if (s.Frames.Length > 0)
        {
            long target = (long)MathF.Floor(time * s.FrameRate);
            if (!s.Loop) target = Math.Min(target, s.Frames.Length - 1);
            // Fire every frame passed, in order, but never more than two passes in one advance.
            long first = Math.Max(absFrame + 1, target - 2L * s.Frames.Length + 1);
            for (long k = first; k <= target; k++)
            {
                absFrame = k;
                shownFrame = (int)(k % s.Frames.Length);
                Show();
                FireFrame(s, shownFrame);
                if (serial != stateSerial || !IsActiveAndEnabled) return;
            }
            absFrame = target;
        }
        float after = Normalized(s, time);
        CheckTransitions(s, before, after);
    }

    private void CheckTransitions(AnimatorState s, float before, float after)
    {
        foreach (var t in controller!.FromState[state])
        {
            if (t.ExitTime is float e && !ExitReached(s, e, before, after)) continue;
            bool ok = true;
            foreach (var c in t.Conditions)
                if (values[c.Parameter] != c.Value) { ok = false; break; }
            if (!ok) continue;
            // Triggers are used up by the transition that reads them.
            foreach (var c in t.Conditions)
                if (controller.ParameterKinds[c.Parameter] == ParameterKind.Trigger) values[c.Parameter] = false;
            Enter(t.To);
            return;
        }
    }

    private static bool ExitReached(AnimatorState s, float exit, float before, float after)
    {
        if (!s.Loop || s.Frames.Length == 0) return after >= exit;
        // A looping state offers the exit once per pass, in the advance that crosses that point.
        if (after < exit) return false;
        if (before < exit || (before == 0 && exit == 0)) return true;
        return MathF.Floor(after - exit) > MathF.Floor(before - exit);
    }

    // --- events ---------------------------------------------------------------------------

    private sealed class Binding(Delegate[] calls)
    {
        public readonly Delegate[] Calls = calls;
        /// <summary>An event with no receiver is reported once, without building the report again each time it fires.</summary>
        public bool Reported;
    }

    private void FireFrame(AnimatorState s, int frame)
    {
        var evs = s.Events;
        if (evs.Length == 0) return;
        int serial = stateSerial;
        for (int i = 0; i < evs.Length; i++)
        {
            if (evs[i].Frame < frame) continue;
            if (evs[i].Frame > frame) break;
            Fire(i, evs[i]);
            // An event that changed the state or stopped the animator ends this frame's events.
            if (!IsActiveAndEnabled || serial != stateSerial) return;
        }
    }

    /// <summary>
    /// The receivers of every event of every state, found once the object is built (at the end of
    /// the frame that set the controller or made the copy), so that a state's first events cost
    /// nothing: a level's first sting or first coin must not look methods up mid-play. An object
    /// given components since is bound again.
    /// </summary>
    internal void BindEvents()
    {
        bindQueued = false;
        if (controller is null || GameObject is null) return;
        int count = GameObject.Components.Count;
        if (bindings is not null && boundComponents == count) return;
        var states = controller.States;
        var all = new Binding[]?[states.Length];
        for (int s = 0; s < states.Length; s++)
        {
            var evs = states[s].Events;
            if (evs.Length == 0) continue;
            var perState = all[s] = new Binding[evs.Length];
            for (int i = 0; i < evs.Length; i++) perState[i] = Bind(evs[i]);
        }
        bindings = all;
        boundComponents = count;
    }

    /// <summary>Builders add the receivers after the animator: its events are bound when the frame ends.</summary>
    private void BindWhenBuilt()
    {
        if (bindQueued || controller is null || GameObject is null || !Runtime.HasCurrent) return;
        bindQueued = true;
        AnimatorSystem.For(Runtime.Current).BindAtEndOfFrame(this);
    }

    private void Fire(int eventIndex, AnimationEvent ev)
    {
        if (bindings is null || boundComponents != GameObject.Components.Count) BindEvents();
        var b = bindings![state]![eventIndex];
        if (b.Calls.Length == 0)
        {
            if (b.Reported) return;
            b.Reported = true;
            Log.WarnOnce($"anim-event:{GameObject.Name}:{ev.Function}", $"animation event '{ev.Function}' of '{controller!.Name}' state '{CurrentStateName}' has no receiver on '{GameObject.Name}'");
            return;
        }
        var rt = Runtime.Current;
        foreach (var d in b.Calls)
        {
            var target = (Component)d.Target!;
            try
            {
                switch (d)
                {
                    case Action a: a(); break;
                    case Action<int> ai: ai(ev.IntArg); break;
                    case Action<float> af: af(ev.FloatArg); break;
                    case Action<string> a2: a2(ev.StringArg); break;
                }
            }
            catch (Exception ex)
            {
                rt.ReportCallbackError(target, ev.Function, ex);
            }
        }
    }

    private Binding Bind(AnimationEvent ev)
    {
        var calls = new List<Delegate>();
        foreach (var c in GameObject.Components)
        {
            var m = FindMethod(c.GetType(), ev.Function, ev.ArgKind);
            if (m is null) continue;
            var ps = m.GetParameters();
            Type dt = ps.Length == 0 ? typeof(Action)
                : ps[0].ParameterType == typeof(int) ? typeof(Action<int>)
                : ps[0].ParameterType == typeof(float) ? typeof(Action<float>)
                : typeof(Action<string>);
            calls.Add(m.CreateDelegate(dt, c));
        }
        return new Binding(calls.ToArray());
    }

    private static readonly Dictionary<(Type, string, EventArgKind), MethodInfo?> MethodCache = new();

    /// <summary>A void method of that name with no parameter or one int, float or string, preferring the event's argument.</summary>
    internal static MethodInfo? FindMethod(Type type, string name, EventArgKind kind)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name, kind), out var cached)) return cached;
            MethodInfo? best = null;
            int bestScore = 0;
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    int score = 0;
                    if (ps.Length == 0) score = kind == EventArgKind.None ? 3 : 1;
                    else if (ps.Length == 1)
                    {
                        var pt = ps[0].ParameterType;
                        var pk = pt == typeof(int) ? EventArgKind.Int : pt == typeof(float) ? EventArgKind.Float : pt == typeof(string) ? EventArgKind.String : (EventArgKind?)null;
                        if (pk is null) continue;
                        score = pk == kind ? 3 : kind == EventArgKind.None ? 2 : 0;
                    }
                    if (score > bestScore) { best = m; bestScore = score; }
                }
                if (best is not null && bestScore == 3) break;
            }
            MethodCache[(type, name, kind)] = best;
            return best;
        }
    }
}
