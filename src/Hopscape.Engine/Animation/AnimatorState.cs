/*
 * Holds one clip's frames, timing and events, set once by the constructor; ParseState supplies the
 * events already sorted by frame.
 */
using Hopscape.Engine.Rendering;

namespace Hopscape.Engine.Animation;

public sealed class AnimatorState
{
    internal AnimatorState(string name, Sprite[] frames, float fps, bool loop, AnimationEvent[] events)
    {
        Name = name;
        Frames = frames;
        FrameRate = fps;
        Loop = loop;
        Events = events;
    }

    public string Name { get; }
    public Sprite[] Frames { get; }
    /// <summary>
    /// Frames per second; Duration divides by it, so 6 frames at 12 last 0.5 seconds.
    /// </summary>
    public float FrameRate { get; }
    public bool Loop { get; }
    public AnimationEvent[] Events { get; }
    /// <summary>Length of one pass in seconds (0 for a state without frames).</summary>
    public float Duration => Frames.Length == 0 ? 0 : Frames.Length / FrameRate;
}
