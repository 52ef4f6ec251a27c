using System.Collections;

namespace Hopscape.Engine;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. Override only the callbacks you need:
/// the runtime calls each per-frame callback only on types that override it.
///
/// Per-component order: Awake (once, on first activation) → OnEnable → Start (once, before the
/// first FixedUpdate/Update/LateUpdate) → FixedUpdate / Update / LateUpdate ... → OnDisable
/// (on disable, deactivate or destroy) → OnDestroy. See <see cref="Runtime"/> for the frame order.
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject gameObject = null!;
    private bool enabled = true;

    // Runtime bookkeeping; never copied into an instantiated copy.
    internal bool awoken;
    internal bool started;
    internal bool live;            // between OnEnable and OnDisable
    internal bool startQueued;
    internal int fixedSlot = -1, updateSlot = -1, lateSlot = -1;
    internal List<Routine>? routines;

    public GameObject GameObject => gameObject;
    public Transform Transform => gameObject.Transform;
    public string Tag => gameObject.Tag;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (destroyed || gameObject is null || !gameObject.ActiveInHierarchy) return;
            var lc = Runtime.Current.Lifecycle;
            if (value) lc.Activate(this);
            else lc.Deactivate(this);
        }
    }

    /// <summary>Enabled, on an object that is active in a loaded scene.</summary>
    public bool IsActiveAndEnabled => live;

    // --- lifecycle callbacks ---------------------------------------------------------------

    /// <summary>Engine hook that must run before Awake whatever a subclass does (singleton registration).</summary>
    internal virtual void OnCreatedInternal() { }

    // Subclasses override these with `protected override`; the runtime calls them through the
    // internal Call* methods below.
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on the copy after Instantiate has finished wiring its fields.</summary>
    protected virtual void OnCloned(Component source) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnCloned(Component source) => OnCloned(source);

    // --- convenience ---------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    // --- timed routines ------------------------------------------------------------------

    /// <summary>
    /// Starts a routine: its first step runs now, up to its first yield. The name defaults to the
    /// iterator method's name, so <c>StopRoutine(nameof(Blink))</c> stops the routines of a method <c>Blink</c>.
    /// A routine ends when this component is disabled or destroyed or its object deactivated, and
    /// enabling it again does not bring it back; on a disabled component or an inactive object
    /// nothing starts (a warning says so).
    /// </summary>
    public Routine StartRoutine(IEnumerator body, string? name = null)
        => Runtime.Current.Routines.Start(this, body, name ?? Routine.NameOf(body));

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    /// <summary>Stops every running routine of this component with that name.</summary>
    public void StopRoutine(string name)
    {
        if (routines is null) return;
        // Backwards, because a stopped routine leaves the list.
        for (int i = routines.Count - 1; i >= 0; i--)
            if (i < routines.Count && routines[i].Name == name) routines[i].Stop();
    }

    public void StopAllRoutines()
    {
        if (routines is null) return;
        for (int i = routines.Count - 1; i >= 0; i--)
            if (i < routines.Count) routines[i].Stop();
        routines.Clear();
    }

    /// <summary>Number of routines of this component that are still running (for tests and tools).</summary>
    public int RunningRoutineCount => routines?.Count ?? 0;

    internal void ResetRuntimeState()
    {
        awoken = started = live = startQueued = false;
        fixedSlot = updateSlot = lateSlot = -1;
        routines = null;
        destroyed = false;
    }

    internal Component CloneShallow() => (Component)MemberwiseClone();
}
