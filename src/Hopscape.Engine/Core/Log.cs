namespace Hopscape.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Static view of the current runtime's log (a stderr logger when no runtime exists).</summary>
public static class Log
{
    private static readonly Logger Fallback = new();
    public static Logger Current => Runtime.HasCurrent ? Runtime.Current.Logger : Fallback;

    public static void Debug(string m) => Current.Debug(m);
    public static void Info(string m) => Current.Info(m);
    public static void Warn(string m) => Current.Warn(m);
    public static void Error(string m) => Current.Error(m);
    public static bool WarnOnce(string key, string m) => Current.WarnOnce(key, m);
}
