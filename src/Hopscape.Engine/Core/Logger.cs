namespace Hopscape.Engine;

/// <summary>
/// One-line log messages. Each line goes to the sinks (stderr by default); the last lines are kept
/// for tests and for an in-game console. <see cref="WarnOnce"/> reports a repeated problem one time.
/// </summary>
public sealed class Logger
{
    private readonly List<Action<LogLevel, string>> sinks = new();
    private readonly HashSet<string> onceKeys = new(StringComparer.Ordinal);
    private readonly Queue<(LogLevel, string)> recent = new();

    public Logger(bool writeToStderr = true)
    {
        if (writeToStderr) sinks.Add(static (level, msg) => Console.Error.WriteLine(Format(level, msg)));
    }

    public LogLevel MinLevel { get; set; } = LogLevel.Info;
    public int RecentCapacity { get; set; } = 200;
    public IEnumerable<(LogLevel Level, string Message)> Recent => recent;
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) ErrorCount++;
        if (level == LogLevel.Warning) WarningCount++;
        if (level < MinLevel) return;
        // Keep it to one line whatever the caller passed.
        message = message.Replace('\n', ' ').Replace('\r', ' ');
        recent.Enqueue((level, message));
        while (recent.Count > RecentCapacity) recent.Dequeue();
        foreach (var s in sinks) s(level, message);
    }

    public void Debug(string m) => Write(LogLevel.Debug, m);
    public void Info(string m) => Write(LogLevel.Info, m);
    public void Warn(string m) => Write(LogLevel.Warning, m);
    public void Error(string m) => Write(LogLevel.Error, m);

    /// <summary>Writes the warning the first time this key is seen; later calls are silent.</summary>
    public bool WarnOnce(string key, string message)
    {
        if (!onceKeys.Add(key)) return false;
        Warn(message);
        return true;
    }

    public bool Contains(string fragment) => recent.Any(r => r.Item2.Contains(fragment, StringComparison.Ordinal));

    public static string Format(LogLevel level, string msg) => level switch
    {
        LogLevel.Error => $"hopscape: error: {msg}",
        LogLevel.Warning => $"hopscape: warning: {msg}",
        LogLevel.Debug => $"hopscape: debug: {msg}",
        _ => $"hopscape: {msg}",
    };
}
