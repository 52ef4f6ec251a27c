/*
 * Checks how routines, iterator methods run by a component, are stepped, made to wait, nested and
 * stopped. Most tests call Make for a host that is already past its first frame, start a routine
 * on its Host component, advance frames and compare the Log that the routine and Update both write
 * to. A routine's first step runs inside StartRoutine, and later steps come after Update in a
 * frame, so the expected lists depend on both the start point and the number of frames.
 */
using System.Collections;

namespace Hopscape.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component
    {
        public List<string> Log = new();

        public IEnumerator Steps(string tag)
        {
            Log.Add(tag + ":0");
            yield return null;
            Log.Add(tag + ":1");
            yield return null;
            Log.Add(tag + ":2");
        }

        public IEnumerator Timed(float seconds)
        {
            yield return Wait.Seconds(seconds);
            Log.Add("waited");
        }

        public IEnumerator EndOfFrame()
        {
            Log.Add("eof:0");
            yield return Wait.EndOfFrame;
            Log.Add("eof:1");
        }

        protected override void Update() => Log.Add("update");

        // Same shape as a braking routine: first step reads, then once per frame lowers a value.
        public float Speed = 10;
        public IEnumerator Brake()
        {
            // Starting the routine already lowers Speed once, by 39 times the frame time: 0.78 at
            // 50 frames per second. After reaching 0 it yields once more, so it ends one frame
            // later than the speed does.
            float a = Math.Abs(Speed);
            while (a > 0)
            {
                a = Math.Max(0, Math.Abs(Speed) - 39 * Time.DeltaTime);
                Speed = a;
                yield return null;
            }
            Speed = 0;
        }
    }

    /// <summary>
    /// Runs one frame so that the component is awake and started, then clears the log so that tests
    /// see only their own entries. The caller owns the returned TestHost and must dispose it, hence
    /// the "using var _ = t" in the tests.
    /// </summary>
    private static (TestHost, Host) Make(float frame = 1f / 60)
    {
        var t = new TestHost(frame);
        var h = t.Scene.Create("H").AddComponent<Host>();
        t.Frame();
        h.Log.Clear();
        return (t, h);
    }

    [Fact]
    public void First_step_runs_at_once_and_later_steps_once_per_frame()
    {
        var (t, h) = Make();
        using var _ = t;
        h.StartRoutine(h.Steps("a"));
        Assert.Equal(new[] { "a:0" }, h.Log);
        t.Frame();
        Assert.Equal(new[] { "a:0", "update", "a:1" }, h.Log);
        t.Frame();
        Assert.Equal("a:2", h.Log[^1]);
        // The body ends right after logging a:2, in the same step, so the routine is already gone
        // from the count.
        Assert.Equal(0, h.RunningRoutineCount);
    }

    [Fact]
    public void A_routine_started_during_update_does_not_step_again_in_the_same_frame()
    {
        using var t = new TestHost();
        var starter = t.Scene.Create("S").AddComponent<Starter>();
        t.Frame();
        // The routine begins in Starter's Start, which comes before the update pass of this same
        // frame. The a:1 entry is missing because the routine's next step waits for the following
        // frame.
        Assert.Equal(new[] { "a:0", "update" }, starter.Target.Log);
    }

    private sealed class Starter : Component
    {
        public Host Target = null!;
        /// <summary>
        /// Adding the Host in Awake makes sure it exists by the time Start uses it.
        /// </summary>
        protected override void Awake() => Target = GameObject.AddComponent<Host>();
        protected override void Start() => Target.StartRoutine(Target.Steps("a"));
        protected override void Update() { }
    }

    [Fact]
    public void Restarting_a_braking_routine_in_the_same_frame_gives_two_steps()
    {
        // 50 frames per second: release at 10 units/s, two steps in the release frame → about 8.44,
        // then 0.78 less every frame until 0.
        var (t, h) = Make(1f / 50);
        using var _ = t;
        h.Speed = 10;
        // Nothing is running yet, so this stop has no effect; stopping by an unknown name is
        // allowed.
        h.StopRoutine("Brake");
        h.StartRoutine(h.Brake());
        // Stops the first copy but leaves its result, 10 - 0.78 = 9.22, in Speed. The second copy
        // reads that value and takes off another 0.78, giving 8.44.
        h.StopRoutine("Brake");
        h.StartRoutine(h.Brake());
        Assert.Equal(8.44f, h.Speed, 3);
        Assert.Equal(1, h.RunningRoutineCount);
        t.Frame();
        Assert.Equal(7.66f, h.Speed, 3);
        // From 7.66 the speed needs ten more frames to reach 0 and the routine one more to end, so
        // 20 frames leave room.
        t.Frames(20);
        Assert.Equal(0f, h.Speed);
        Assert.Equal(0, h.RunningRoutineCount);
    }

    [Fact]
    public void Waits_count_scaled_seconds_and_hold_while_paused()
    {
        var (t, h) = Make();
        using var _ = t;
        t.Runtime.Time.TimeScale = 0;
        h.StartRoutine(h.Timed(0.5f));
        // Ten seconds of frames at scale zero must not use up any of the half-second wait.
        t.Frames(600);
        Assert.DoesNotContain("waited", h.Log);
        t.Runtime.Time.TimeScale = 1;
        // 29 frames are 0.483 s and 31 are 0.517 s. The 30th, right at 0.5 s, is left unchecked
        // because float rounding could push it either way.
        t.Frames(29);
        Assert.DoesNotContain("waited", h.Log);
        t.Frames(2);
        Assert.Contains("waited", h.Log);
    }

    [Fact]
    public void Half_time_scale_doubles_a_wait()
    {
        var (t, h) = Make();
        using var _ = t;
        t.Runtime.Time.TimeScale = 0.5f;
        h.StartRoutine(h.Timed(0.5f));
        // At half scale a frame counts 1/120 s, so 59 frames give 0.492 s and 61 give 0.508 s.
        t.Frames(59);
        Assert.DoesNotContain("waited", h.Log);
        t.Frames(2);
        Assert.Contains("waited", h.Log);
    }

    [Fact]
    public void Several_copies_run_side_by_side_and_stop_by_name_stops_them_all()
    {
        var (t, h) = Make();
        using var _ = t;
        h.StartRoutine(h.Steps("a"));
        h.StartRoutine(h.Steps("b"));
        var other = h.StartRoutine(h.Timed(1), "timer");
        Assert.Equal(3, h.RunningRoutineCount);
        // Routines started without a name go by their iterator method's name, so this ends both
        // Steps copies. The timer was given a name of its own and goes on.
        h.StopRoutine("Steps");
        Assert.Equal(1, h.RunningRoutineCount);
        Assert.True(other.IsRunning);
        t.Frames(3);
        Assert.DoesNotContain("a:1", h.Log);
        Assert.DoesNotContain("b:1", h.Log);
    }

    [Fact]
    public void Stop_by_handle_stops_only_that_routine()
    {
        var (t, h) = Make();
        using var _ = t;
        var a = h.StartRoutine(h.Steps("a"));
        h.StartRoutine(h.Steps("b"));
        h.StopRoutine(a);
        t.Frame();
        Assert.Contains("b:1", h.Log);
        Assert.DoesNotContain("a:1", h.Log);
    }

    public static TheoryData<string> Stoppers => new() { "deactivate", "disable", "destroy" };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void Routines_end_when_their_component_stops(string how)
    {
        var (t, h) = Make();
        using var _ = t;
        h.StartRoutine(h.Timed(0.1f));
        switch (how)
        {
            case "deactivate": h.GameObject.SetActive(false); break;
            case "disable": h.Enabled = false; break;
            case "destroy": EngineObject.Destroy(h); break;
        }
        // Destroy takes effect at the end of this frame. The 0.1 s wait is longer than one frame,
        // so the routine is still waiting when its component stops.
        t.Frame();
        // Switching the component back on shows that the routine was ended and not merely held. A
        // destroyed component cannot come back, so that case is left out.
        if (how != "destroy") { h.GameObject.SetActive(true); h.Enabled = true; }
        t.Frames(30);
        Assert.DoesNotContain("waited", h.Log);
        Assert.Equal(0, h.RunningRoutineCount);
    }

    /// <summary>
    /// Pairs five kinds of wait with two moments of disabling, ten cases in all.
    /// </summary>
    public static TheoryData<string, string> DisableCases()
    {
        var d = new TheoryData<string, string>();
        foreach (var wait in new[] { "seconds", "real seconds", "next frame", "condition", "end of frame" })
            foreach (var when in new[] { "while it waits", "from its own routine" })
                d.Add(wait, when);
        return d;
    }

    /// <summary>Disabling a component (its object stays active) ends its routines for good; its neighbour's go on.</summary>
    [Theory]
    [MemberData(nameof(DisableCases))]
    public void Disabling_a_component_ends_its_routines_and_only_its_own(string wait, string when)
    {
        var (t, h) = Make();
        using var _ = t;
        var neighbour = h.GameObject.AddComponent<Host>();
        t.Frame();
        bool selfDisable = when == "from its own routine";
        IEnumerator Body(Host owner)
        {
            owner.Log.Add("began");
            // Runs during the first step, inside StartRoutine. The body still goes on to its yield
            // afterwards, so the engine has to drop a routine that hands back a wait after its
            // owner was disabled.
            if (selfDisable && owner == h) owner.Enabled = false;
            for (int i = 0; i < 3; i++)
            {
                yield return wait switch
                {
                    "seconds" => Wait.Seconds(0.05f),
                    "real seconds" => Wait.RealSeconds(0.05f),
                    "condition" => Wait.Until(() => true),
                    "end of frame" => Wait.EndOfFrame,
                    _ => null,
                };
                owner.Log.Add("resumed");
            }
        }
        h.StartRoutine(Body(h));
        neighbour.StartRoutine(Body(neighbour));
        if (!selfDisable) h.Enabled = false;
        t.Frames(3);
        h.Enabled = true;
        t.Frames(30);
        Assert.DoesNotContain("resumed", h.Log);
        Assert.Equal(0, h.RunningRoutineCount);
        // Shows that the waits themselves do finish: three of 0.05 s take 0.15 s, about nine
        // frames, well within the 33 that were run.
        Assert.Equal(3, neighbour.Log.Count(l => l == "resumed"));
    }

    [Fact]
    public void Starting_on_a_disabled_component_does_nothing_and_says_so()
    {
        var (t, h) = Make();
        using var _ = t;
        h.Enabled = false;
        var r = h.StartRoutine(h.Timed(0.05f));
        t.Frames(10);
        // A refused start still returns a handle, one that is not running, so callers need no null
        // check.
        Assert.False(r.IsRunning);
        Assert.Empty(h.Log);
        Assert.True(t.Log.Contains("not started"));
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_update_of_the_same_frame()
    {
        var (t, h) = Make();
        using var _ = t;
        h.StartRoutine(h.EndOfFrame());
        Assert.Equal(new[] { "eof:0" }, h.Log);
        t.Frame();
        Assert.Equal(new[] { "eof:0", "update", "eof:1" }, h.Log);
    }

    [Fact]
    public void Nested_routines_run_inline_and_the_outer_one_waits_for_them()
    {
        var (t, h) = Make();
        using var _ = t;
        IEnumerator Outer()
        {
            h.Log.Add("outer:0");
            yield return h.Steps("in");
            h.Log.Add("outer:1");
        }
        h.StartRoutine(Outer());
        Assert.Equal(new[] { "outer:0", "in:0" }, h.Log);
        t.Frames(2);
        // The outer routine resumes in the same step in which the inner one ends, so in:2 and
        // outer:1 share a frame.
        Assert.Equal(new[] { "outer:0", "in:0", "update", "in:1", "update", "in:2", "outer:1" }, h.Log);
    }

    [Fact]
    public void Starting_on_an_inactive_object_does_nothing_and_says_so()
    {
        var (t, h) = Make();
        using var _ = t;
        h.GameObject.SetActive(false);
        var r = h.StartRoutine(h.Steps("a"));
        Assert.False(r.IsRunning);
        Assert.Empty(h.Log);
        Assert.True(t.Log.Contains("not started"));
    }

    [Fact]
    public void A_countdown_counted_in_frames_drops_one_per_frame_and_holds_when_paused()
    {
        // tt = whole part of (tt - scaled frame time): one per frame for any 0 < dt < 1.
        var (t, h) = Make();
        using var _ = t;
        int tt = 60;
        var ticker = h.GameObject.AddComponent<Ticker>();
        // The cast drops the fraction: 60 - 0.0167 = 59.98 becomes 59. While paused the frame time
        // is 0, so 50 - 0 stays 50.
        ticker.OnTick = () => tt = (int)(tt - Time.DeltaTime);
        t.Frames(10);
        Assert.Equal(50, tt);
        t.Runtime.Time.TimeScale = 0;
        t.Frames(10);
        Assert.Equal(50, tt);
    }

    private sealed class Ticker : Component
    {
        [NotCopied] public Action? OnTick;
        protected override void Update() => OnTick?.Invoke();
    }
}
