using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Hopscape.Engine.Input;

/// <summary>
/// Feeds the input service from MonoGame once per frame, before the runtime's frame: keyboard,
/// mouse, the first gamepad and touches, with window positions turned into virtual-screen pixels
/// through the letterbox rectangle the host draws the virtual screen into.
/// </summary>
public static class MonoGameInput
{
    private static readonly List<(int, Vector2)> TouchScratch = new();
    private static Keys[] keyScratch = new Keys[16];
    private static bool touchBroken;

    /// <summary>A window pixel in virtual-screen pixels, through the letterbox the virtual screen is drawn into.</summary>
    public static Vector2 WindowToVirtual(Vector2 window, Rectangle letterbox, Vector2 virtualSize)
        => letterbox.Width <= 0 || letterbox.Height <= 0 ? window
            : new Vector2((window.X - letterbox.X) * virtualSize.X / letterbox.Width, (window.Y - letterbox.Y) * virtualSize.Y / letterbox.Height);

    public static void Feed(Runtime rt, Rectangle letterbox, bool windowActive = true)
    {
        var input = InputService.For(rt);
        var virtualSize = UI.Canvas.ScreenSize;
        Vector2 ToVirtual(Vector2 window) => WindowToVirtual(window, letterbox, virtualSize);

        if (!windowActive)
        {
            // Keys held when focus went away would otherwise stay down for ever.
            input.ReleaseAll();
            return;
        }

        var kb = Keyboard.GetState();
        int n = kb.GetPressedKeyCount();
        if (keyScratch.Length < n) keyScratch = new Keys[n * 2];
        kb.GetPressedKeys(keyScratch);
        input.SetKeys(keyScratch.AsSpan(0, n));

        TouchScratch.Clear();
        if (!touchBroken)
        {
            try
            {
                foreach (var t in TouchPanel.GetState())
                {
                    if (t.State is TouchLocationState.Pressed or TouchLocationState.Moved)
                        TouchScratch.Add((t.Id, ToVirtual(t.Position)));
                    else if (t.State == TouchLocationState.Released && !input.WasTouching(t.Id))
                        TouchScratch.Add((t.Id, ToVirtual(t.Position))); // a tap between two polls: down now, lifted next frame
                }
            }
            catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or NullReferenceException)
            {
                touchBroken = true;
                Log.Info($"input: no touch input on this platform ({ex.GetType().Name})");
            }
        }
        input.SetTouches(TouchScratch);

        var m = Mouse.GetState();
        // The system turns a finger into mouse events too; while fingers are down the mouse stays up.
        bool left = m.LeftButton == ButtonState.Pressed && TouchScratch.Count == 0;
        input.SetMouse(ToVirtual(new Vector2(m.X, m.Y)), left, m.RightButton == ButtonState.Pressed, m.ScrollWheelValue);

        var pad = GamePad.GetState(PlayerIndex.One);
        if (!pad.IsConnected) { input.SetGamepad(Vector2.Zero, PadButtons.None); return; }
        var b = PadButtons.None;
        if (pad.Buttons.A == ButtonState.Pressed) b |= PadButtons.A;
        if (pad.Buttons.B == ButtonState.Pressed) b |= PadButtons.B;
        if (pad.Buttons.X == ButtonState.Pressed) b |= PadButtons.X;
        if (pad.Buttons.Y == ButtonState.Pressed) b |= PadButtons.Y;
        if (pad.Buttons.Start == ButtonState.Pressed) b |= PadButtons.Start;
        if (pad.Buttons.Back == ButtonState.Pressed) b |= PadButtons.Back;
        if (pad.Buttons.LeftShoulder == ButtonState.Pressed) b |= PadButtons.LeftShoulder;
        if (pad.Buttons.RightShoulder == ButtonState.Pressed) b |= PadButtons.RightShoulder;
        if (pad.DPad.Left == ButtonState.Pressed) b |= PadButtons.DPadLeft;
        if (pad.DPad.Right == ButtonState.Pressed) b |= PadButtons.DPadRight;
        if (pad.DPad.Up == ButtonState.Pressed) b |= PadButtons.DPadUp;
        if (pad.DPad.Down == ButtonState.Pressed) b |= PadButtons.DPadDown;
        input.SetGamepad(pad.ThumbSticks.Left, b);
    }
}
