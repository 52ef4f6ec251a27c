/*
 * Checks the default bindings from both ends: which actions a control holds, and whether the dash
 * controls really dash a player. Controls are written as short strings that Feed turns into key,
 * button or stick state on the input service. A frame must run after Feed before actions or
 * effects are read. Binding changes belong in the Controls table, where an action too many fails a
 * row just as a missing one does.
 */
using Hopscape.Engine.Input;
using Hopscape.Game.Tests.player;
using Hopscape.Testing;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.core;

public class GameControlsTests
{
    // Every default control and the whole set of actions it holds (a control may serve two moves:
    // Space attacks and jumps off vines, Up jumps and climbs).
    public static TheoryData<string, InputAction[]> Controls => new()
    {
        { "Left", new[] { InputAction.Left } },
        { "Right", new[] { InputAction.Right } },
        { "Up", new[] { InputAction.Up, InputAction.Jump } },
        { "Down", new[] { InputAction.Down } },
        { "Space", new[] { InputAction.VinesJump, InputAction.Attack } },
        { "LeftShift", new[] { InputAction.Dash } },
        { "RightShift", new[] { InputAction.Dash } },
        { "C", new[] { InputAction.Dash } },
        { "Escape", new[] { InputAction.Pause } },
        { "pad A", new[] { InputAction.Jump, InputAction.VinesJump } },
        { "pad X", new[] { InputAction.Attack } },
        { "pad B", new[] { InputAction.Attack } },
        { "pad Y", new[] { InputAction.Dash } },
        { "pad RightShoulder", new[] { InputAction.Dash } },
        { "pad Start", new[] { InputAction.Pause } },
        { "pad DPadLeft", new[] { InputAction.Left } },
        { "pad DPadDown", new[] { InputAction.Down } },
        { "stick 0.9 0", new[] { InputAction.Right } },
        { "stick 0 0.9", new[] { InputAction.Up } },
        { "stick -0.9 -0.9", new[] { InputAction.Left, InputAction.Down } },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Each_default_control_holds_exactly_its_actions(string control, InputAction[] expected)
    {
        using var host = new TestHost();
        var input = InputService.For(host.Runtime);
        Feed(input, control);
        host.Frame();
        var held = Enum.GetValues<InputAction>().Where(a => input.GetAction(a)).ToArray();
        // GetValues returns the actions in numeric order, so sorting the expected ones lets a
        // table row list them in any order.
        Assert.Equal(expected.OrderBy(a => a), held);
    }

    [Theory]
    [InlineData("LeftShift")]
    [InlineData("RightShift")]
    [InlineData("C")]
    [InlineData("pad Y")]
    [InlineData("pad RightShoulder")]
    public void Every_dash_control_dashes_the_player(string control)
    {
        using var rig = new PlayerRig(sounds: true);
        // The rig has already set up the input service, so the current one is fed instead of
        // creating another.
        Feed(InputService.Current, control);
        rig.Frame();
        // Read right after the single frame, since a further one could replace the sounds raised
        // in it.
        Assert.Contains(nameof(AudioType.ninjaDash), SoundMng.RaisedThisFrame);
        // This layer change is what lets a dash pass through the enemy layers.
        Assert.Equal(Layers.PlayerProtected, rig.Player.GameObject.Layer);
    }

    /// <summary>
    /// The first word picks the device: "pad Y" presses a button with the stick centred, "stick 0
    /// 0.9" tilts it up with no button, and anything else is a key name. Names must match the enum
    /// members exactly, including case, or parsing throws.
    /// </summary>
    private static void Feed(InputService input, string control)
    {
        var parts = control.Split(' ');
        if (parts[0] == "pad") input.SetGamepad(Vector2.Zero, Enum.Parse<PadButtons>(parts[1]));
        else if (parts[0] == "stick") input.SetGamepad(new Vector2(float.Parse(parts[1]), float.Parse(parts[2])), PadButtons.None);
        else input.SetKey(Enum.Parse<Keys>(control), true);
    }
}
