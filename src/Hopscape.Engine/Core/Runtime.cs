using Microsoft.Xna.Framework;

namespace Hopscape.Engine;

/// <summary>
/// One running engine: the clock, the scenes, the callback lists, routines, templates and systems.
/// There is one current runtime per thread (hosts and tests each make their own).
///
/// Order of one frame (<see cref="Frame"/> then, after drawing, <see cref="EndFrame"/>):
///  1. a scene load requested earlier is carried out (the time scale returns to 1);
///  2. the clock advances by the frame duration × time scale;
///  3. Start for components that went live since the last flush;
///  4. zero or more physics steps of 0.02 s, each: Start flush, FixedUpdate, systems' fixed step
///     (physics, then contact callbacks); then the fraction of a step left over, by which drawing
///     blends bodies between their last two steps;
///  5. Start flush, Update;
///  6. systems' after-update work (tweens);
///  7. timed routines waiting for the next frame, for seconds or for a condition;
///  8. Start flush, LateUpdate;
///  9. (the host draws);
/// 10. routines waiting for the end of the frame, then deferred destroys, then systems' end of frame.
///
/// Lifecycle rules the phases keep: callbacks run in the order components were enabled; only enabled
/// components on active objects get callbacks and contacts; a timed routine belongs to the component
/// that started it and ends for good when that component is disabled (even while its object stays
/// active and the object's other components go on), destroyed or deactivated, and none starts on a
/// disabled component; destroyed objects go at the end of the frame.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;

    private readonly List<EngineObject> pendingDestroy = new();
    private readonly List<IEngineSystem> systems = new();
    // Phases walk this copy, so a system may be added from inside another system's callback.
    private IEngineSystem[] systemWalk = Array.Empty<IEngineSystem>();
    private readonly bool rethrow;
    private double fixedAccumulator;
    private bool disposed;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        rethrow = options.RethrowCallbackErrors;
        Logger = options.Logger ?? new Logger();
        Random = new Rng(options.RandomSeed);
        current = this;
        Time = new TimeState();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Templates = new TemplateRegistry(this);
        Singletons = new SingletonRegistry();
        Scenes = new SceneManager(this);
        Tweens = new Tweening.TweenRunner(this);
        AddSystem(Tweens);
    }

    public static Runtime Current => current ?? throw new InvalidOperationException("no engine runtime on this thread: create a Runtime (or a host) first");
    public static bool HasCurrent => current is not null;

    /// <summary>Makes this runtime the current one of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    public TimeState Time { get; }
    public Logger Logger { get; }
    public Rng Random { get; }
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; }
    public Tweening.TweenRunner Tweens { get; }
    public PreferenceStore? Prefs { get; private set; }

    /// <summary>Attaches a preference store: it saves at the end of every frame in which a key changed, on scene loads and when the runtime is disposed.</summary>
    public void UsePreferences(PreferenceStore store)
    {
        Prefs = store;
        AddSystem(store);
    }
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal SingletonRegistry Singletons { get; }

    public IReadOnlyList<IEngineSystem> Systems => systems;

    // --- focus -------------------------------------------------------------------------------

    private readonly FocusChange focusChange = new();

    /// <summary>Whether the player is looking at the game, as the host last reported it.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>
    /// Raised between frames when the host's window gains or loses focus. A listener that shows the
    /// player the game has stopped (a pause window) says so through <see cref="FocusChange.Paused"/>.
    /// </summary>
    public event Action<FocusChange>? FocusChanged;

    /// <summary>
    /// The host reports its window's focus (a window host from its active state; a test directly).
    /// True when a listener paused the game in a way the player can see; otherwise a host that
    /// lost focus should stand still until it comes back.
    /// </summary>
    public bool ReportFocus(bool focused)
    {
        if (focused == HasFocus) return focusChange.Paused;
        HasFocus = focused;
        current = this;
        focusChange.Focused = focused;
        focusChange.Paused = false;
        FocusChanged?.Invoke(focusChange);
        return focusChange.Paused;
    }

    public void AddSystem(IEngineSystem system)
    {
        systems.Add(system);
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        systemWalk = systems.ToArray();
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Runs steps 1–8 of a frame of the given real duration.</summary>
    public void Frame(float frameSeconds)
    {
        if (disposed) throw new ObjectDisposedException(nameof(Runtime));
        current = this;
        Time.FrameCount++;
        Scenes.ProcessPending();

        float scaled = frameSeconds * Time.TimeScale;
        Time.UnscaledDeltaTime = frameSeconds;
        Time.FrameDeltaTime = scaled;
        Time.TimeSinceStart += scaled;
        Time.RealTimeSinceStart += frameSeconds;

        Lifecycle.FlushStarts();

        fixedAccumulator += scaled;
        int steps = 0;
        double step = Time.FixedDeltaTime;
        while (fixedAccumulator >= step - 1e-7 && step > 0)
        {
            if (steps == Time.MaxFixedStepsPerFrame) { fixedAccumulator = 0; break; }
            fixedAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            Lifecycle.FlushStarts();
            Lifecycle.RunFixed();
            foreach (var s in systemWalk) s.FixedStep(Time.FixedDeltaTime);
            Time.FixedTime += step;
            Time.InFixedStep = false;
        }
        Time.FixedStepFraction = step > 0 ? (float)Math.Clamp(fixedAccumulator / step, 0, 1) : 1f;

        Lifecycle.FlushStarts();
        Lifecycle.RunUpdate();
        foreach (var s in systemWalk) s.AfterUpdate();
        Routines.ResumeFramePhase();
        Lifecycle.FlushStarts();
        Lifecycle.RunLate();
    }

    /// <summary>Step 10: end-of-frame routines, deferred destroys, systems' end of frame.</summary>
    public void EndFrame()
    {
        Routines.ResumeEndOfFramePhase();
        ProcessDestroys();
        foreach (var s in systemWalk) s.EndOfFrame();
    }

    /// <summary>A whole frame without drawing (headless hosts and tests).</summary>
    public void Step(float frameSeconds)
    {
        Frame(frameSeconds);
        EndFrame();
    }

    // --- destroy ---------------------------------------------------------------------------

    public void Destroy(EngineObject? target)
    {
        if (target is null || target.destroyed) return;
        if (target is GameObject go && go.scene is null) { TearDown(go); return; }
        if (target is Component c && c.gameObject?.scene is null) { TearDown(c); return; }
        if (!pendingDestroy.Contains(target)) pendingDestroy.Add(target);
    }

    internal void ProcessDestroys()
    {
        // Destroys requested by OnDestroy handlers are carried out in the same pass.
        for (int i = 0; i < pendingDestroy.Count; i++)
        {
            var t = pendingDestroy[i];
            if (t.destroyed) continue;
            if (t is GameObject go) TearDown(go);
            else if (t is Component c) TearDown(c);
        }
        pendingDestroy.Clear();
    }

    internal void TearDown(GameObject go)
    {
        if (go.destroyed) return;
        go.tearingDown = true;
        go.RefreshActive();                 // OnDisable across the tree
        CallOnDestroy(go);                  // then OnDestroy across the tree
        if (go.Transform.Parent is not null) go.Transform.DetachFromParentSilently();
        go.scene?.RemoveRootInternal(go);
        go.MarkDestroyedTree();
        go.SetSceneRecursive(null);
    }

    private void CallOnDestroy(GameObject go)
    {
        foreach (var c in go.components.ToArray())
            if (c.awoken && !c.destroyed) Invoke(c, "OnDestroy", static x => x.CallOnDestroy());
        foreach (var ch in go.Transform.Children.ToArray()) CallOnDestroy(ch.GameObject);
    }

    internal void TearDown(Component c)
    {
        if (c.destroyed) return;
        Lifecycle.Deactivate(c);
        if (c.awoken) Invoke(c, "OnDestroy", static x => x.CallOnDestroy());
        c.destroyed = true;
        c.gameObject.RemoveComponentInternal(c);
    }

    // --- instantiate -----------------------------------------------------------------------

    internal GameObject Instantiate(GameObject original, Transform? parent, bool? active, Vector3? position = null, Dictionary<object, object>? map = null)
    {
        if (original is null || original.destroyed) throw new ArgumentNullException(nameof(original), "cannot instantiate a destroyed or missing object");
        var copy = Cloner.CloneTree(original, map);
        if (active.HasValue) copy.SetActiveSelfSilently(active.Value);
        var scene = parent?.GameObject.scene ?? Scenes.Active;
        if (parent is not null)
        {
            parent.AttachChildSilently(copy.Transform);
            copy.SetSceneRecursive(parent.GameObject.scene);
        }
        else
        {
            scene.AddRootInternal(copy);
            copy.SetSceneRecursive(scene);
        }
        if (position.HasValue) copy.Transform.Position = position.Value;
        if (copy.scene is not null) copy.RefreshActive();
        return copy;
    }

    // --- errors --------------------------------------------------------------------------

    internal void Invoke(Component c, string what, Action<Component> call)
    {
        if (rethrow) { call(c); return; }
        try { call(c); }
        catch (Exception ex) { ReportCallbackError(c, what, ex); }
    }

    internal void ReportCallbackError(Component c, string what, Exception ex)
    {
        if (rethrow) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
        Logger.Error($"{c.GetType().Name}.{what} on '{c.GameObject?.Name}' failed: {ex.GetType().Name}: {ex.Message}");
    }

    public void Dispose()
    {
        if (disposed) return;
        current = this;
        Scenes.UnloadAll();
        foreach (var s in systemWalk) (s as IDisposable)?.Dispose();
        Prefs?.Save();
        disposed = true;
        if (ReferenceEquals(current, this)) current = null;
    }
}
