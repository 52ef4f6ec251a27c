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
        Assert.Equal(new[] { "---", "DH-", "-H-", "-H-", "--U", "---", "---" }, reader.Seen);
    }

    // A small map of the sort a game supplies: action numbers 0.. with their controls.
    private const int Fire = 0, Walk = 1, Unbound = 5;
    private static readonly InputMap Map = new InputMap()
        .Bind(Fire, Keys.Space, Keys.F).Bind(Fire, PadButtons.X | PadButtons.B)
        .Bind(Walk, StickDirections.Left | StickDirections.Up).Bind(Walk, PadButtons.DPadLeft);

    [Fact]
    public void A_frame_that_is_not_run_does_not_lose_an_edge()
    {
        using var host = new HeadlessHost(new RuntimeOptions { RethrowCallbackErrors = true });
        var input = InputService.For(host.Runtime);
        input.SetKey(Keys.Space, true);
        input.SetKeys(new[] { Keys.Space }); // a paused host feeding again before the next frame
        host.Runtime.Frame(1 / 60f);
        Assert.True(input.GetKeyDown(Keys.Space));
        Assert.True(input.GetActionDown(Map, Fire));
        host.Runtime.EndFrame();
        host.Runtime.Frame(1 / 60f);
        Assert.False(input.GetKeyDown(Keys.Space));
        Assert.True(input.GetAction(Map, Fire));
    }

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
        Assert.False(input.GetAction(Map, action == Fire ? Walk : Fire), name);
        Assert.False(input.GetAction(Map, Unbound), name);
        host.Runtime.EndFrame();
        input.ReleaseAll();
        host.Runtime.Frame(1 / 60f);
        Assert.True(input.GetActionUp(Map, action), name);
        Assert.False(input.GetAction(Map, action), name);
    }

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
        Assert.Equal(new Vector2(0.3f, -0.2f), input.Move);
        input.SetGamepad(Vector2.Zero, PadButtons.None);
        input.SetKey(Keys.Left, true);
        input.SetKey(Keys.Up, true);
        Assert.Equal(new Vector2(-1, 1), input.Move);
    }

    [Fact]
    public void Touches_have_phases_and_the_pressed_mouse_counts_as_one_touch()
    {
        using var host = new HeadlessHost();
        var input = InputService.For(host.Runtime);
        input.SetMouse(new Vector2(10, 10), false);
        Assert.Empty(input.Touches);
        Assert.Single(input.Pointers);            // the hovering mouse
        input.SetTouch(4, new Vector2(100, 100));
        input.SetMouse(new Vector2(10, 10), true);
        host.Runtime.Frame(1 / 60f);
        Assert.Equal(2, input.TouchCount);
        Assert.All(input.Touches, t => Assert.Equal(PointerPhase.Began, t.Phase));
        host.Runtime.EndFrame();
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
        Assert.All(input.Touches, t => Assert.Equal(PointerPhase.Ended, t.Phase));
        host.Runtime.EndFrame();
        host.Runtime.Frame(1 / 60f);
        Assert.Empty(input.Touches);
    }
}

public class WindowMappingTests
{
    // window size → a window point and the virtual point it must land on
    [Theory]
    [InlineData(1280, 720, 1106f, 281f, 553f, 140.5f)]   // exact 2x
    [InlineData(1280, 720, 0f, 0f, 0f, 0f)]
    [InlineData(1920, 1080, 1920f, 1080f, 640f, 360f)]   // 3x
    [InlineData(1000, 720, 500f, 360f, 320f, 180f)]      // letterboxed: bars above and below
    [InlineData(1600, 720, 160f, 0f, 0f, 0f)]            // pillarboxed: the picture starts 160 in
    public void Window_pixels_map_onto_the_virtual_screen_through_the_letterbox(int w, int h, float wx, float wy, float vx, float vy)
    {
        var box = Hopscape.Desktop.DesktopGame.Letterbox(w, h);
        var v = MonoGameInput.WindowToVirtual(new Vector2(wx, wy), box, new Vector2(640, 360));
        Assert.Equal(vx, v.X, 0);
        Assert.Equal(vy, v.Y, 0);
    }
}
