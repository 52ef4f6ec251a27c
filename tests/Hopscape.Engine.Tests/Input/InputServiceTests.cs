/*
 * Checks what game code reads from InputService after a host has fed it keys, mouse, pad and
 * touches. Tests feed state first, then run a frame and read edges, held state, actions or
 * pointers. HeadlessHost.RunFrame is used where a component does the reading in Update; elsewhere
 * Runtime.Frame and EndFrame are called apart, so that the test can read between them, while the
 * edges still stand.
 */
using Hopscape.Engine.Hosting;
using Hopscape.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Engine.Tests.Input;

public class InputServiceTests
{
    /// <summary>Records, in Update, what game code would read each frame.</summary>
    private sealed class Reader : Component
    {
        public readonly List<string> Seen = new();
        public Keys Key = Keys.Right;
        protected override void Update()
        {
            var i = InputService.Current;
            // Packs the three reads into one text per frame: "DH-" is the frame of a press, "-H-"
            // a later held frame and "--U" the frame of the release.
            Seen.Add($"{(i.GetKeyDown(Key) ? "D" : "-")}{(i.GetKey(Key) ? "H" : "-")}{(i.GetKeyUp(Key) ? "U" : "-")}");
        }
    }

    [Fact]
    public void Pressed_held_and_released_edges_last_one_frame_each()
    {
        using var host = new HeadlessHost(new RuntimeOptions { RethrowCallbackErrors = true });
        var input = InputService.For(host.Runtime);
        var reader = host.Runtime.Scenes.Active.Create("Reader").AddComponent<Reader>();
        host.RunFrame();                    // nothing
        input.SetKey(Keys.Right, true);
        host.RunFrame();                    // pressed
        host.RunFrame();                    // held
        host.RunFrame();
        input.SetKey(Keys.Right, false);
        host.RunFrame();                    // released
        host.RunFrame();
        input.SetKey(Keys.Right, true);     // a tap inside one frame's feed: down then up before the frame
        input.SetKey(Keys.Right, false);
        host.RunFrame();
        // Seven frames give seven entries. The last is "---" because the key was up at both
        // frames: edges come from comparing states frame by frame, so a tap wholly between two
        // frames leaves no trace.
        Assert.Equal(new[] { "---", "DH-", "-H-", "-H-", "--U", "---", "---" }, reader.Seen);
    }

    // A small map of the sort a game supplies: action numbers 0.. with their controls.
    private const int Fire = 0, Walk = 1, Unbound = 5;
    /// <summary>
    /// Binding an action again adds controls instead of replacing them, so Fire answers to Space,
    /// F, X and B. Flags joined with | are alternatives: one of them is enough. Nothing is bound to
    /// Unbound, which must read as not held rather than fail.
    /// </summary>
    private static readonly InputMap Map = new InputMap()
        .Bind(Fire, Keys.Space, Keys.F).Bind(Fire, PadButtons.X | PadButtons.B)
        .Bind(Walk, StickDirections.Left | StickDirections.Up).Bind(Walk, PadButtons.DPadLeft);

    [Fact]
    public void A_frame_that_is_not_run_does_not_lose_an_edge()
    {
        using var host = new HeadlessHost(new RuntimeOptions { RethrowCallbackErrors = true });
        var input = InputService.For(host.Runtime);
        input.SetKey(Keys.Space, true);
        // Space is already down from the first feed. The press must still count as new, because it
        // is measured against the last ended frame and not against the previous feed.
        input.SetKeys(new[] { Keys.Space }); // a paused host feeding again before the next frame
        host.Runtime.Frame(1 / 60f);
        Assert.True(input.GetKeyDown(Keys.Space));
        Assert.True(input.GetActionDown(Map, Fire));
        // Ending the frame is what uses up the press: in the next one the key is still held, but
        // no longer newly down.
        host.Runtime.EndFrame();
        host.Runtime.Frame(1 / 60f);
        Assert.False(input.GetKeyDown(Keys.Space));
        Assert.True(input.GetAction(Map, Fire));
    }

    /// <summary>
    /// The columns are the case name, keys, stick x, stick y, pad buttons and the expected action.
    /// Stick y is positive upwards, so 0.6 means up.
    /// </summary>
    public static TheoryData<string, Keys[], float, float, PadButtons, int> MapCases => new()
    {
        { "first key", new[] { Keys.Space }, 0f, 0f, PadButtons.None, Fire },
        { "second key", new[] { Keys.F }, 0f, 0f, PadButtons.None, Fire },
        { "one of two buttons", Array.Empty<Keys>(), 0f, 0f, PadButtons.B, Fire },
        { "stick left", Array.Empty<Keys>(), -0.9f, 0f, PadButtons.None, Walk },
        { "stick up", Array.Empty<Keys>(), 0f, 0.6f, PadButtons.None, Walk },
        { "d-pad", Array.Empty<Keys>(), 0f, 0f, PadButtons.DPadLeft, Walk },
    };

    [Theory]
    [MemberData(nameof(MapCases))]
    public void Controls_hold_the_action_they_are_bound_to_and_no_other(string name, Keys[] keys, float x, float y, PadButtons buttons, int action)
    {
        using var host = new HeadlessHost();
        var input = InputService.For(host.Runtime);
        foreach (var k in keys) input.SetKey(k, true);
        input.SetGamepad(new Vector2(x, y), buttons);
        host.Runtime.Frame(1 / 60f);
        Assert.True(input.GetActionDown(Map, action), name);
        Assert.True(input.GetAction(Map, action), name);
        // The other action must stay off, so a control that leaked into both bindings would be
        // caught here.
        Assert.False(input.GetAction(Map, action == Fire ? Walk : Fire), name);
        Assert.False(input.GetAction(Map, Unbound), name);
        host.Runtime.EndFrame();
        // Released after EndFrame, so the next frame compares "nothing held" with a frame in which
        // the action was held, and reports it as up.
        input.ReleaseAll();
        host.Runtime.Frame(1 / 60f);
        Assert.True(input.GetActionUp(Map, action), name);
        Assert.False(input.GetAction(Map, action), name);
    }

    /// <summary>
    /// The -0.4 here holds nothing, while 0.6 holds Walk in MapCases, so the threshold lies between
    /// those two values.
    /// </summary>
    [Theory]
    [InlineData(-0.4f, 0f)]   // short of the threshold
    [InlineData(0.9f, 0f)]    // right is not bound
    [InlineData(0f, -0.9f)]   // nor is down
    public void Stick_directions_not_bound_or_short_of_the_threshold_hold_nothing(float x, float y)
    {
        using var host = new HeadlessHost();
        var input = InputService.For(host.Runtime);
        input.SetGamepad(new Vector2(x, y), PadButtons.None);
        Assert.False(input.GetAction(Map, Walk));
    }

    [Fact]
    public void Holding_a_second_control_of_a_held_action_is_no_new_press()
    {
        using var host = new HeadlessHost();
        var input = InputService.For(host.Runtime);
        input.SetKey(Keys.Space, true);
        host.Runtime.Frame(1 / 60f);
        host.Runtime.EndFrame();
        // Press and release belong to the action as a whole, not to its controls. Space already
        // held Fire in the last frame, so adding X is no press, and letting go of Space is no
        // release until X goes too.
        input.SetGamepad(Vector2.Zero, PadButtons.X);
        host.Runtime.Frame(1 / 60f);
        Assert.False(input.GetActionDown(Map, Fire));
        host.Runtime.EndFrame();
        input.SetKey(Keys.Space, false);
        host.Runtime.Frame(1 / 60f);
        Assert.False(input.GetActionUp(Map, Fire));   // X still holds it
    }

    [Fact]
    public void A_stick_leaning_less_than_the_threshold_still_moves()
    {
        using var host = new HeadlessHost();
        var input = InputService.For(host.Runtime);
        input.SetGamepad(new Vector2(0.3f, -0.2f), PadButtons.None);
        // Move passes the stick through unchanged. The threshold applies to bound stick directions
        // only, so a lean of 0.3 still moves.
        Assert.Equal(new Vector2(0.3f, -0.2f), input.Move);
        input.SetGamepad(Vector2.Zero, PadButtons.None);
        input.SetKey(Keys.Left, true);
        input.SetKey(Keys.Up, true);
        // The Up key gives +1 in y, as the stick does. The diagonal is not scaled to length 1:
        // (-1, 1) is about 1.41 long.
        Assert.Equal(new Vector2(-1, 1), input.Move);
    }

    [Fact]
    public void Touches_have_phases_and_the_pressed_mouse_counts_as_one_touch()
    {
        using var host = new HeadlessHost();
        var input = InputService.For(host.Runtime);
        input.SetMouse(new Vector2(10, 10), false);
        // A mouse with no button down is a pointer but not a touch, so the two lists differ here.
        Assert.Empty(input.Touches);
        Assert.Single(input.Pointers);            // the hovering mouse
        input.SetTouch(4, new Vector2(100, 100));
        input.SetMouse(new Vector2(10, 10), true);
        host.Runtime.Frame(1 / 60f);
        Assert.Equal(2, input.TouchCount);
        Assert.All(input.Touches, t => Assert.Equal(PointerPhase.Began, t.Phase));
        host.Runtime.EndFrame();
        // Finger 4 goes from x 100 to 110, which gives a Delta of (10, 0) and the phase Moved. The
        // mouse is not fed again, stays pressed in place and so reads as Stationary.
        input.SetTouch(4, new Vector2(110, 100));
        host.Runtime.Frame(1 / 60f);
        var finger = input.Touches.Single(t => t.Id == 4);
        Assert.Equal(PointerPhase.Moved, finger.Phase);
        Assert.Equal(new Vector2(10, 0), finger.Delta);
        Assert.Equal(PointerPhase.Stationary, input.Touches.Single(t => t.IsMouse).Phase);
        host.Runtime.EndFrame();
        input.ReleaseTouch(4);
        input.SetMouse(new Vector2(10, 10), false);
        host.Runtime.Frame(1 / 60f);
        // A released touch stays listed for one frame with the phase Ended, so that game code can
        // react to it. It is gone after the next EndFrame.
        Assert.All(input.Touches, t => Assert.Equal(PointerPhase.Ended, t.Phase));
        host.Runtime.EndFrame();
        host.Runtime.Frame(1 / 60f);
        Assert.Empty(input.Touches);
    }

    /// <summary>Records the mouse, pad and any-key reads a menu or a debug view would make each frame.</summary>
    private sealed class DeviceReader : Component
    {
        public readonly List<string> Seen = new();
        private static string Edge(bool down, bool held, bool up) => $"{(down ? "D" : "-")}{(held ? "H" : "-")}{(up ? "U" : "-")}";
        protected override void Update()
        {
            var i = InputService.Current;
            // Single throws unless exactly one pointer is the mouse, so the reader also checks
            // that the mouse is listed once, pressed or not.
            var m = i.Pointers.Single(p => p.IsMouse);
            string mouse = FormattableString.Invariant($"{i.MousePosition.X},{i.MousePosition.Y}");
            string buttons = $"L{Edge(i.GetMouseButtonDown(0), i.GetMouseButton(0), i.GetMouseButtonUp(0))} R{Edge(i.GetMouseButtonDown(1), i.GetMouseButton(1), i.GetMouseButtonUp(1))}";
            string pointer = $"p{(m.PressedThisFrame ? "P" : "-")}{(m.ReleasedThisFrame ? "R" : "-")}";
            // Invariant formatting keeps 0.5 from being written as "0,5" under some cultures,
            // which would break the comparison with the expected text.
            Seen.Add(FormattableString.Invariant($"{mouse} {buttons} {pointer} s{i.ScrollDelta} a{(i.GetPadDown(PadButtons.A) ? "D" : "-")}{(i.GetPad(PadButtons.A) ? "A" : "-")} x{i.LeftStick.X} k{(i.AnyKeyDown ? "K" : "-")}"));
        }
    }

    [Fact]
    public void Mouse_pad_and_any_key_reads_follow_the_feed_with_one_frame_edges()
    {
        using var host = new HeadlessHost(new RuntimeOptions { RethrowCallbackErrors = true });
        var input = InputService.For(host.Runtime);
        var reader = host.Runtime.Scenes.Active.Create("Reader").AddComponent<DeviceReader>();
        input.SetMouse(new Vector2(10, 20), left: true);
        input.SetKey(Keys.Right, true);
        host.RunFrame();                                                        // left pressed, a key pressed
        // The scroll value is a running total, and ScrollDelta is its change since the last frame:
        // 120 after 0 gives s120, and the same 120 fed again gives s0.
        input.SetMouse(new Vector2(12, 20), left: true, right: true, scrollValue: 120);
        input.SetGamepad(new Vector2(0.5f, 0), PadButtons.A);
        host.RunFrame();                                                        // right pressed, scrolled, pad held
        input.SetMouse(new Vector2(12, 20), left: false, right: false, scrollValue: 120);
        input.SetKey(Keys.Up, true);
        host.RunFrame();                                                        // both released, another key pressed
        input.SetGamepad(Vector2.Zero, PadButtons.None);
        host.RunFrame();                                                        // nothing new
        // In the second row the pad button and the right mouse button go down, yet "k-" shows that
        // AnyKeyDown ignores both, and "p--" that a right press is no new pointer press while left
        // is held. The third row has "kK" although Right was still held, since Up is a new key.
        Assert.Equal(new[]
        {
            "10,20 LDH- R--- pP- s0 a-- x0 kK",
            "12,20 L-H- RDH- p-- s120 aDA x0.5 k-",
            "12,20 L--U R--U p-R s0 a-A x0.5 kK",
            "12,20 L--- R--- p-- s0 a-- x0 k-",
        }, reader.Seen);
    }
}
