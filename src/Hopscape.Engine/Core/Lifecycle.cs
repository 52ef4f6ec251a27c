using System.Collections.Concurrent;
using System.Reflection;

namespace Hopscape.Engine;

/// <summary>
/// Enable/disable bookkeeping and the per-frame callback lists. Callbacks run in the order the
/// components were enabled (re-enabling moves a component to the end), which keeps runs repeatable.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime runtime;
    internal readonly SlotList FixedList = new(SlotKind.Fixed);
    internal readonly SlotList UpdateList = new(SlotKind.Update);
    internal readonly SlotList LateList = new(SlotKind.Late);
    private readonly List<Component> startQueue = new();
    private readonly List<Component> startBatch = new();

    public Lifecycle(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// Looks up which callbacks a type overrides when a component of it is added, not when it first
    /// goes live: a window built hidden at load then opens mid-play without reflection.
    /// </summary>
    public static void LearnType(Type t) => Hooks.Of(t);

    public void Activate(Component c)
    {
        if (c.destroyed || c.live || !c.gameObject.ActiveInHierarchy) return;
        if (!c.awoken)
        {
            c.awoken = true;
            c.OnCreatedInternal();
            runtime.Invoke(c, "Awake", static x => x.CallAwake());
            if (c.destroyed || c.live || !c.gameObject.ActiveInHierarchy) return;
        }
        if (!c.Enabled) return;
        c.live = true;
        var hooks = Hooks.Of(c.GetType());
        if (hooks.Fixed) FixedList.Add(c, ref c.fixedSlot);
        if (hooks.Update) UpdateList.Add(c, ref c.updateSlot);
        if (hooks.Late) LateList.Add(c, ref c.lateSlot);
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            startQueue.Add(c);
        }
        runtime.Invoke(c, "OnEnable", static x => x.CallOnEnable());
    }

    public void Deactivate(Component c)
    {
        if (!c.live) return;
        c.live = false;
        FixedList.Remove(ref c.fixedSlot);
        UpdateList.Remove(ref c.updateSlot);
        LateList.Remove(ref c.lateSlot);
        c.StopAllRoutines();
        runtime.Invoke(c, "OnDisable", static x => x.CallOnDisable());
    }

    /// <summary>Runs Start for every component that went live since the last flush, in enable order.</summary>
    public void FlushStarts()
    {
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var c in startBatch)
            {
                c.startQueued = false;
                if (!c.live || c.started) continue; // disabled before it started: Start waits for the next enable
                c.started = true;
                runtime.Invoke(c, "Start", static x => x.CallStart());
            }
        }
    }

    public void RunFixed() => Run(FixedList, static c => c.CallFixedUpdate(), "FixedUpdate");
    public void RunUpdate() => Run(UpdateList, static c => c.CallUpdate(), "Update");
    public void RunLate() => Run(LateList, static c => c.CallLateUpdate(), "LateUpdate");

    private void Run(SlotList list, Action<Component> call, string what)
    {
        list.BeginIteration();
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || !c.live || !c.started) continue;
            runtime.Invoke(c, what, call);
        }
        list.EndIteration();
    }

    /// <summary>Which per-frame callbacks a component type overrides, looked up once per type.</summary>
    private readonly record struct Hooks(bool Fixed, bool Update, bool Late)
    {
        private static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

        public static Hooks Of(Type t) => Cache.GetOrAdd(t, static type => new Hooks(
            Overrides(type, "FixedUpdate"),
            Overrides(type, "Update"),
            Overrides(type, "LateUpdate")));

        private static bool Overrides(Type type, string method)
        {
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        }
    }
}

/// <summary>A list that tolerates removal during iteration: removed entries become holes until compacted.</summary>
internal enum SlotKind { Fixed, Update, Late }

internal sealed class SlotList(SlotKind kind)
{
    private Component?[] items = new Component?[64];
    private int count, holes, iterating;

    public int Count => count;
    public Component? this[int i] => items[i];

    public void Add(Component c, ref int slot)
    {
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        slot = count;
        items[count++] = c;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        items[slot] = null;
        holes++;
        slot = -1;
        if (iterating == 0) Compact();
    }

    public void BeginIteration() => iterating++;

    public void EndIteration()
    {
        if (--iterating == 0 && holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            items[w] = c;
            SetSlot(c, w);
            w++;
        }
        for (int i = w; i < count; i++) items[i] = null;
        count = w;
        holes = 0;
    }

    private void SetSlot(Component c, int index)
    {
        switch (kind)
        {
            case SlotKind.Fixed: c.fixedSlot = index; break;
            case SlotKind.Update: c.updateSlot = index; break;
            default: c.lateSlot = index; break;
        }
    }
}
