namespace Hopscape.Engine;

/// <summary>What a routine may yield besides <c>null</c> (= until the next frame).</summary>
public static class Wait
{
    /// <summary>Waits seconds of scaled game time; a paused game (time scale 0) holds it.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, scaled: true);

    /// <summary>Waits seconds of real time, ignoring the time scale.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, scaled: false);

    /// <summary>Resumes after this frame has been drawn (before deferred destroys).</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>Resumes in the first frame phase in which the condition holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds(float seconds, bool scaled)
{
    public float Duration { get; } = seconds;
    public bool Scaled { get; } = scaled;
}

public sealed class WaitEndOfFrame { internal WaitEndOfFrame() { } }

public sealed class WaitUntil(Func<bool> condition) : IWaitCondition
{
    public bool KeepWaiting => !condition();
}
