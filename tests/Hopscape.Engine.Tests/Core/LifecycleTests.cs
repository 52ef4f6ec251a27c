/*
 * Pins down when an engine component's callbacks run and what a warm on/off toggle costs in
 * memory. Private components such as Recorder write their callbacks into a journal; a test builds
 * objects, puts them in the scene of a TestHost, steps that host frame by frame and compares the
 * journal with the expected order. Objects stay asleep until they join the scene, and destruction
 * waits for the end of a frame, so the place of each Frame() call decides what an assertion sees.
 * PooledToggleTests warms the engine up first and then measures the bytes allocated on the test's
 * own thread.
 */
using System.Collections;

namespace Hopscape.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>Writes every callback it receives into a shared journal.</summary>
    private sealed class Recorder : Component
    {
        public List<string> Journal = new();
        public string Id = "r";
        private void Note(string what) => Journal.Add($"{Id}.{what}");

        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        /// <summary>
        /// StartRoutine runs the routine up to its first yield before it returns, which is why
        /// Routine0 directly follows Start in the expected lists.
        /// </summary>
        protected override void Start() { Note("Start"); StartRoutine(Ticks()); }
        protected override void FixedUpdate() => Note("Fixed");
        protected override void Update() => Note("Update");
        protected override void LateUpdate() => Note("Late");
        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");

        /// <summary>
        /// Never finishes by itself, so a journal without further Routine entries means the engine
        /// ended or held the routine, not that it ran out.
        /// </summary>
        private IEnumerator Ticks()
        {
            Note("Routine0");
            while (true)
            {
                yield return null;
                Note("Routine");
            }
        }
    }

    [Fact]
    public void Callbacks_follow_the_documented_frame_order()
    {
        using var t = new TestHost();
        var go = new GameObject("A");
        var r = go.AddComponent<Recorder>();
        Assert.Empty(r.Journal); // detached: nothing runs yet

        t.Scene.Add(go);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, r.Journal);

        // Frame 1 at 1/60 s: no physics step is due yet (0.0167 < 0.02).
        r.Journal.Clear();
        t.Frame();
        Assert.Equal(new[] { "r.Start", "r.Routine0", "r.Update", "r.Late" }, r.Journal);

        // Frame 2: one physics step (0.033 s accumulated), then the frame callbacks and the routine.
        r.Journal.Clear();
        t.Frame();
        Assert.Equal(new[] { "r.Fixed", "r.Update", "r.Routine", "r.Late" }, r.Journal);

        r.Journal.Clear();
        go.SetActive(false);
        // This frame runs while the object is inactive, so an Update, Late or Routine entry
        // leaking through would show up in the journal.
        t.Frame();
        go.SetActive(true);
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable" }, r.Journal); // no Start again, no updates while inactive

        r.Journal.Clear();
        EngineObject.Destroy(go);
        Assert.Empty(r.Journal); // destroy waits for the end of the frame
        Assert.False(go.IsDestroyed);
        // The object is still live during this frame, so ordinary callbacks can be journalled
        // ahead of the teardown; the checks below therefore count from the end of the list.
        t.Frame();
        Assert.Equal("r.OnDisable", r.Journal[^2]);
        Assert.Equal("r.OnDestroy", r.Journal[^1]);
        Assert.True(go.IsDestroyed);
        Assert.True(go == null);
    }

    [Theory]
    [InlineData(60, 50)]   // 60 frames per second, 0.02 s steps: 50 steps in a second
    [InlineData(30, 50)]   // slower frames run more steps each
    [InlineData(120, 50)]  // faster frames skip steps
    public void Fixed_steps_keep_fifty_per_second_whatever_the_frame_rate(int fps, int expectedSteps)
    {
        using var t = new TestHost(1f / fps);
        var go = t.Scene.Create("A");
        var r = go.AddComponent<Recorder>();
        t.Frames(fps);
        int steps = r.Journal.Count(j => j == "r.Fixed");
        // Each case runs fps frames of 1/fps s, one second in all, and 1 / 0.02 = 50. One step
        // fewer is accepted because the summed float frame times can fall just short of the last
        // 0.02 s boundary.
        Assert.InRange(steps, expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void Time_scale_zero_stops_physics_steps_but_not_frame_updates()
    {
        using var t = new TestHost();
        var r = t.Scene.Create("A").AddComponent<Recorder>();
        // Gets Start out of the way and leaves about 0.0167 s accumulated. At scale zero nothing
        // is added to that, so the total stays below the 0.02 s a step needs.
        t.Frame();
        t.Runtime.Time.TimeScale = 0;
        r.Journal.Clear();
        t.Frames(30);
        Assert.DoesNotContain("r.Fixed", r.Journal);
        Assert.Equal(30, r.Journal.Count(j => j == "r.Update"));
        Assert.Equal(0f, t.Runtime.Time.FrameDeltaTime);
    }

    [Fact]
    public void Disabled_component_gets_Awake_but_not_Start_until_enabled()
    {
        using var t = new TestHost();
        var go = new GameObject("A");
        var r = go.AddComponent<Recorder>();
        // Switched off while still detached, so joining the scene brings Awake without OnEnable.
        r.Enabled = false;
        t.Scene.Add(go);
        t.Frames(2);
        Assert.Equal(new[] { "r.Awake" }, r.Journal);
        r.Enabled = true;
        t.Frame();
        // The third frame brings the total to 0.05 s, so a physics step is due here too, yet Start
        // and the routine's first step come ahead of it. Take(4) cuts off the frame callbacks that
        // follow.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Routine0" }, r.Journal.Take(4));
    }

    [Fact]
    public void Children_of_an_inactive_parent_stay_asleep_and_wake_with_it()
    {
        using var t = new TestHost();
        var parent = new GameObject("P");
        parent.SetActive(false);
        var child = new GameObject("C");
        var r = child.AddComponent<Recorder>();
        // The child's own active flag is still on; the inactive ancestor keeps it asleep, so
        // switching the parent alone is enough to wake it.
        child.Transform.SetParent(parent.Transform);
        t.Scene.Add(parent);
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(r.Journal);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, r.Journal);
    }

    private sealed class Deactivator : Component
    {
        public GameObject? Target;
        protected override void Update() => Target?.SetActive(false);
    }

    [Fact]
    public void An_object_deactivated_during_the_update_pass_gets_no_update_that_frame()
    {
        using var t = new TestHost();
        var victim = t.Scene.Create("Victim");
        var d = t.Scene.Create("D").AddComponent<Deactivator>();
        // Updates follow the order in which components were added, not the age of their objects.
        // With the recorder added first, r.Update would be journalled before the deactivator ran.
        var r = victim.AddComponent<Recorder>(); // registered after the deactivator
        d.Target = victim;
        t.Frame();
        Assert.DoesNotContain("r.Update", r.Journal);
        Assert.Contains("r.OnDisable", r.Journal);
    }

    [Fact]
    public void Destroyed_object_and_its_components_compare_equal_to_null()
    {
        using var t = new TestHost();
        var go = t.Scene.Create("A");
        var r = go.AddComponent<Recorder>();
        EngineObject.Destroy(go);
        Assert.False(go == null); // still there until the frame ends
        t.Frame();
        // EngineObject overloads ==, so a destroyed object equals null although the variable still
        // holds a reference.
        Assert.True(go == null);
        Assert.True(r == null);
        // Goes through the conversion to bool, which is false for a destroyed object.
        Assert.False(go);
        Assert.Null(t.Scene.Find("A"));
        // Operators are chosen by static type, so the comparison is repeated through a variable of
        // the base type.
        EngineObject? stale = r;
        Assert.True(stale == null);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object()
    {
        using var t = new TestHost();
        var go = t.Scene.Create("A");
        var r = go.AddComponent<Recorder>();
        EngineObject.Destroy(r);
        t.Frame();
        Assert.True(r == null);
        Assert.False(go == null);
        Assert.Null(go.GetComponent<Recorder>());
        // The C# object outlives its engine side: r equals null by the overloaded operator, yet
        // its journal can still be read. The ! only quiets the compiler's null analysis.
        Assert.Equal("r.OnDestroy", r!.Journal[^1]);
    }

    [Fact]
    public void Components_added_at_run_time_wake_at_once_and_start_before_their_first_update()
    {
        using var t = new TestHost();
        var go = t.Scene.Create("A");
        t.Frame();
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, r.Journal);
        t.Frame();
        // Index 2 is the first entry this frame writes. A physics step is due in the second frame
        // (0.033 s), so finding r.Start here shows that Start also precedes FixedUpdate.
        Assert.Equal("r.Start", r.Journal[2]);
        Assert.True(r.Journal.IndexOf("r.Start") < r.Journal.IndexOf("r.Update"));
    }

    /// <summary>
    /// Ways to lose the live state between OnEnable and Start. The test performs the first three
    /// itself; Spawner and OffOnWake perform the last two.
    /// </summary>
    public enum SwitchOff { Component, Object, Parent, FromAnotherComponentsUpdate, FromAwakeOnTheSameObject }

    /// <summary>Adds a Recorder in its Update (once) and, if told, switches it off straight away.</summary>
    private sealed class Spawner : Component
    {
        public bool SwitchItOff;
        public Recorder? Made;

        protected override void Update()
        {
            // A plain reference test, unlike ==, so a recorder that has since been destroyed still
            // counts as made and no second one is added.
            if (Made is not null) return;
            Made = GameObject.AddComponent<Recorder>();
            // On a live object AddComponent has already run Awake and OnEnable, so this gives
            // OnDisable while Start is still pending.
            if (SwitchItOff) Made.Enabled = false;
        }
    }

    /// <summary>Switches the recorder on its object off as it wakes.</summary>
    private sealed class OffOnWake : Component
    {
        /// <summary>
        /// Depends on component order: the recorder must be added before this component. Otherwise
        /// it would be switched off before its OnEnable, and the test's check for OnDisable would
        /// fail.
        /// </summary>
        protected override void Awake()
        {
            if (GetComponent<Recorder>() is { } r) r.Enabled = false;
        }
    }

    [Theory]
    [InlineData(SwitchOff.Component)]
    [InlineData(SwitchOff.Object)]
    [InlineData(SwitchOff.Parent)]
    [InlineData(SwitchOff.FromAnotherComponentsUpdate)]
    [InlineData(SwitchOff.FromAwakeOnTheSameObject)]
    public void A_component_switched_off_after_going_live_but_before_its_first_Start_never_starts_until_it_is_back(SwitchOff how)
    {
        using var t = new TestHost();
        var parent = t.Scene.Create("P");
        var go = new GameObject("A");
        go.Transform.SetParent(parent.Transform);
        Recorder r;
        Action backOn;
        // Whatever the case, the switch leaves r awake but not started, and backOn holding the
        // action that undoes that particular switch-off, so the checks after it are shared.
        switch (how)
        {
            case SwitchOff.FromAnotherComponentsUpdate:
                var spawner = go.AddComponent<Spawner>();
                spawner.SwitchItOff = true;
                t.Frame(); // Start flush before the late update finds the new one switched off
                r = spawner.Made!;
                backOn = () => r.Enabled = true;
                break;
            case SwitchOff.FromAwakeOnTheSameObject:
                // Both components are added while the object is asleep, so they wake in a single
                // pass, in the order they were added.
                go.SetActive(false);
                r = go.AddComponent<Recorder>();
                go.AddComponent<OffOnWake>();
                go.SetActive(true); // the recorder wakes first and goes live, then the other switches it off
                backOn = () => r.Enabled = true;
                break;
            default:
                r = go.AddComponent<Recorder>(); // live at once: awake, enabled, waiting for Start
                Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, r.Journal);
                GameObject target = how == SwitchOff.Object ? go : parent;
                if (how == SwitchOff.Component) r.Enabled = false;
                else target.SetActive(false);
                backOn = how == SwitchOff.Component ? () => r.Enabled = true : () => target.SetActive(true);
                break;
        }
        // Proves the recorder really had gone live. Without this, the checks for a missing Start
        // would also pass on a component that never woke.
        Assert.Contains("r.OnDisable", r.Journal);
        t.Frames(3);
        Assert.DoesNotContain("r.Start", r.Journal);
        Assert.DoesNotContain("r.Update", r.Journal);

        backOn();
        t.Frames(2);
        // Exactly one Start after two frames: the pending Start is neither lost by the switch-off
        // nor queued twice by the return.
        Assert.Single(r.Journal, "r.Start");
        Assert.True(r.Journal.IndexOf("r.Start") < r.Journal.IndexOf("r.Update"));
    }

    [Fact]
    public void Search_in_children_is_depth_first_and_skips_inactive_objects()
    {
        using var t = new TestHost();
        var root = new GameObject("root");
        // Id takes the object's name so that a search result reads as a list of names. The root
        // gets no recorder and so cannot appear in the results.
        GameObject Child(GameObject parent, string name, bool active = true)
        {
            var c = new GameObject(name);
            c.AddComponent<Recorder>().Id = name;
            c.SetActive(active);
            c.Transform.SetParent(parent.Transform);
            return c;
        }
        var a = Child(root, "a");
        Child(a, "a1");
        Child(root, "b", active: false);
        Child(root, "c");
        t.Scene.Add(root);

        var ids = root.GetComponentsInChildren<Recorder>().Select(r => r.Id);
        // a1 comes before c because the subtree of a is finished before its next sibling; a
        // breadth-first search would give a, c, a1.
        Assert.Equal(new[] { "a", "a1", "c" }, ids);
        var all = root.GetComponentsInChildren<Recorder>(includeInactive: true).Select(r => r.Id);
        Assert.Equal(new[] { "a", "a1", "b", "c" }, all);
        var bare = new GameObject("bare");
        bare.Transform.SetParent(a.Transform);
        // The search climbs from bare, which has no recorder, to the nearest ancestor that has
        // one. a1 is a sibling, so it is not considered.
        Assert.Equal("a", bare.GetComponentInParent<Recorder>()!.Id);
    }
}

/// <summary>
/// Each test reads the per-thread allocation counter before and after the measured calls and
/// asserts after the second reading, so neither the assertions nor other threads add to the figure.
/// </summary>
public class PooledToggleTests
{
    private sealed class Ticker : Component
    {
        public int Enables;
        protected override void OnEnable() => Enables++;
        /// <summary>
        /// Does nothing, but gives the type an Update callback, so the toggled component is one
        /// that takes part in the update pass.
        /// </summary>
        protected override void Update() { }
    }

    [Fact]
    public void Switching_a_pooled_object_on_and_off_allocates_nothing_once_warm()
    {
        using var t = new TestHost();
        var go = t.Scene.Create("Puff");
        var child = new GameObject("Sprite");
        child.AddComponent<Ticker>();
        child.Transform.SetParent(go.Transform);
        var tick = go.AddComponent<Ticker>();
        // Ten rounds let one-time costs, such as JIT compilation and list growth, fall before the
        // measurement. The frame in each round lets Start and the frame passes run as well.
        for (int i = 0; i < 10; i++) { go.SetActive(false); go.SetActive(true); t.Frame(); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) { go.SetActive(false); go.SetActive(true); }
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, used);
        // 1 from joining a live object, 10 from the warm-up rounds and 200 from the measured ones.
        Assert.Equal(211, tick.Enables);
    }

    // Tests and worker threads share the process: a warm toggle must not depend on what other
    // threads take from a shared pool. Here one keeps renting arrays of the sizes the toggle copies into.
    [Fact]
    public void A_nested_toggle_allocates_nothing_while_another_thread_drains_the_shared_array_pool()
    {
        using var t = new TestHost();
        var root = t.Scene.Create("Root");
        var parent = root;
        // Builds the chain Root, Level0, Level1, Level2 with two tickers on each level below the
        // root, so one toggle of the root has to walk nested objects with several components each.
        for (int depth = 0; depth < 3; depth++)
        {
            var kid = new GameObject("Level" + depth);
            kid.AddComponent<Ticker>();
            kid.AddComponent<Ticker>();
            kid.Transform.SetParent(parent.Transform);
            parent = kid;
        }
        for (int i = 0; i < 10; i++) { root.SetActive(false); root.SetActive(true); t.Frame(); }

        using var stop = new CancellationTokenSource();
        var drainer = new Thread(() =>
        {
            // Rented arrays are kept and not returned, which keeps emptying the pool. Clearing
            // past 4096 entries bounds the memory held; the dropped arrays go to the garbage
            // collector, not back to the pool.
            var held = new List<object>();
            while (!stop.IsCancellationRequested)
            {
                held.Add(System.Buffers.ArrayPool<Component>.Shared.Rent(8));
                held.Add(System.Buffers.ArrayPool<Transform>.Shared.Rent(8));
                if (held.Count > 4096) held.Clear();
            }
        }) { IsBackground = true };
        drainer.Start();
        try
        {
            // Gives the drainer time to get going before the measurement begins.
            Thread.Sleep(20);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 500; i++) { root.SetActive(false); root.SetActive(true); }
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, used);
        }
        finally
        {
            // Runs even when the assertion throws, so the thread, whose loop reads stop, has ended
            // before stop is disposed.
            stop.Cancel();
            drainer.Join();
        }
    }

    // Used by this test alone: its callbacks have never been looked up when the object is shown.
    private sealed class ShownLater : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
        protected override void LateUpdate() { }
    }

    /// <summary>A window built hidden at load and opened mid-play: which callbacks its types have is known from the build.</summary>
    [Fact]
    public void Showing_an_object_built_hidden_allocates_nothing_though_its_type_was_never_live()
    {
        using var t = new TestHost();
        // Warms the shared frame code with a different type, so that what remains to be measured
        // is the first showing of ShownLater.
        t.Scene.Create("Live").AddComponent<Ticker>();
        var window = t.Scene.Create("Window");
        window.SetActive(false);
        // Added under an inactive object, so it sleeps through the three frames and none of its
        // callbacks has run before the measurement.
        var c = window.AddComponent<ShownLater>();
        t.Frames(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The measured stretch covers waking the object and its first two full frames, not just
        // the switch.
        window.SetActive(true);
        t.Frames(2);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(2, c.Updates);
        Assert.Equal(0, used);
    }
}
