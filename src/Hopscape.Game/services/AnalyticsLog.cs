using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>
/// The local stand-in for the analytics service: events go to the debug log and are kept per frame,
/// so a run's trace shows which events it raised when.
/// </summary>
public static class AnalyticsLog
{
    [ThreadStatic] private static FrameLog? raised;

    public static void Raise(string eventName)
    {
        (raised ??= new FrameLog()).Add(eventName);
        Log.Debug($"analytics: {eventName}");
    }

    /// <summary>The events raised in the current frame.</summary>
    public static IReadOnlyList<string> RaisedThisFrame => raised?.ThisFrame ?? (IReadOnlyList<string>)Array.Empty<string>();
}
