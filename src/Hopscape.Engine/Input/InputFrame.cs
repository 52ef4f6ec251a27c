/*
 * Carries one frame's input between InputService and the recordings: InputRecorder writes a line
 * only when it differs from the last, and InputReplay repeats it until the next.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Engine.Input;

/// <summary>The raw input of one frame: keys held, mouse, gamepad and touches, in virtual-screen pixels.</summary>
public sealed record InputFrame(Keys[] Keys, Vector2 Mouse, bool MouseLeft, bool MouseRight, int Scroll,
    Vector2 Stick, PadButtons Pad, (int Id, Vector2 Position)[] Touches)
{
    /// <summary>
    /// Recorder and replay both start from this, so idle opening frames need no line.
    /// </summary>
    public static readonly InputFrame Empty = new(Array.Empty<Keys>(), Vector2.Zero, false, false, 0, Vector2.Zero, PadButtons.None, Array.Empty<(int, Vector2)>());

    /// <summary>
    /// Generated record equality would compare the arrays by reference; this compares elements in
    /// order, so reordered keys count as a change.
    /// </summary>
    public bool SameAs(InputFrame o) =>
        Keys.AsSpan().SequenceEqual(o.Keys) && Mouse == o.Mouse && MouseLeft == o.MouseLeft && MouseRight == o.MouseRight
        && Scroll == o.Scroll && Stick == o.Stick && Pad == o.Pad && Touches.AsSpan().SequenceEqual(o.Touches);
}
