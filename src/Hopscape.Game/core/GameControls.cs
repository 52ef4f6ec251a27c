/*
 * Builds one shared map from action numbers to keys, pad buttons and stick directions, and reads
 * input through it. The extension methods pass that map along with the action cast to int, the
 * same number Bind registers under, so callers name only the action.
 */
using Hopscape.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game;

/// <summary>
/// The game's default bindings and the way game code reads its actions:
/// <c>InputService.Current.GetActionDown(InputAction.Jump)</c>.
/// </summary>
public static class GameControls
{
    public static readonly InputMap Map = Defaults();

    /// <summary>
    /// Builds a new map on each call, so changing a returned one leaves the shared Map as it is.
    /// </summary>
    public static InputMap Defaults()
    {
        var m = new InputMap();
        Bind(m, InputAction.Left, PadButtons.DPadLeft, StickDirections.Left, Keys.Left);
        Bind(m, InputAction.Right, PadButtons.DPadRight, StickDirections.Right, Keys.Right);
        Bind(m, InputAction.Up, PadButtons.DPadUp, StickDirections.Up, Keys.Up);
        Bind(m, InputAction.Down, PadButtons.DPadDown, StickDirections.Down, Keys.Down);
        // The up arrow is also bound to Up, so one press raises both actions.
        Bind(m, InputAction.Jump, PadButtons.A, StickDirections.None, Keys.Up);
        Bind(m, InputAction.VinesJump, PadButtons.A, StickDirections.None, Keys.Space);
        // Space is shared with VinesJump, so a reader of both actions sees them together; the pad
        // keeps them apart, with A there and X or B here.
        Bind(m, InputAction.Attack, PadButtons.X | PadButtons.B, StickDirections.None, Keys.Space);
        // The ninja dash: the desktop's stand-in for the on-screen skill button.
        Bind(m, InputAction.Dash, PadButtons.Y | PadButtons.RightShoulder, StickDirections.None, Keys.LeftShift, Keys.RightShift, Keys.C);
        Bind(m, InputAction.Pause, PadButtons.Start, StickDirections.None, Keys.Escape);
        Bind(m, InputAction.Bubble, PadButtons.LeftShoulder, StickDirections.None, Keys.V);
        return m;
    }

    private static void Bind(InputMap m, InputAction action, PadButtons pad, StickDirections stick, params Keys[] keys)
        => m.Bind((int)action, keys).Bind((int)action, pad).Bind((int)action, stick);

    public static bool GetAction(this InputService input, InputAction action) => input.GetAction(Map, (int)action);
    public static bool GetActionDown(this InputService input, InputAction action) => input.GetActionDown(Map, (int)action);
    public static bool GetActionUp(this InputService input, InputAction action) => input.GetActionUp(Map, (int)action);
}
