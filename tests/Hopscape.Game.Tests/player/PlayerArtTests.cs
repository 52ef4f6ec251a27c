/*
 * Checks the player's sprites and animation in three stages: the loaded controller's parameters,
 * clips and events, then the pixels of the sheet, then the state machine running in a headless
 * host. The constructor makes the host's runtime current and loads sprites and controller from the
 * content folder, so the tests work on the real data. The state machine tests call Player() to put
 * an animated object into the active scene, set parameters as the game would, and run frames. They
 * compare both the current state and the recorded list of states passed through, which also shows
 * a wrong state that lasted a single frame.
 */
using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Hosting;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game.Tests.player;

/// <summary>The player's sheet and animator controller as the game ships them.</summary>
public class PlayerArtTests : IDisposable
{
    /// <summary>
    /// An exception in a component callback is rethrown and so fails the test. xUnit creates the
    /// class anew for each test case, so the logger's counts start at zero every time.
    /// </summary>
    private readonly HeadlessHost host = new(new RuntimeOptions { RethrowCallbackErrors = true, Logger = new Logger(writeToStderr: false) });
    private readonly SpriteLibrary sprites;
    private readonly AnimatorController controller;

    public PlayerArtTests()
    {
        host.Runtime.MakeCurrent();
        sprites = new SpriteLibrary(ContentRoot.Resolve("sprites"), host.Runtime.Logger);
        // A controller that is not found stops the test here with a clear cause, not later with a
        // null reference.
        controller = new AnimationLibrary(ContentRoot.Resolve("animations"), sprites).Get("player")
            ?? throw new InvalidOperationException("content/animations/player.json did not load");
    }

    public void Dispose() => host.Dispose();

    private Logger Log => host.Runtime.Logger;

    private const string Sheet = "chars/courier";

    [Fact]
    public void SheetAndControllerLoadWithoutAWordAndEveryFrameIsACourierCell()
    {
        // Covers the loading done in the constructor; the same check at the end covers the sprite
        // lookups made in between.
        Assert.Equal(0, Log.WarningCount + Log.ErrorCount);
        foreach (var s in controller.States)
        {
            Assert.NotEmpty(s.Frames);
            foreach (var f in s.Frames)
            {
                Assert.True(sprites.Contains(f.Name), $"state '{s.Name}' shows '{f.Name}', which is not in the sheet");
                Assert.StartsWith(Sheet + "/", f.Name);
            }
        }
        Assert.Equal(0, Log.WarningCount + Log.ErrorCount);
    }

    [Theory]
    [InlineData("Run", ParameterKind.Bool)]
    [InlineData("Jump", ParameterKind.Bool)]
    [InlineData("Falling", ParameterKind.Bool)]
    [InlineData("Crouch", ParameterKind.Bool)]
    [InlineData("wallJump", ParameterKind.Bool)]
    [InlineData("Climb", ParameterKind.Bool)]
    [InlineData("Climbing", ParameterKind.Bool)]
    [InlineData("Swim", ParameterKind.Bool)]
    [InlineData("doubleJump", ParameterKind.Trigger)]
    [InlineData("Hurt", ParameterKind.Trigger)]
    [InlineData("Attack", ParameterKind.Trigger)]
    [InlineData("Die", ParameterKind.Trigger)]
    [InlineData("Win", ParameterKind.Trigger)]
    public void ParametersTheGameWritesExistWithTheirKind(string name, ParameterKind kind)
    {
        // A negative index means that the name is unknown, so it is checked before it is used to
        // read the kind.
        int i = controller.ParameterIndex(name);
        Assert.True(i >= 0, $"no parameter '{name}'");
        Assert.Equal(kind, controller.ParameterKinds[i]);
    }

    [Fact]
    public void ControllerHasExactlyTheParametersTheGameSets() =>
        Assert.Equal(13, controller.ParameterNames.Length);

    // Clip lengths and rates the art direction fixes (idle 4 at 4 fps, run 6 at 12, one-frame air poses).
    [Theory]
    [InlineData("idle", 4, 4f, true)]
    [InlineData("run", 6, 12f, true)]
    [InlineData("jump", 1, 1f, false)]
    [InlineData("fall", 1, 1f, false)]
    [InlineData("doubleJump", 4, 16f, false)]
    [InlineData("hurt", 4, 10f, false)]
    [InlineData("climbIdle", 1, 1f, false)]
    public void ClipsHaveTheirFramesAndRates(string state, int frames, float fps, bool loop)
    {
        // Frames divided by rate give the clip's length: 4 / 16 = 0.25 s for doubleJump and 4 / 10
        // = 0.4 s for hurt. The frame counts in the state machine tests below depend on these
        // lengths, so change them together.
        var s = controller.States[controller.StateIndex(state)];
        Assert.Equal(frames, s.Frames.Length);
        Assert.Equal(fps, s.FrameRate);
        Assert.Equal(loop, s.Loop);
    }

    [Fact]
    public void RunHasFootstepsOnBothContactFrames()
    {
        var run = controller.States[controller.StateIndex("run")];
        // Each pair is the frame and the foot passed to the handler. Frames 1 and 4 are half of
        // the six-frame cycle apart, which spaces the steps evenly at 0.25 s.
        Assert.Equal(new[] { (1, 0), (4, 1) }, run.Events.Select(e => (e.Frame, e.IntArg)));
        Assert.All(run.Events, e => Assert.Equal("Footstep", e.Function));
    }

    // --- the pixels ---------------------------------------------------------------------

    /// <summary>The courier's colours from the art direction, ink, and the pale dust of the wall slide.</summary>
    private static readonly uint[] CourierPalette =
    {
        0x1b1a2a, 0x1e6e68, 0x2fa58c, 0x8fe3c4, 0xd6947a, 0xf4c9a3, 0xb8344a, 0xf06a4f, 0x5e3a3a, 0x8a5a44,
        0xd6d3e6, 0xf7f4ff,
    };

    /// <summary>
    /// Yields the visible pixels of one sprite with coordinates counted from the cell's top left
    /// corner, y downwards. Only fully transparent pixels are skipped, so half-transparent ones
    /// still reach the alpha check. The sequence is lazy, so callers that read it more than once
    /// turn it into a list first.
    /// </summary>
    private static IEnumerable<(int X, int Y, Color C)> Opaque(Sprite s)
    {
        for (int y = 0; y < s.Source.Height; y++)
            for (int x = 0; x < s.Source.Width; x++)
            {
                // The pixels belong to the whole image, row after row, so the cell's offset is
                // added first. For a cell at (16, 20) in an image 128 wide, pixel (2, 3) is at (20
                // + 3) × 128 + 16 + 2 = 2962.
                var c = s.Image.Pixels[(s.Source.Y + y) * s.Image.Width + s.Source.X + x];
                if (c.A != 0) yield return (x, y, c);
            }
    }

    /// <summary>
    /// Dust is told apart by colour alone, by the last two entries of the palette. The comparison
    /// includes alpha, which is 255 for colours built this way.
    /// </summary>
    private static bool IsDust(Color c) => c == new Color(0xd6, 0xd3, 0xe6) || c == new Color(0xf7, 0xf4, 0xff);

    [Fact]
    public void EveryCellIsACharacterCellDrawnInTheCourierPaletteAndStandsOnTheBottomRow()
    {
        var cells = sprites.Sheet(Sheet);
        Assert.True(cells.Count >= 30);
        foreach (var s in cells)
        {
            Assert.Equal(new Point(16, 20), s.Source.Size);
            // The pivot is a fraction of the cell with y downwards, so (0.5, 1) is the middle of
            // the bottom edge. At 16 pixels per unit a cell is 1 unit wide and 1.25 high.
            Assert.Equal(new Vector2(0.5f, 1f), s.Pivot);
            Assert.Equal(16, s.PixelsPerUnit);
            var px = Opaque(s).ToList();
            Assert.NotEmpty(px);
            foreach (var (x, y, c) in px)
            {
                Assert.Equal(255, c.A);
                // Packs the channels as the palette is written: red 0x1b, green 0x1a and blue 0x2a
                // become 0x1b1a2a.
                uint rgb = (uint)(c.R << 16 | c.G << 8 | c.B);
                Assert.True(CourierPalette.Contains(rgb), $"{s.Name} ({x}, {y}) is #{rgb:x6}, not a courier colour");
            }
        }
        // Poses with a foot down touch the bottom row, so the pivot is between the feet.
        foreach (var n in new[] { "idle_0", "idle_3", "run_0", "run_3", "crouch_0", "crouch_1", "hurt_0" })
            Assert.Equal(19, Opaque(sprites.Get($"{Sheet}/{n}")).Max(p => p.Y));
    }

    [Theory]
    [InlineData("idle_0", 17, 17)]
    [InlineData("crouch_0", 12, 14)]
    [InlineData("crouch_1", 12, 14)]
    public void CrouchIsLowEnoughForALowCeiling(string cell, int min, int max)
    {
        var px = Opaque(sprites.Get($"{Sheet}/{cell}")).ToList();
        // Both end rows count, hence the + 1: rows 6 to 19 make 14 pixels. That is 0.875 units and
        // fits under a ceiling one unit high, while the 17 pixels of idle_0 are 1.06 units and do
        // not.
        int height = px.Max(p => p.Y) - px.Min(p => p.Y) + 1;
        Assert.InRange(height, min, max);
    }

    [Theory]
    [InlineData("wall")]
    [InlineData("wall_1")]
    public void WallSlideTouchesTheWallFivePixelsRightOfThePivot(string cell)
    {
        // Back, hand and boot are on the wall: the last solid column is 12 and the wall starts at
        // x = 13, five pixels right of the pivot, where the 0.6-unit body collider ends. Dust too
        // stays out of the wall.
        var px = Opaque(sprites.Get($"{Sheet}/{cell}")).ToList();
        var solid = px.Where(p => !IsDust(p.C)).ToList();
        Assert.Equal(12, solid.Max(p => p.X));
        // A column has one pixel per row, so this asks for contact in at least 10 of the cell's 20
        // rows.
        Assert.True(solid.Count(p => p.X == 12) >= 10, "the back should lie flat on the wall");
        Assert.Equal(12, px.Max(p => p.X));
    }

    // --- the state machine ----------------------------------------------------------------

    private sealed class Steps : Component
    {
        public readonly List<int> Footsteps = new();
        /// <summary>
        /// The run clip's events refer to this method by the name "Footstep" and pass the foot as
        /// their integer, so renaming it would break the link without a compile error.
        /// </summary>
        private void Footstep(int foot) => Footsteps.Add(foot);
    }

    /// <summary>
    /// Builds the animated object and returns it with two live records, the footsteps heard and the
    /// states visited, which keep growing as the test runs frames.
    /// </summary>
    private (Animator Anim, Steps Steps, List<string> Visited) Player()
    {
        var go = new GameObject("player");
        go.AddComponent<SpriteRenderer>();
        var steps = go.AddComponent<Steps>();
        var a = go.AddComponent<Animator>();
        a.Controller = controller;
        // The object enters the scene only once its components and controller are in place, so its
        // first frame already runs the state machine.
        host.Runtime.Scenes.Active.Add(go);
        var visited = new List<string>();
        host.AfterFrame += () =>
        {
            // Looks once after each frame and adds a name only when it differs from the last one.
            // Staying in a state gives one entry, and so does restarting it.
            if (visited.Count == 0 || visited[^1] != a.CurrentStateName) visited.Add(a.CurrentStateName);
        };
        return (a, steps, visited);
    }

    [Fact]
    public void AScriptedRunThroughTheLevelReachesEveryState()
    {
        var (a, steps, visited) = Player();
        // Runs the given frames and then checks the state. Parameters keep their values between
        // calls, so each step builds on those before it.
        void Expect(string state, int frames = 2)
        {
            host.RunFrames(frames);
            Assert.Equal(state, a.CurrentStateName);
        }

        Expect("idle");
        a.SetBool("Run", true);
        Expect("run", 60);
        // The run clip loops every 0.5 s (6 frames at 12 per second), so about a second of running
        // gives two steps per loop, left and right in turn. Take(4) allows for further steps.
        Assert.Equal(new[] { 0, 1, 0, 1 }, steps.Footsteps.Take(4));
        a.SetBool("Jump", true);
        Expect("jump");
        a.SetTrigger("doubleJump");
        Expect("doubleJump");
        // Entering the spin must use up the trigger; if it stayed set, the spin could start again
        // by itself.
        Assert.False(a.IsTriggerSet("doubleJump"));
        // The spin plays once (a quarter of a second) and goes back to the rising pose.
        Expect("jump", 16);
        a.SetBool("Falling", true);
        Expect("fall");
        a.SetBool("wallJump", true);
        Expect("wallSlide");
        Expect("wallSlide", 30);
        // Landing at the foot of the wall: wallJump keeps its last value on the ground.
        a.SetBool("Jump", false);
        a.SetBool("Falling", false);
        a.SetBool("Run", false);
        Expect("idle");
        // Held for longer to show that wallJump alone, without Jump, does not pull the player back
        // into the wall slide.
        Expect("idle", 20);
        a.SetBool("wallJump", false);
        a.SetBool("Crouch", true);
        Expect("crouch");
        a.SetBool("Crouch", false);
        Expect("idle");
        a.SetBool("Climb", true);
        Expect("climbIdle");
        a.SetBool("Climbing", true);
        Expect("climb", 20);
        a.SetBool("Climbing", false);
        Expect("climbIdle");
        a.SetBool("Climb", false);
        Expect("idle");
        a.SetBool("Swim", true);
        Expect("swim");
        a.SetBool("Run", true);
        a.SetBool("Jump", true);
        // Run and Jump are both set here, yet swimming keeps priority over them.
        Expect("swim", 20);
        a.SetTrigger("Hurt");
        Expect("hurt");
        // The knock-back plays once and the swim carries on.
        Expect("swim", 30);

        // The full order catches what the single checks cannot: an extra state that came and went
        // between two of them.
        Assert.Equal(new[] { "idle", "run", "jump", "doubleJump", "jump", "fall", "wallSlide", "idle", "crouch", "idle",
            "climbIdle", "climb", "climbIdle", "idle", "swim", "hurt", "swim" }, visited);
        Assert.Equal(0, Log.WarningCount + Log.ErrorCount);
    }

    // Leaving a one-shot or special state goes straight to the state the parameters ask for.
    public static TheoryData<string, string[], string[], string> Exits => new()
    {
        // state entered by, parameters held afterwards, expected next state
        { "hurt", new[] { "Hurt" }, new[] { "Jump", "Falling" }, "fall" },
        { "hurt", new[] { "Hurt" }, new[] { "Climb", "Climbing" }, "climb" },
        { "hurt", new[] { "Hurt" }, new[] { "Run" }, "run" },
        { "hurt", new[] { "Hurt" }, new[] { "Crouch" }, "crouch" },
        { "climb", new[] { "Climb", "Climbing" }, new[] { "Jump", "Falling" }, "fall" },
        { "swim", new[] { "Swim" }, new[] { "Run" }, "run" },
        { "wallSlide", new[] { "Jump", "Falling", "wallJump" }, new[] { "Jump" }, "jump" },
        { "wallSlide", new[] { "Jump", "Falling", "wallJump" }, new[] { "Jump", "Falling" }, "fall" },
        { "wallSlide", new[] { "Jump", "Falling", "wallJump" }, new[] { "wallJump", "Run" }, "run" },
        { "doubleJump", new[] { "Jump", "doubleJump" }, new[] { "Jump", "Falling" }, "fall" },
        { "doubleJump", new[] { "Jump", "doubleJump" }, new[] { "Jump", "wallJump" }, "wallSlide" },
    };

    [Theory]
    [MemberData(nameof(Exits))]
    public void ExitsGoStraightToTheNextStateWithoutAStrayFrame(string state, string[] into, string[] then, string expected)
    {
        var (a, _, visited) = Player();
        foreach (var p in into) Set(a, p, true);
        // Waits until the state is really entered, for at most 10 frames, because clearing the
        // parameters too early could prevent the entry.
        host.RunUntil(() => a.CurrentStateName == state, 10);
        Assert.Equal(state, a.CurrentStateName);
        // Clearing comes before setting, so a name in both lists, such as Jump for the wall slide,
        // ends up true. No frame runs in between, so the animator sees just the final combination.
        foreach (var p in into) Set(a, p, false);
        foreach (var p in then) Set(a, p, true);
        // One-shot clips have to play out first. The longest here, hurt, takes 0.4 s, about 24
        // frames at 60 per second, well inside the limit of 60.
        Assert.True(host.RunUntil(() => a.CurrentStateName != state, 60), $"stayed in {state}");
        host.RunFrames(5);
        Assert.Equal(expected, a.CurrentStateName);
        int i = visited.IndexOf(state);
        // The entry right after the state must be the expected one. A path of hurt, idle, fall
        // would pass the check on the final state but fail here.
        Assert.Equal(expected, visited[i + 1]);
    }

    /// <summary>
    /// Lets the tables above list bools and triggers alike. A trigger can only be fired, so
    /// switching one off does nothing. The name must exist, since an unknown one would give an
    /// invalid index.
    /// </summary>
    private static void Set(Animator a, string name, bool on)
    {
        var c = a.Controller!;
        if (c.ParameterKinds[c.ParameterIndex(name)] == ParameterKind.Trigger) { if (on) a.SetTrigger(name); }
        else a.SetBool(name, on);
    }

    [Fact]
    public void ASecondAirJumpRestartsTheSpinAndSwimOutranksTheWallSlide()
    {
        var (a, _, visited) = Player();
        a.SetBool("Jump", true);
        host.RunFrames(2);
        a.SetTrigger("doubleJump");
        // Eight frames are about 0.13 s, roughly half of the 0.25 s spin, so the second trigger
        // arrives while it is still playing.
        host.RunFrames(8);
        Assert.Equal("doubleJump", a.CurrentStateName);
        float before = a.StateTime;
        a.SetTrigger("doubleJump");
        host.RunFrames(1);
        Assert.Equal("doubleJump", a.CurrentStateName);
        // The state's name is the same before and after a restart, so only the time within the
        // state, which falls back, can show it.
        Assert.True(a.StateTime < before, "the second trigger should start the spin over");

        // Swim beats the wall slide while both are set.
        a.SetBool("wallJump", true);
        a.SetBool("Swim", true);
        host.RunFrames(3);
        Assert.Equal("swim", a.CurrentStateName);
        // Both parameters were set before the same frame, so the animator must go to swim
        // directly, without passing through the wall slide.
        Assert.DoesNotContain("wallSlide", visited);
    }
}
