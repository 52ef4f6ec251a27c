using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>
/// The local stand-in for the analytics service: events go to the debug log and are kept per frame,
/// so a run's trace shows which events it raised when.
/// </summary>
public static class AnalyticsLog
{
    [ThreadStatic] private static List<string>? raised;
    [ThreadStatic] private static int raisedFrame;

    public static void Raise(string eventName)
    {
        var list = raised ??= new List<string>(4);
        int frame = Runtime.HasCurrent ? Runtime.Current.Time.FrameCount : 0;
        if (frame != raisedFrame) { list.Clear(); raisedFrame = frame; }
        list.Add(eventName);
        Log.Debug($"analytics: {eventName}");
    }

    /// <summary>The events raised in the current frame.</summary>
    public static IReadOnlyList<string> RaisedThisFrame
    {
        get
        {
            int frame = Runtime.HasCurrent ? Runtime.Current.Time.FrameCount : 0;
            return raised is not null && raisedFrame == frame ? raised : Array.Empty<string>();
        }
    }
}
