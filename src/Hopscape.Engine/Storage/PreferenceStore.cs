using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Hopscape.Engine;

/// <summary>
/// The persistent key/value store: ints, floats and strings, one kind per key, in one JSON file.
/// Every frame in which a key changed ends with one save: the whole store goes to a temporary file,
/// is flushed to disk and swapped in, the previous file kept as the last good copy, and the folder
/// is flushed so the swap survives a power cut. A lock file held open for the run keeps a second
/// copy of the game from saving into the same folder. At start-up a bad value costs only its own
/// key; a file that is not preferences at all is moved aside and the store starts from the last
/// good copy; a file that cannot be read is left alone and this run saves nothing over it.
/// Every problem is one log line.
/// </summary>
public sealed class PreferenceStore : IEngineSystem, IDisposable
{
    public const string DefaultFileName = "prefs.json";
    /// <summary>Real stores are a few kilobytes; anything this big is not one.</summary>
    public const int MaxFileBytes = 4 << 20;
    private const string FormatTag = "hopscape-prefs";
    private const int MaxListedKeys = 5;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Values live = new();
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private readonly List<string> sortedKeys = new();
    private Utf8JsonWriter? writer;
    private readonly Logger log;
    private readonly StoreDisk disk;
    private FileStream? lockFile;
    private bool dirty, disposed;
    // Changes since start-up; a failed save is retried when this moves on, not every frame.
    private long changes, failedAtChange = -1;

    public PreferenceStore(string directory, Logger log, string fileName = DefaultFileName)
        : this(directory, log, fileName, StoreDisk.Real) { }

    internal PreferenceStore(string directory, Logger log, string fileName, StoreDisk disk)
    {
        Directory = directory;
        this.log = log;
        this.disk = disk;
        FilePath = Path.Combine(directory, fileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        LockPath = FilePath + ".lock";
        TakeLock();
        Load();
    }

    public string Directory { get; }
    public string FilePath { get; }
    public string BackupPath { get; }
    public string LockPath { get; }
    private string TempPath { get; }

    /// <summary>Where the damaged file was moved (or copied, when only some keys were bad) at start-up.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>Why this run writes nothing (the folder is in use, the file cannot be read); null when it saves.</summary>
    public string? NotSavingBecause { get; private set; }

    public bool CanSave => NotSavingBecause is null && !disposed;
    public bool IsDirty => dirty;
    int IEngineSystem.Order => 100;

    // --- reading and writing keys -----------------------------------------------------------

    public bool HasKey(string key) => live.Has(key);

    public int GetInt(string key, int defaultValue = 0) => live.Ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => live.Floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => live.Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (live.Ints.TryGetValue(key, out var old) && old == value) return;
        live.Forget(key);
        live.Ints[key] = value;
        Changed();
    }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) { log.Warn($"preferences: '{key}' not set: {value} is not a finite number"); return; }
        if (live.Floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        live.Forget(key);
        live.Floats[key] = value;
        Changed();
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (live.Strings.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal)) return;
        live.Forget(key);
        live.Strings[key] = value;
        Changed();
    }

    public void DeleteKey(string key)
    {
        if (!HasKey(key)) return;
        live.Forget(key);
        Changed();
    }

    public void DeleteAll()
    {
        if (live.Count == 0) return;
        live.Clear();
        Changed();
    }

    private void Changed()
    {
        dirty = true;
        changes++;
    }

    // --- saving ----------------------------------------------------------------------------

    /// <summary>Writes the store to disk now if anything changed. Returns false (and logs once) on failure.</summary>
    public bool Save()
    {
        if (!CanSave) return false;
        if (!dirty && File.Exists(FilePath)) return true;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var bytes = Serialize();
            // Whatever sits at the temporary path (a stale file, a link, a FIFO) is ours to replace.
            File.Delete(TempPath);
            using (var fs = new FileStream(TempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                disk.Write(fs, bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(FilePath)) File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, FilePath);
            disk.SyncFolder(Directory);
            dirty = false;
            failedAtChange = -1;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A half-written temporary file (on a full disk, all the space left) goes at once.
            TryDelete(TempPath);
            failedAtChange = changes;
            log.WarnOnce("prefs-save:" + ex.GetType().Name, $"preferences: could not save {FilePath}: {ex.Message}");
            return false;
        }
    }

    // Step 10 of the frame: one write of the whole store when any key changed during the frame.
    void IEngineSystem.EndOfFrame()
    {
        if (dirty && changes != failedAtChange && CanSave) Save();
    }

    void IEngineSystem.SceneUnloaded(Scene scene) => Save();

    /// <summary>Saves what is left and lets go of the folder (a crash lets go of it too).</summary>
    public void Dispose()
    {
        if (disposed) return;
        Save();
        disposed = true;
        lockFile?.Dispose();
        lockFile = null;
        writer?.Dispose();
    }

    // The save of a frame in which a coin was taken reuses one buffer, one writer and one key list.
    private ReadOnlySpan<byte> Serialize()
    {
        buffer.ResetWrittenCount();
        if (writer is null) writer = new Utf8JsonWriter(buffer, WriterOptions);
        else writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteString("format", FormatTag);
        writer.WriteNumber("version", 1);
        writer.WriteStartObject("int");
        foreach (var key in Sorted(live.Ints)) writer.WriteNumber(key, live.Ints[key]);
        writer.WriteEndObject();
        writer.WriteStartObject("float");
        foreach (var key in Sorted(live.Floats)) writer.WriteNumber(key, live.Floats[key]);
        writer.WriteEndObject();
        writer.WriteStartObject("string");
        foreach (var key in Sorted(live.Strings)) writer.WriteString(key, live.Strings[key]);
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
        return buffer.WrittenSpan;
    }

    private List<string> Sorted<T>(Dictionary<string, T> values)
    {
        sortedKeys.Clear();
        foreach (var key in values.Keys) sortedKeys.Add(key);
        sortedKeys.Sort(StringComparer.Ordinal);
        return sortedKeys;
    }

    // --- the lock --------------------------------------------------------------------------

    private void TakeLock()
    {
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            // An OS lock on an open file: the kernel drops it when the process ends, however it ends.
            lockFile = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(LockPath))
        {
            NotSavingBecause = "the folder is in use by another copy of the game";
            log.Warn($"preferences: {Directory} is in use by another copy of the game; this one reads it but saves nothing");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            NotSavingBecause = "the folder cannot be written";
            log.Error($"preferences: cannot use the folder {Directory} ({ex.Message}); this run saves nothing");
        }
    }

    // --- loading ---------------------------------------------------------------------------

    private enum Outcome { Missing, Good, Damaged, Unreadable }

    private void Load()
    {
        var read = new Values();
        var dropped = new List<string>();
        var outcome = Read(FilePath, read, dropped, out string problem);
        // A save cut short by a crash leaves its temporary file; it holds nothing the store needs.
        if (CanSave && File.Exists(TempPath)) TryDelete(TempPath);
        switch (outcome)
        {
            case Outcome.Good:
                live.TakeFrom(read);
                if (dropped.Count == 0) return;
                // Keep the file as it was for inspection; the next save writes the good keys back.
                if (CanSave) DamagedCopyPath = CopyAside(FilePath);
                dirty = true;
                log.Warn($"preferences: {FilePath}: dropped {List(dropped)}; the other keys are kept" +
                         (DamagedCopyPath is null ? "" : $" (the file as it was is {Path.GetFileName(DamagedCopyPath)})"));
                return;

            case Outcome.Unreadable:
            {
                // It may hold good progress we cannot see: touch nothing and write nothing this run.
                bool fromBackup = ReadBackup(out string backupNote);
                NotSavingBecause ??= $"{Path.GetFileName(FilePath)} cannot be read";
                log.Error($"preferences: {FilePath} cannot be read ({problem}); " +
                          (fromBackup ? "starting from the last good copy" : "starting with defaults") + backupNote +
                          "; this run saves nothing, so the file stays as it is");
                return;
            }

            case Outcome.Damaged:
            {
                if (CanSave) DamagedCopyPath = MoveAside(FilePath);
                bool fromBackup = ReadBackup(out string backupNote);
                string aside = !CanSave ? "left as it is" : DamagedCopyPath is null ? "it could not be moved aside" : $"kept as {Path.GetFileName(DamagedCopyPath)}";
                // Recovered: a warning, not a failure of the run.
                log.Warn($"preferences: {FilePath} is damaged ({problem}); {aside}; " +
                          (fromBackup ? "starting from the last good copy" : "starting with defaults") + backupNote);
                // What we start with is good data: write it back so the damaged file is not read again.
                dirty = true;
                if (fromBackup) Save();
                return;
            }

            default: // missing
            {
                if (!File.Exists(BackupPath) && !System.IO.Directory.Exists(BackupPath)) return;
                bool fromBackup = ReadBackup(out string backupNote);
                if (fromBackup) { log.Warn($"preferences: {FilePath} is missing; starting from the last good copy{backupNote}"); dirty = true; }
                else log.Warn($"preferences: {FilePath} is missing and the last good copy is unusable{backupNote}; starting with defaults");
                return;
            }
        }
    }

    private bool ReadBackup(out string note)
    {
        var read = new Values();
        var dropped = new List<string>();
        note = "";
        var outcome = Read(BackupPath, read, dropped, out string problem);
        if (outcome != Outcome.Good)
        {
            if (outcome != Outcome.Missing) note = $" ({Path.GetFileName(BackupPath)}: {problem})";
            return false;
        }
        live.TakeFrom(read);
        if (dropped.Count > 0) note = $" (without {List(dropped)})";
        return true;
    }

    private Outcome Read(string path, Values into, List<string> dropped, out string problem)
    {
        problem = "";
        byte[] bytes;
        try
        {
            if (System.IO.Directory.Exists(path)) { problem = "it is a folder"; return Outcome.Unreadable; }
            if (!File.Exists(path)) return Outcome.Missing;
            if (!DiskFiles.IsRegularFile(path)) { problem = "not a regular file"; return Outcome.Unreadable; }
            bytes = disk.ReadAll(path, MaxFileBytes);
        }
        catch (FileNotFoundException) { return Outcome.Missing; }
        catch (InvalidDataException ex) { problem = ex.Message; return Outcome.Damaged; }
        catch (UnauthorizedAccessException) { problem = "permission denied"; return Outcome.Unreadable; }
        catch (IOException ex) { problem = ex.Message; return Outcome.Unreadable; }
        try
        {
            return Parse(bytes, into, dropped, out problem) ? Outcome.Good : Outcome.Damaged;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The store must never stop the game from starting, whatever the reader trips on.
            problem = "unreadable: " + FirstLine(ex.Message);
            return Outcome.Damaged;
        }
    }

    private static bool Parse(byte[] bytes, Values into, List<string> dropped, out string problem)
    {
        problem = "";
        ReadOnlyMemory<byte> text = bytes;
        // Editors on some systems start UTF-8 files with a byte-order mark; it is not damage.
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
        if (text.Length == 0) { problem = "the file is empty"; return false; }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException ex) { problem = "not valid JSON: " + FirstLine(ex.Message); return false; }
        using var _ = doc;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var fmt)
            || fmt.ValueKind != JsonValueKind.String || !fmt.ValueEquals(FormatTag))
        { problem = "not a preferences file"; return false; }

        foreach (var section in root.EnumerateObject())
        {
            string kind = section.Name;
            if (kind is not ("int" or "float" or "string")) continue;
            if (section.Value.ValueKind != JsonValueKind.Object) { dropped.Add($"the '{kind}' section (not an object)"); continue; }
            foreach (var p in section.Value.EnumerateObject())
            {
                string name;
                try { name = p.Name; }
                catch (InvalidOperationException) { dropped.Add($"a key in '{kind}' (its name is not valid UTF-8)"); continue; }
                string? why = ReadValue(kind, name, p.Value, into);
                if (why is not null) dropped.Add($"'{name}' ({why})");
            }
        }
        return true;
    }

    /// <summary>Stores one value; the reason it is bad otherwise.</summary>
    private static string? ReadValue(string kind, string name, JsonElement v, Values into)
    {
        switch (kind)
        {
            case "int":
                if (v.ValueKind != JsonValueKind.Number) return $"{Shown(v)} is not a number";
                if (!v.TryGetInt32(out int i)) return $"{Shown(v)} is not a whole number from {int.MinValue} to {int.MaxValue}";
                into.Forget(name);
                into.Ints[name] = i;
                return null;
            case "float":
                if (v.ValueKind != JsonValueKind.Number) return $"{Shown(v)} is not a number";
                if (!v.TryGetDouble(out double d) || !float.IsFinite((float)d)) return $"{Shown(v)} is beyond the float range";
                into.Forget(name);
                into.Floats[name] = (float)d;
                return null;
            default:
                if (v.ValueKind != JsonValueKind.String) return $"{Shown(v)} is not a string";
                string s;
                try { s = v.GetString()!; }
                catch (InvalidOperationException) { return "the text is not valid UTF-8"; }
                into.Forget(name);
                into.Strings[name] = s;
                return null;
        }
    }

    // A short, printable view of a value for the report.
    private static string Shown(JsonElement v)
    {
        string raw;
        try { raw = v.GetRawText(); }
        catch (InvalidOperationException) { return "the value"; }
        return raw.Length <= 24 ? raw : raw[..21] + "...";
    }

    private static string List(List<string> items)
    {
        var shown = string.Join(", ", items.Take(MaxListedKeys));
        return items.Count <= MaxListedKeys ? shown : $"{shown} and {items.Count - MaxListedKeys} more";
    }

    private static string FirstLine(string s)
    {
        int n = s.IndexOf('\n');
        return n < 0 ? s : s[..n];
    }

    private static string AsidePath(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        return target;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static string? MoveAside(string path)
    {
        string target = AsidePath(path);
        try { File.Move(path, target); return target; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    private static string? CopyAside(string path)
    {
        string target = AsidePath(path);
        try { File.Copy(path, target); return target; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The keys of one store, one kind per key.</summary>
    private sealed class Values
    {
        public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
        public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);

        public int Count => Ints.Count + Floats.Count + Strings.Count;
        public bool Has(string key) => Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);

        public void Forget(string key)
        {
            Ints.Remove(key); Floats.Remove(key); Strings.Remove(key);
        }

        public void Clear()
        {
            Ints.Clear(); Floats.Clear(); Strings.Clear();
        }

        public void TakeFrom(Values other)
        {
            Clear();
            foreach (var kv in other.Ints) Ints[kv.Key] = kv.Value;
            foreach (var kv in other.Floats) Floats[kv.Key] = kv.Value;
            foreach (var kv in other.Strings) Strings[kv.Key] = kv.Value;
        }
    }

    /// <summary>The per-user data folder: an explicit folder, else HOPSCAPE_DATA_DIR, else the platform's.</summary>
    public static string ResolveDataDirectory(string? explicitDir, Logger? log = null)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        var env = Environment.GetEnvironmentVariable("HOPSCAPE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (env is { Length: > 0 }) log?.Warn($"HOPSCAPE_DATA_DIR is blank ('{env}'); using the default data folder");
        // XDG_DATA_HOME (or ~/.local/share) on Linux, %LOCALAPPDATA% on Windows, Application Support on macOS.
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "hopscape");
    }
}

/// <summary>The store's reads and writes; tests replace it to fail the way a disk or a permission does.</summary>
internal class StoreDisk
{
    public static readonly StoreDisk Real = new();

    /// <summary>The whole file, or InvalidDataException when it is longer than <paramref name="cap"/> bytes.</summary>
    public virtual byte[] ReadAll(string path, int cap)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // The reported length can lie (special files), so the cap holds on what is actually read.
        using var ms = new MemoryStream();
        var buf = new byte[16 * 1024];
        int n;
        while ((n = fs.Read(buf)) > 0)
        {
            ms.Write(buf, 0, n);
            if (ms.Length > cap) throw new InvalidDataException($"larger than {cap >> 20} MiB");
        }
        return ms.ToArray();
    }

    public virtual void Write(FileStream fs, ReadOnlySpan<byte> bytes) => fs.Write(bytes);

    /// <summary>After the rename: the folder's new entry goes to disk, so a power cut keeps the new file.</summary>
    public virtual void SyncFolder(string folder) => DiskFiles.SyncFolder(folder);
}
