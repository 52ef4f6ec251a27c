/*
 * Runs animator controllers written as small JSON texts on a headless host and checks which state,
 * sprite and event calls come out after an exact number of host frames. Parse turns a text into a
 * controller, with S and Sheet standing behind it as the sprite lookups, and Make puts the
 * controller on an object beside a renderer and a Listener that writes down its calls. Tests then
 * set parameters, step the host and compare. Parameters set between steps take effect in the next
 * host frame, so the frame counts follow from clip fps and the host's frame time. The last tests
 * cover event allocations, controller errors and loading from a folder.
 */
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Hosting;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.Animation;

/// <summary>
/// xUnit makes a new instance for each test case, so each one starts with its own host, scene and
/// logger. The exact warning and error counts asserted below depend on that.
/// </summary>
public class AnimatorTests : IDisposable
{
    // 60 frames a second; clips at 10 fps change frame every 6 host frames.
    private readonly HeadlessHost host = new(new RuntimeOptions { RethrowCallbackErrors = true, Logger = new Logger(writeToStderr: false) });
    /// <summary>
    /// One white pixel serves as the image for every sprite made here, because the tests tell
    /// sprites apart by name alone.
    /// </summary>
    private static readonly PixelImage Img = new("img", 1, 1, new[] { Color.White });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Accepts any name, so a controller text can list frames such as "i0" or "x" without there
    /// being an image for them.
    /// </summary>
    private static Sprite S(string name) => new(name, Img, new Rectangle(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 16);

    /// <summary>
    /// Only "walk" has cells, walk/0 to walk/3; another name gives an empty list. The malformed
    /// range case further down relies on there being exactly 4.
    /// </summary>
    private static List<Sprite> Sheet(string name) =>
        name == "walk" ? Enumerable.Range(0, 4).Select(i => S($"walk/{i}")).ToList() : new List<Sprite>();

    private static AnimatorController Parse(string json) => AnimatorController.Parse("test", json, S, Sheet);

    /// <summary>
    /// At 10 fps and 60 host frames a second, one pass of idle takes 12 host frames, run 24, hit 18
    /// and recover 6. The frame counts in the tests come from these lengths, so a change to the
    /// frames or fps here shifts them.
    /// </summary>
    private const string Hero = """
        {
          "parameters": { "Run": "bool", "Hit": "trigger" },
          "default": "idle",
          "states": {
            "idle": { "frames": ["i0", "i1"], "fps": 10, "loop": true },
            "run": { "sheet": "walk", "fps": 10, "loop": true,
                     "events": [ { "frame": 0, "call": "Step", "int": 7 }, { "frame": 2, "call": "Say", "string": "mid" } ] },
            "hit": { "frames": ["h0", "h1", "h2"], "fps": 10, "loop": false, "events": [ { "frame": 2, "call": "Ouch", "float": 0.5 } ] },
            "recover": { "frames": ["r0"], "fps": 10, "loop": false }
          },
          "transitions": [
            { "from": "any", "to": "hit", "when": ["Hit"] },
            { "from": "hit", "to": "recover", "exitTime": 1 },
            { "from": "recover", "to": "idle", "exitTime": 0 },
            { "from": "idle", "to": "run", "when": ["Run"] },
            { "from": "run", "to": "idle", "when": ["!Run"] }
          ]
        }
        """;

    /// <summary>
    /// Records calls as text in the order they arrive, so one comparison checks method, argument
    /// and order. The methods differ in access on purpose of coverage: events have to reach
    /// private, internal and public ones, with an int, string or float argument or none.
    /// </summary>
    private sealed class Listener : Component
    {
        public readonly List<string> Calls = new();
        private void Step(int foot) => Calls.Add($"Step {foot}");
        public void Say(string s) => Calls.Add($"Say {s}");
        internal void Ouch(float f) => Calls.Add($"Ouch {f}");
        public void Finish() => Calls.Add("Finish");
    }

    /// <summary>
    /// The controller is set before the object joins the scene, and the default state's first
    /// sprite can be read straight away, before any host frame has run.
    /// </summary>
    private (Animator Anim, SpriteRenderer Renderer, Listener Events) Make(string json = Hero)
    {
        var go = new GameObject("hero");
        var r = go.AddComponent<SpriteRenderer>();
        var l = go.AddComponent<Listener>();
        var a = go.AddComponent<Animator>();
        a.Controller = Parse(json);
        host.Runtime.Scenes.Active.Add(go);
        return (a, r, l);
    }

    [Fact]
    public void PlaysTheDefaultStateAndLoops()
    {
        var (a, r, _) = Make();
        Assert.Equal("idle", a.CurrentStateName);
        Assert.Equal("i0", r.Sprite!.Name);
        host.RunFrames(6);
        Assert.Equal("i1", r.Sprite!.Name);
        host.RunFrames(6);
        Assert.Equal("i0", r.Sprite!.Name);
        // Twelve host frames are 0.2 s, the full length of the two-frame clip, so the time reads 1
        // even though the picture has already wrapped round to i0.
        Assert.Equal(1f, a.NormalizedTime, 3);
    }

    [Fact]
    public void BoolTransitionsBothWaysAndEventsCallMethodsWithTheirArguments()
    {
        var (a, r, l) = Make();
        a.SetBool("Run", true);
        host.RunFrame();
        Assert.Equal("run", a.CurrentStateName);
        Assert.Equal("walk/0", r.Sprite!.Name);
        Assert.Empty(l.Calls); // frame-0 events fire on the next advance
        // Frame 2 of the walk starts 0.2 s in, which is 12 host frames, and the 13th leaves room
        // for rounding. A pass lasts 24, so the frame 0 event cannot come a second time.
        host.RunFrames(13);
        // private Step(int) at frame 0, public Say(string) at frame 2.
        Assert.Equal(new[] { "Step 7", "Say mid" }, l.Calls);
        a.SetBool("Run", false);
        host.RunFrame();
        Assert.Equal("idle", a.CurrentStateName);
    }

    /// <summary>
    /// A trigger stays set until a transition uses it or it is reset. Resetting it before the next
    /// host frame must leave no trace, and setting it again must still work.
    /// </summary>
    [Fact]
    public void ATriggerResetBeforeTheFrameFiresNothing()
    {
        var (a, _, _) = Make();
        host.RunFrame();
        a.SetTrigger("Hit");
        a.ResetTrigger("Hit");
        Assert.False(a.IsTriggerSet("Hit"));
        host.RunFrames(3);
        Assert.Equal("idle", a.CurrentStateName);
        a.SetTrigger("Hit");
        host.RunFrame();
        Assert.Equal("hit", a.CurrentStateName);
    }

    [Fact]
    public void TriggerIsUsedOnceAndExitTimesChainBackToIdle()
    {
        var (a, r, l) = Make();
        a.SetBool("Run", true);
        host.RunFrame();
        a.SetTrigger("Hit");
        host.RunFrame();
        Assert.Equal("hit", a.CurrentStateName); // from any state
        Assert.False(a.IsTriggerSet("Hit"));
        // Frame h2 begins 0.2 s in, so 12 frames reach it along with its event. The clip ends at
        // 0.3 s, and the 6 frames run further down complete those 18 and let exitTime 1 fire.
        host.RunFrames(12);
        Assert.Equal("h2", r.Sprite!.Name);
        Assert.Contains("Ouch 0.5", l.Calls);
        Assert.Equal("hit", a.CurrentStateName); // a one-pass clip of 0.3 s holds its last frame until the exit time
        host.RunFrames(6);
        Assert.Equal("recover", a.CurrentStateName);
        // Recover leaves at exitTime 0, so a single host frame is enough although its clip lasts
        // 6. Only one transition is taken per host frame here, which is why idle can be seen
        // before run.
        host.RunFrame();
        // Run is still set, so idle goes straight on to run in the next advance.
        Assert.Equal("idle", a.CurrentStateName);
        host.RunFrame();
        Assert.Equal("run", a.CurrentStateName);
    }

    [Fact]
    public void LoopingExitTimeFiresOncePerPassAtThatPoint()
    {
        // No "default" is given, so the first state listed, spin, is the one that plays. Its four
        // frames last 0.4 s, or 24 host frames a pass.
        var (a, _, _) = Make("""
            {
              "parameters": { "Go": "bool" },
              "states": {
                "spin": { "frames": ["a", "b", "c", "d"], "fps": 10, "loop": true },
                "done": { "frames": ["x"], "fps": 10 }
              },
              "transitions": [ { "from": "spin", "to": "done", "when": ["Go"], "exitTime": 0.5 } ]
            }
            """);
        host.RunFrames(5);
        a.SetBool("Go", true); // the 0.5 point of the first pass is 0.2 s in, at host frame 12
        host.RunFrames(6);
        Assert.Equal("spin", a.CurrentStateName);
        host.RunFrames(1);
        Assert.Equal("done", a.CurrentStateName);

        // Set too late in a pass, it waits for the same point of the next pass.
        a.Rebind();
        // Rebind has put spin back at time 0 and cleared Go. Frame 15 is past the exit point at
        // 12, so the next one is 24 + 12 = 36: at 15 + 20 = 35 the state is still spin, and 6 more
        // frames carry it over.
        host.RunFrames(15);
        a.SetBool("Go", true);
        host.RunFrames(20);
        Assert.Equal("spin", a.CurrentStateName);
        host.RunFrames(6);
        Assert.Equal("done", a.CurrentStateName);
    }

    [Fact]
    public void DisablingFreezesAndEnablingRestartsWithDefaults()
    {
        var (a, r, _) = Make();
        a.SetBool("Run", true);
        // The first frame only enters run; the other 7 make about 0.117 s, which falls in the
        // second clip frame, walk/1.
        host.RunFrames(8);
        Assert.Equal("walk/1", r.Sprite!.Name);
        a.Enabled = false;
        host.RunFrames(30);
        Assert.Equal("walk/1", r.Sprite!.Name);
        Assert.Equal("run", a.CurrentStateName);
        // Enabling restarts at once, with no host frame between, and the parameters go back to
        // their defaults too. Had Run stayed set, the frames run below would lead into run again.
        a.Enabled = true;
        Assert.Equal("idle", a.CurrentStateName);
        Assert.Equal("i0", r.Sprite!.Name);
        Assert.False(a.GetBool("Run"));
        host.RunFrames(3);
        Assert.Equal("idle", a.CurrentStateName);
    }

    [Fact]
    public void RebindAndSwappingTheControllerGoToTheDefaultState()
    {
        var (a, r, _) = Make();
        a.SetBool("Run", true);
        host.RunFrames(20);
        a.Rebind();
        Assert.Equal(("idle", 0, false), (a.CurrentStateName, a.CurrentFrame, a.GetBool("Run")));
        a.SetBool("Run", true);
        host.RunFrames(3);
        // Here "default" names the second state, so the swap must follow that key and not the
        // listing order.
        a.Controller = Parse("""{ "default": "b", "states": { "a": { "frames": ["a0"] }, "b": { "frames": ["b0", "b1"] } } }""");
        Assert.Equal("b", a.CurrentStateName);
        Assert.Equal("b0", r.Sprite!.Name);
        a.SetBool("Run", false); // no such parameter in the new controller: reported once, ignored
        a.SetBool("Run", false);
        Assert.Equal(1, host.Runtime.Logger.WarningCount);
        Assert.True(host.Runtime.Logger.Contains("has no parameter 'Run'"));
    }

    [Fact]
    public void SeveralFramesPassedInOneAdvanceFireTheirEventsInOrder()
    {
        // The frame 0 event is listed last but must be called first: order follows the clip's
        // frames, not the text.
        var (_, r, l) = Make("""
            { "states": { "s": { "frames": ["0", "1", "2"], "fps": 60, "loop": true,
              "events": [ { "frame": 1, "call": "Say", "string": "one" }, { "frame": 2, "call": "Say", "string": "two" }, { "frame": 0, "call": "Finish" } ] } } }
            """);
        host.FrameSeconds = 2.2f / 60; // 2.2 clip frames per host frame
        host.RunFrame();
        Assert.Equal(new[] { "Finish", "Say one", "Say two" }, l.Calls);
        // The first advance covers clip positions 0 to 2.2 and fires frames 0, 1 and 2. This one
        // goes from 2.2 to 4.4, passing 3 (frame 0 again) and 4 (frame 1), so it adds two calls
        // and leaves "1" showing.
        host.RunFrame();
        Assert.Equal(new[] { "Finish", "Say one", "Say two", "Finish", "Say one" }, l.Calls);
        Assert.Equal("1", r.Sprite!.Name);
    }

    [Fact]
    public void EventWithoutReceiverIsReportedOnceAndEventsCanDisableTheirAnimator()
    {
        var go = new GameObject("x");
        go.AddComponent<SpriteRenderer>();
        var stopper = go.AddComponent<Stopper>();
        var a = go.AddComponent<Animator>();
        a.Controller = Parse("""{ "states": { "s": { "frames": ["0", "1"], "fps": 60, "events": [ { "frame": 0, "call": "Nobody" }, { "frame": 1, "call": "Stop" } ] } } }""");
        host.Runtime.Scenes.Active.Add(go);
        // The event with no receiver gives one warning and does not hold up the next. Stop then
        // disables the animator from inside its own event, and Count stays at 1 for the rest of
        // the run.
        host.RunFrames(3);
        Assert.False(a.Enabled);
        Assert.Equal(1, stopper.Count);
        Assert.Equal(1, host.Runtime.Logger.WarningCount);
        Assert.True(host.Runtime.Logger.Contains("animation event 'Nobody'"));
    }

    /// <summary>
    /// Both events of "a" sit on frame 0, and the first one plays "b". The second must then be
    /// dropped, so "a" never appears in the calls, while the events of "b" run as usual.
    /// </summary>
    [Fact]
    public void AnEventThatChangesStateEndsTheOldStatesEventsForThatFrame()
    {
        var go = new GameObject("x");
        go.AddComponent<SpriteRenderer>();
        var jumper = go.AddComponent<Jumper>();
        var a = go.AddComponent<Animator>();
        a.Controller = Parse("""
            { "states": {
                "a": { "frames": ["0"], "events": [ { "frame": 0, "call": "Go" }, { "frame": 0, "call": "Log", "string": "a" } ] },
                "b": { "frames": ["0", "1"], "events": [ { "frame": 1, "call": "Log", "string": "b" } ] } } }
            """);
        host.Runtime.Scenes.Active.Add(go);
        host.RunFrames(12);
        Assert.Equal("b", a.CurrentStateName);
        Assert.Equal(new[] { "go", "b" }, jumper.Calls);
    }

    private sealed class Jumper : Component
    {
        public readonly List<string> Calls = new();
        private void Go() { Calls.Add("go"); GetComponent<Animator>()!.Play("b"); }
        private void Log(string s) => Calls.Add(s);
    }

    private sealed class Stopper : Component
    {
        public int Count;
        private void Stop() { Count++; GetComponent<Animator>()!.Enabled = false; }
    }

    [Fact]
    public void PausedTimeHoldsTheFrameUnlessTheAnimatorUsesUnscaledTime()
    {
        var (a, r, _) = Make();
        host.Runtime.Time.TimeScale = 0;
        host.RunFrames(10);
        Assert.Equal("i0", r.Sprite!.Name);
        a.UseUnscaledTime = true;
        // Six frames reach i1 only if the 10 paused ones were not saved up. Counting them would
        // make 16 frames, about 0.267 s, which wraps back to i0.
        host.RunFrames(6);
        Assert.Equal("i1", r.Sprite!.Name);
    }

    /// <summary>
    /// The copy shares the controller, but has its own parameters, state and renderer: setting Run
    /// on one leaves the other in idle.
    /// </summary>
    [Fact]
    public void ACopyAnimatesOnItsOwn()
    {
        var (a, r, _) = Make();
        var copy = EngineObject.Instantiate(a.GameObject);
        var ca = copy.GetComponent<Animator>()!;
        a.SetBool("Run", true);
        host.RunFrame();
        Assert.Equal("run", a.CurrentStateName);
        Assert.Equal("idle", ca.CurrentStateName);
        Assert.Same(a.Controller, ca.Controller);
        Assert.Equal("i0", copy.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal("walk/0", r.Sprite!.Name);
    }

    /// <summary>
    /// The act clip lasts 12 host frames, with events on its first and second frame, then goes back
    /// to rest. One trigger therefore gives exactly one Hit and one Step(2).
    /// </summary>
    private const string Sting = """
        {
          "parameters": { "Go": "trigger" },
          "default": "rest",
          "states": {
            "rest": { "frames": ["r0"], "fps": 10, "loop": true },
            "act": { "frames": ["a0", "a1"], "fps": 10, "loop": false,
                     "events": [ { "frame": 0, "call": "Hit" }, { "frame": 1, "call": "Step", "int": 2 } ] }
          },
          "transitions": [ { "from": "rest", "to": "act", "when": ["Go"] }, { "from": "act", "to": "rest", "exitTime": 1 } ]
        }
        """;

    /// <summary>
    /// Keeps plain counters instead of a list of strings, since its own calls must not allocate
    /// while memory is being measured. Steps adds up the argument, so 2 also shows that the right
    /// value arrived.
    /// </summary>
    private sealed class Stinger : Component
    {
        public int Hits, Steps;
        private void Hit() => Hits++;
        private void Step(int n) => Steps += n;
    }

    /// <summary>
    /// A state's first events cost nothing once the object is built, however it was built: with the
    /// receiver added after the controller, shown at once or later, or a copy made at load. (Their
    /// receivers are found at the end of the frame that built them, not on the first event.)
    /// </summary>
    [Theory]
    [InlineData("shown at once")]
    [InlineData("built hidden, shown later")]
    [InlineData("a copy made at load, shown later")]
    public void A_states_first_events_allocate_nothing_once_the_object_is_built(string how)
    {
        Make(); // another animator already playing, as in any level
        var go = new GameObject("bee");
        if (how != "shown at once") go.SetActive(false);
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<Animator>().Controller = Parse(Sting);
        go.AddComponent<Stinger>();
        host.Runtime.Scenes.Active.Add(go);
        // The hidden object runs for a frame before it is copied, and from here on go means the
        // inactive copy, so the measured part below works on that one.
        if (how.StartsWith("a copy", StringComparison.Ordinal))
        {
            host.RunFrame();
            go = EngineObject.Instantiate(go, active: false);
        }
        // These frames let the receivers be found before measuring starts. The components are
        // looked up before it too, so neither cost is counted.
        host.RunFrames(3);
        var a = go.GetComponent<Animator>()!;
        var stinger = go.GetComponent<Stinger>()!;

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Does nothing for the object that is already visible; for the two hidden ones it makes
        // showing them part of what is measured.
        go.SetActive(true);
        host.RunFrame();
        a.SetTrigger("Go");
        host.RunFrames(20);
        // Read before the assertions, because they allocate memory of their own on this thread.
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((1, 2), (stinger.Hits, stinger.Steps));
        Assert.Equal("rest", a.CurrentStateName);
        Assert.Equal(0, used);
    }

    /// <summary>A receiver added after the first events were bound still gets the later ones.</summary>
    [Fact]
    public void A_receiver_added_after_the_object_was_built_gets_the_events()
    {
        var go = new GameObject("bee");
        go.AddComponent<SpriteRenderer>();
        var a = go.AddComponent<Animator>();
        a.Controller = Parse(Sting);
        host.Runtime.Scenes.Active.Add(go);
        host.RunFrames(2);
        var stinger = go.AddComponent<Stinger>();
        a.SetTrigger("Go");
        // The first frame enters act and its second clip frame comes 6 later, so 12 are enough for
        // both events.
        host.RunFrames(12);
        Assert.Equal((1, 2), (stinger.Hits, stinger.Steps));
    }

    /// <summary>
    /// Each row has one mistake and a piece of the message that must name it. Transitions are
    /// counted from 1 in messages, but event frames from 0, so frame 3 is refused in a one-frame
    /// clip. Rows with an empty clip rely on their own mistake being the one reported.
    /// </summary>
    [Theory]
    [InlineData("[]", "one JSON object")]
    [InlineData("{ \"states\": {} }", "'states' is empty")]
    [InlineData("{ }", "'states' (an object of state name: clip) is missing")]
    [InlineData("{ \"states\": { \"a\": {} }, \"extra\": 1 }", "unknown key 'extra'")]
    [InlineData("{ \"parameters\": { \"p\": \"int\" }, \"states\": { \"a\": {} } }", "parameter 'p' must be \"bool\" or \"trigger\"")]
    [InlineData("{ \"default\": \"b\", \"states\": { \"a\": {} } }", "default state 'b' is not among the states")]
    [InlineData("{ \"states\": { \"a\": { \"fps\": 0 } } }", "state 'a': 'fps' must be a number above 0")]
    [InlineData("{ \"states\": { \"a\": { \"sheet\": \"walk\", \"range\": [2, 9] } } }", "range [2, 9] is outside the 4 cells of 'walk'")]
    [InlineData("{ \"states\": { \"a\": { \"frames\": [\"x\"], \"events\": [ { \"frame\": 3, \"call\": \"F\" } ] } } }", "event 'F' at frame 3, but the clip has 1 frames")]
    [InlineData("{ \"states\": { \"a\": { \"frames\": [\"x\"], \"events\": [ { \"frame\": 0 } ] } } }", "an event needs 'call'")]
    [InlineData("{ \"states\": { \"a\": { \"frames\": [\"x\"], \"events\": [ { \"call\": \"F\", \"int\": 1, \"string\": \"s\" } ] } } }", "at most one argument")]
    [InlineData("{ \"states\": { \"a\": {} }, \"transitions\": [ { \"from\": \"a\", \"to\": \"b\", \"exitTime\": 1 } ] }", "transition 1: no state 'b' to go to")]
    [InlineData("{ \"states\": { \"a\": {} }, \"transitions\": [ { \"from\": \"a\", \"to\": \"a\" } ] }", "transition 1: needs conditions")]
    [InlineData("{ \"states\": { \"a\": {} }, \"transitions\": [ { \"from\": \"a\", \"to\": \"a\", \"when\": [\"Q\"] } ] }", "unknown parameter 'Q'")]
    [InlineData("{ \"parameters\": { \"T\": \"trigger\" }, \"states\": { \"a\": {} }, \"transitions\": [ { \"from\": \"any\", \"to\": \"a\", \"when\": [\"!T\"] } ] }", "trigger 'T' cannot be negated")]
    [InlineData("{ \"states\": { \"a\": {} } ", "not valid JSON")]
    public void MalformedControllersSayWhatIsWrong(string json, string fragment)
    {
        // Assert.Throws wants exactly this type, so text that is not JSON at all must surface as
        // the same exception as a wrong key.
        var ex = Assert.Throws<AnimatorFormatException>(() => Parse(json));
        Assert.Contains(fragment, ex.Message);
    }

    /// <summary>
    /// The three errors are one each for the broken, the absent and the escaping name; the second
    /// request for "broken" must give null again without a new entry. The broken file is valid
    /// JSON, so its error has to come from the controller checks.
    /// </summary>
    [Fact]
    public void LibraryReportsAMissingOrBrokenFileOnceAndGivesNull()
    {
        using var folder = new Rendering.SpriteFolder();
        File.WriteAllText(Path.Combine(folder.Root, "broken.json"), "{ \"states\": 3 }");
        var lib = new AnimationLibrary(folder.Root, new SpriteLibrary(folder.Root, host.Runtime.Logger));
        Assert.Null(lib.Get("broken"));
        Assert.Null(lib.Get("broken"));
        Assert.Null(lib.Get("absent"));
        Assert.Null(lib.Get("../escape"));
        var errors = host.Runtime.Logger.Recent.Where(r => r.Level == LogLevel.Error).Select(r => r.Message).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Contains("broken.json") && e.Contains("'states'"));
        Assert.Contains(errors, e => e.Contains("'absent'") && e.Contains("does not exist"));
        Assert.Contains(errors, e => e.Contains("leaves the animations folder"));
    }
}
