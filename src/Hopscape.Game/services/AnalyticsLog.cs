using System.Text.Json;
using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>
/// Where analytics events go on the desktop: the debug log, the run's trace (by frame) and
/// <c>analytics.jsonl</c> in the data folder, one JSON line per event with its game time, frame,
/// name and parameters. The file is rotated to <c>analytics.jsonl.1</c> at 1 MB.
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    public const long MaxFileBytes = 1 << 20;

    [ThreadStatic] private static FrameLog? raised;

    /// <summary>Notes an event for the trace and the debug log only.</summary>
    public static void Raise(string eventName)
    {
        (raised ??= new FrameLog()).Add(eventName);
        Log.Debug($"analytics: {eventName}");
    }

    /// <summary>The events raised in the current frame.</summary>
    public static IReadOnlyList<string> RaisedThisFrame => raised?.ThisFrame ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>
    /// Notes an event and appends it to the data folder's analytics file. A run without a
    /// preference store, or one that may not save into its folder (another copy holds it, the
    /// preferences cannot be read), writes no file.
    /// </summary>
    public static void Record(string eventName, IReadOnlyDictionary<string, string>? parameters = null)
    {
        Raise(eventName);
        var store = Runtime.HasCurrent ? Runtime.Current.Prefs : null;
        // Only the copy of the game that saves into the folder writes there.
        if (store is null || !store.CanSave) return;
        Append(Path.Combine(store.Directory, FileName), Line(eventName, parameters));
    }

    public static byte[] Line(string eventName, IReadOnlyDictionary<string, string>? parameters)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("time", Runtime.HasCurrent ? Runtime.Current.Time.TimeSinceStart : 0);
            w.WriteNumber("frame", Runtime.HasCurrent ? Runtime.Current.Time.FrameCount : 0);
            w.WriteString("name", eventName);
            w.WriteStartObject("params");
            if (parameters is not null) foreach (var (k, v) in parameters) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>Appends one line; a file that would pass 1 MB is moved aside first (one older file is kept).</summary>
    public static void Append(string path, byte[] line)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length + line.Length > MaxFileBytes) File.Move(path, path + ".1", overwrite: true);
            using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            fs.Write(line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("analytics-file", $"analytics: cannot write {path} ({ex.Message}); events go to the log only");
        }
    }
}
