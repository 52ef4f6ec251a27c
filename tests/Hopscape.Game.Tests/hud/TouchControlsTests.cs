/*
 * Plays real levels and feeds them touch, mouse, keyboard and gamepad input to see when the
 * on-screen pads appear and disappear. The pads are judged through the UIGroup on the
 * playerControll object: its opacity and its two switches. The Inputs table maps a readable name
 * to a gesture, so the theories can pass gestures as strings. The last test works on geometry
 * instead, comparing the player's box on screen with the pads' rectangles while the camera gives
 * way and returns.
 */
using Hopscape.Engine;
using Hopscape.Engine.Input;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using static Hopscape.Game.Tests.hud.HudClickTests;

namespace Hopscape.Game.Tests.hud;

/// <summary>The on-screen pads in a real level: who sees them, and that they never hide the player.</summary>
public class TouchControlsTests
{
    private static UIGroup Pads(PlayedLevel l) => l.Ui.playerControll!.GetComponent<UIGroup>()!;

    /// <summary>
    /// Not the opposite of PadsGone: a half-faded group satisfies neither, so a test that wants a
    /// settled state has to name the one it expects.
    /// </summary>
    private static bool PadsUp(PlayedLevel l) => Pads(l) is { Alpha: 1, BlocksRaycasts: true, Interactable: true };

    private static bool PadsGone(PlayedLevel l) => Pads(l) is { Alpha: 0, BlocksRaycasts: false, Interactable: false };

    private static readonly Vector2 PlayArea = new(320, 150);

    /// <summary>
    /// The finger is down for one frame only; the 20 frames after the release give the pads time to
    /// finish fading before the caller looks at them.
    /// </summary>
    private static void Touch(PlayedLevel l, Vector2 at)
    {
        l.Input.SetTouch(9, at);
        l.Host.Frame();
        l.Input.ReleaseTouch(9);
        l.Host.Frames(20);
    }

    /// <summary>
    /// Key and gamepad entries leave their input held, while the touch and mouse entries release
    /// theirs. The click in the play area is aimed at the Jump pad's place, which counts as play
    /// area as long as the pads are hidden. Entries that open the pause window also resume the
    /// game, so the pads are judged in a running level.
    /// </summary>
    private static readonly Dictionary<string, Action<PlayedLevel>> Inputs = new()
    {
        ["touch in the play area"] = l => Touch(l, PlayArea),
        ["touch on the pause button"] = l => { Touch(l, l.Element("PauseButton").ScreenCentre); l.Host.Frames(30); l.Tap("PauseWindow/Panel/Resume"); },
        ["mouse click in the play area"] = l => { l.Tap("PlayerControll/Jump", mouse: true); l.Host.Frames(20); },
        ["mouse drag into the play area"] = l =>
        {
            // Pressed on the pause button and let go in the play area. The ten steps end at i / 10
            // = 1, exactly on PlayArea, so the release adds no further movement.
            var pause = l.Element("PauseButton").ScreenCentre;
            l.Input.SetMouse(pause, true);
            l.Host.Frame();
            for (int i = 1; i <= 10; i++) { l.Input.SetMouse(Vector2.Lerp(pause, PlayArea, i / 10f), true); l.Host.Frame(); }
            l.Input.SetMouse(PlayArea, false);
            l.Host.Frames(20);
        },
        ["mouse click on the pause button"] = l => { l.Tap("PauseButton", mouse: true); l.Host.Frames(30); l.Tap("PauseWindow/Panel/Resume", mouse: true); l.Host.Frames(20); },
        ["mouse moving without a button"] = l =>
        {
            // Sweeps from x = 100 to x = 370 with the button up, to show that movement alone does
            // not count as use of the mouse.
            for (int i = 0; i < 10; i++) { l.Input.SetMouse(new Vector2(100 + 30 * i, 200), false); l.Host.Frame(); }
            l.Host.Frames(20);
        },
        ["key press"] = l => { l.Input.SetKey(Keys.Right, true); l.Host.Frames(20); },
        ["gamepad button"] = l => { l.Input.SetGamepad(Vector2.Zero, PadButtons.A); l.Host.Frames(20); },
        ["gamepad stick"] = l => { l.Input.SetGamepad(new Vector2(-0.8f, 0), PadButtons.None); l.Host.Frames(20); },
    };

    [Theory]
    [InlineData("touch in the play area", true)]
    [InlineData("touch on the pause button", true)]
    [InlineData("mouse click in the play area", true)]
    [InlineData("mouse drag into the play area", true)]
    [InlineData("mouse click on the pause button", false)]
    [InlineData("mouse moving without a button", false)]
    [InlineData("key press", false)]
    [InlineData("gamepad button", false)]
    public void The_pads_start_hidden_and_come_up_for_a_touch_or_a_mouse_in_the_play_area(string input, bool shown)
    {
        using var l = new PlayedLevel();
        Assert.True(PadsGone(l));
        // Invisible pads must not catch pointers either: a raycast at the Attack pad's centre has
        // to hit nothing.
        Assert.Null(UISystem.For(l.Host.Runtime).RaycastUI(l.Element("PlayerControll/Attack").ScreenCentre));
        Inputs[input](l);
        Assert.Equal(shown, PadsUp(l));
        // Asserted as well as the line above, because a fade stuck halfway would make both helpers
        // false and pass a case that expects no pads.
        Assert.Equal(!shown, PadsGone(l));
    }

    [Theory]
    [InlineData("key press")]
    [InlineData("gamepad button")]
    [InlineData("gamepad stick")]
    public void Keys_and_the_gamepad_put_the_pads_away_again(string input)
    {
        using var l = new PlayedLevel();
        // The pads start hidden, so they are brought up first; otherwise their absence after the
        // key would prove nothing.
        Touch(l, PlayArea);
        Assert.True(PadsUp(l));
        Inputs[input](l);
        Assert.True(PadsGone(l));
        // The key, button or stick from the step before has not been let go here, and the new
        // touch still has to bring the pads back.
        Inputs["touch in the play area"](l);
        Assert.True(PadsUp(l));
    }

    [Fact]
    public void The_setting_keeps_the_pads_up_whatever_is_pressed()
    {
        using var t = new TestHost();
        // Written before the scene is loaded, so that the pads find the setting when they start.
        Prefs.SetInt(TouchControls.AlwaysKey, 1);
        GamePlayScene.Register(t.Runtime);
        t.Runtime.Scenes.Load(GamePlayScene.SceneName);
        t.Frames(2);
        var pads = Singleton<UI_Manager>.singleton.playerControll!.GetComponent<UIGroup>()!;
        Assert.Equal(1, pads.Alpha);
        InputService.Current.SetKey(Keys.Left, true);
        // The same wait after which a key press has put the pads away in the other tests.
        t.Frames(20);
        Assert.Equal((1f, true), (pads.Alpha, pads.BlocksRaycasts));
    }

    /// <summary>The screen box the player's sprite covers (feet at the transform).</summary>
    private static (Vector2 Min, Vector2 Max) PlayerOnScreen(Abstact_Player p)
    {
        // The box is one world unit wide and 1.25 high, turned into pixels by the camera's scale.
        // Screen Y grows downwards, so the head is at feet minus 1.25 * ppu and the feet are the
        // lower edge.
        var cam = Camera.Main!;
        var feet = cam.WorldToScreen(p.Transform.Position2D);
        float ppu = cam.PixelsPerUnit;
        return (feet - new Vector2(0.5f * ppu, 1.25f * ppu), feet + new Vector2(0.5f * ppu, 0));
    }

    /// <summary>
    /// Gives the name of the first pad whose rectangle overlaps the player's box, or null when none
    /// does. It looks at layout only, not at opacity, so it also answers for hidden pads. Edges
    /// that merely touch do not count as overlap.
    /// </summary>
    private static string? PadOver(PlayedLevel l)
    {
        var (min, max) = PlayerOnScreen(l.Player);
        foreach (var name in new[] { "Left", "Right", "Jump", "Dash", "Attack" })
        {
            var r = l.Element("PlayerControll/" + name);
            var c = r.ScreenCentre;
            var half = r.Size / 2;
            if (max.X > c.X - half.X && min.X < c.X + half.X && max.Y > c.Y - half.Y && min.Y < c.Y + half.Y) return name;
        }
        return null;
    }

    [Theory]
    [InlineData(97.5f)]
    [InlineData(98.5f)]
    [InlineData(99.4f)]
    public void At_the_end_of_a_level_the_view_moves_so_no_pad_covers_the_player(float x)
    {
        using var l = new PlayedLevel(level: 1);
        var info = l.Loader.mapObj!.GetComponent<Engine.Maps.MapInfo>()!;
        var cam = Camera.Main!;
        l.Player.Transform.Position = new Vector3(x, 13, 0); // on the ground by the level's right end
        // Lets the camera come to rest after the jump to the level's end, since its position is
        // about to be kept as the reference.
        l.Host.Frames(150);
        float inLevelX = cam.Transform.Position.X, inLevelY = cam.Transform.Position.Y;
        Assert.NotNull(PadOver(l)); // hidden they cover nothing, but this is where they would be

        Touch(l, PlayArea);
        l.Host.Frames(60);
        Assert.Null(PadOver(l));
        // Compared as a pair, so a shift on either axis is enough.
        Assert.NotEqual((inLevelX, inLevelY), (cam.Transform.Position.X, cam.Transform.Position.Y));

        l.Input.SetKey(Keys.Down, true); // the keyboard again: the pads go and the view comes back into the level
        l.Host.Frames(90);
        // Compared to one decimal, which leaves room for a camera that eases back.
        Assert.Equal(inLevelX, cam.Transform.Position.X, 1);
        Assert.Equal(inLevelY, cam.Transform.Position.Y, 1);
        // The view's right edge must not pass the level's width, and below, its bottom edge must
        // not drop under zero; 0.01 absorbs rounding.
        Assert.InRange(cam.Transform.Position.X + cam.HalfWidth, 0, info.Width + 0.01f);
        Assert.InRange(cam.Transform.Position.Y - cam.OrthographicSize, -0.01f, info.Height);
    }
}
