namespace Hopscape.Game;

/// <summary>The one door to the platform services; for now analytics events go to the local log.</summary>
public static class TamselBridge
{
    public static void LogEvent(string eventName) => AnalyticsLog.Raise(eventName);
}
