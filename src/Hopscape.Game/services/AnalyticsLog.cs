using System.Buffers;
using System.Text.Json;
using Hopscape.Engine;
using Microsoft.Win32.SafeHandles;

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
        // A death raises one in the middle of play: the line is built only when debug lines are kept.
        var log = Log.Current;
        if (log.MinLevel <= LogLevel.Debug) log.Debug("analytics: " + eventName);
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
        if (!Runtime.HasCurrent) return;
        var runtime = Runtime.Current;
        var store = runtime.Prefs;
        // Only the copy of the game that saves into the folder writes there.
        if (store is null || !store.CanSave) return;
        AnalyticsFile.For(runtime, store).Append(eventName, parameters, runtime.Time);
    }
}

/// <summary>
/// The analytics file of one runtime's data folder: one line buffer and JSON writer reused for
/// every event, and the file kept open between events (closed with the runtime), so a warm event
/// allocates nothing. Each line is written straight to the file at its current end, as a fresh
/// open for appending would, so a line is on disk once its event returns and lines appended by
/// anyone else in between are kept.
/// </summary>
internal sealed class AnalyticsFile : IEngineSystem, IDisposable
{
    private static readonly JsonEncodedText TimeName = JsonEncodedText.Encode("time");
    private static readonly JsonEncodedText FrameName = JsonEncodedText.Encode("frame");
    private static readonly JsonEncodedText NameName = JsonEncodedText.Encode("name");
    private static readonly JsonEncodedText ParamsName = JsonEncodedText.Encode("params");

    private readonly ArrayBufferWriter<byte> line = new(256);
    private Utf8JsonWriter? writer;
    private PreferenceStore? store;
    private string path = "", asidePath = "";
    private SafeFileHandle? file;

    /// <summary>The runtime's analytics file for the folder of <paramref name="prefs"/>, made on the first event.</summary>
    public static AnalyticsFile For(Runtime runtime, PreferenceStore prefs)
    {
        var f = runtime.GetSystem<AnalyticsFile>();
        if (f is null)
        {
            f = new AnalyticsFile();
            runtime.AddSystem(f);
        }
        if (!ReferenceEquals(f.store, prefs)) f.Use(prefs);
        return f;
    }

    // A runtime given another store writes into that store's folder from its next event on.
    private void Use(PreferenceStore prefs)
    {
        Close();
        store = prefs;
        path = Path.Combine(prefs.Directory, AnalyticsLog.FileName);
        asidePath = path + ".1";
    }

    /// <summary>Appends one line; a file that would pass 1 MB is moved aside first (one older file is kept).</summary>
    public void Append(string eventName, IReadOnlyDictionary<string, string>? parameters, TimeState time)
    {
        var bytes = Line(eventName, parameters, time);
        try
        {
            // Removed while the game runs: a new file, as an open for each event would make.
            if (file is not null && !File.Exists(path)) Close();
            file ??= Open();
            long length = RandomAccess.GetLength(file);
            if (length + bytes.Length > AnalyticsLog.MaxFileBytes)
            {
                Close();
                File.Move(path, asidePath, overwrite: true);
                file = Open();
                length = 0;
            }
            RandomAccess.Write(file, bytes, length);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Close(); // the next event tries again with a fresh open
            Log.WarnOnce("analytics-file", $"analytics: cannot write {path} ({ex.Message}); events go to the log only");
        }
    }

    private SafeFileHandle Open() => File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    private ReadOnlySpan<byte> Line(string eventName, IReadOnlyDictionary<string, string>? parameters, TimeState time)
    {
        line.ResetWrittenCount();
        if (writer is null) writer = new Utf8JsonWriter(line);
        else writer.Reset(line);
        writer.WriteStartObject();
        writer.WriteNumber(TimeName, time.TimeSinceStart);
        writer.WriteNumber(FrameName, time.FrameCount);
        writer.WriteString(NameName, eventName);
        writer.WriteStartObject(ParamsName);
        if (parameters is not null) foreach (var (k, v) in parameters) writer.WriteString(k, v);
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
        line.Write("\n"u8);
        return line.WrittenSpan;
    }

    private void Close()
    {
        file?.Dispose();
        file = null;
    }

    public void Dispose()
    {
        Close();
        writer?.Dispose();
        writer = null;
    }
}
