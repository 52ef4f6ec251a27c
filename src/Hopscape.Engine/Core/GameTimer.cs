namespace Hopscape.Engine;

/// <summary>
/// A wait of scaled game seconds read by hand, for something that waits on every death or every
/// sting: a routine's <c>Wait.Seconds</c> allocates its state machine at each start, this does not.
/// It ends as the routine's wait would: never in the frame it started, and once the clock has
/// reached its end. Read it in LateUpdate, after the frame's routines, to act on the same frame.
/// </summary>
public struct GameTimer
{
    private double endsAt;
    private int startFrame;

    public bool IsRunning { get; private set; }

    public void Start(double seconds)
    {
        IsRunning = true;
        endsAt = Time.TimeSinceStart + seconds;
        startFrame = Time.FrameCount;
    }

    public void Stop() => IsRunning = false;

    /// <summary>True once, in the first frame the wait is over; the timer stops then.</summary>
    public bool Ended()
    {
        if (!IsRunning || Time.FrameCount <= startFrame || Time.TimeSinceStart < endsAt - 1e-9) return false;
        IsRunning = false;
        return true;
    }
}
