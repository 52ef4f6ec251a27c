using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Hopscape.Engine;

/// <summary>
/// The persistent key/value store: ints, floats and strings, one kind per key. It lives in one JSON
/// file. A save writes a temporary file, flushes it to disk and swaps it in, keeping the previous
/// file as the last good copy; a damaged file found at start-up is reported in one line, moved
/// aside for inspection (never overwritten) and the store starts from the last good copy or empty.
/// </summary>
public sealed class PreferenceStore : IEngineSystem
{
    public const string DefaultFileName = "prefs.json";
    private const string FormatTag = "hopscape-prefs";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Logger log;
    private bool dirty;
    private long lastAutoSaveTicks;

    public PreferenceStore(string directory, Logger log, string fileName = DefaultFileName)
    {
        Directory = directory;
        this.log = log;
        FilePath = Path.Combine(directory, fileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        Load();
    }

    public string Directory { get; }
    public string FilePath { get; }
    public string BackupPath { get; }
    private string TempPath { get; }

    /// <summary>Where the damaged file was moved at start-up, if it was.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>Unsaved changes are written at most this often by the end-of-frame flush.</summary>
    public TimeSpan AutoSaveInterval { get; set; } = TimeSpan.FromSeconds(1);

    public bool IsDirty => dirty;
    int IEngineSystem.Order => 100;

    // --- reading and writing keys -----------------------------------------------------------

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        Forget(key);
        ints[key] = value;
        dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) { log.Warn($"preferences: '{key}' not set: {value} is not a finite number"); return; }
        Forget(key);
        floats[key] = value;
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        Forget(key);
        strings[key] = value ?? "";
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (!HasKey(key)) return;
        Forget(key);
        dirty = true;
    }

    public void DeleteAll()
    {
        ints.Clear(); floats.Clear(); strings.Clear();
        dirty = true;
    }

    private void Forget(string key)
    {
        ints.Remove(key); floats.Remove(key); strings.Remove(key);
    }

    // --- saving ----------------------------------------------------------------------------

    /// <summary>Writes the store to disk now if anything changed. Returns false (and logs) on failure.</summary>
    public bool Save()
    {
        if (!dirty && File.Exists(FilePath)) return true;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            byte[] bytes = Serialize();
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(FilePath)) File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, FilePath);
            dirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.WarnOnce("prefs-save:" + ex.GetType().Name, $"preferences: could not save {FilePath}: {ex.Message}");
            return false;
        }
    }

    void IEngineSystem.EndOfFrame()
    {
        if (!dirty) return;
        long now = Environment.TickCount64;
        if (now - lastAutoSaveTicks < AutoSaveInterval.TotalMilliseconds) return;
        lastAutoSaveTicks = now;
        Save();
    }

    void IEngineSystem.SceneUnloaded(Scene scene) => Save();

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatTag);
            w.WriteNumber("version", 1);
            w.WriteStartObject("int");
            foreach (var kv in ints.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("float");
            foreach (var kv in floats.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("string");
            foreach (var kv in strings.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    // --- loading ---------------------------------------------------------------------------

    private void Load()
    {
        if (File.Exists(FilePath))
        {
            if (TryRead(FilePath, out string? problem)) return;
            DamagedCopyPath = MoveAside(FilePath);
            bool fromBackup = File.Exists(BackupPath) && TryRead(BackupPath, out _);
            string aside = DamagedCopyPath is null ? "it could not be moved aside" : $"kept as {Path.GetFileName(DamagedCopyPath)}";
            log.Warn($"preferences: {FilePath} is damaged ({problem}); {aside}; " +
                      (fromBackup ? "starting from the last good copy" : "starting with defaults"));
            // What we start with is good data: write it back so the damaged file is not read again.
            dirty = true;
            if (fromBackup) Save();
            return;
        }
        if (File.Exists(BackupPath) && TryRead(BackupPath, out _))
        {
            log.Warn($"preferences: {FilePath} is missing; starting from the last good copy");
            dirty = true;
        }
    }

    private bool TryRead(string path, out string? problem)
    {
        problem = null;
        var i = new Dictionary<string, int>(StringComparer.Ordinal);
        var f = new Dictionary<string, float>(StringComparer.Ordinal);
        var s = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length == 0) { problem = "the file is empty"; return false; }
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var fmt)
                || fmt.ValueKind != JsonValueKind.String || fmt.GetString() != FormatTag)
            { problem = "not a preferences file"; return false; }
            foreach (var section in new[] { "int", "float", "string" })
                if (root.TryGetProperty(section, out var sec) && sec.ValueKind != JsonValueKind.Object)
                { problem = $"'{section}' is not an object"; return false; }
            if (root.TryGetProperty("int", out var ie))
                foreach (var p in ie.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v)) { problem = $"'{p.Name}' is not an integer"; return false; }
                    i[p.Name] = v;
                }
            if (root.TryGetProperty("float", out var fe))
                foreach (var p in fe.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number) { problem = $"'{p.Name}' is not a number"; return false; }
                    f[p.Name] = (float)p.Value.GetDouble();
                }
            if (root.TryGetProperty("string", out var se))
                foreach (var p in se.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) { problem = $"'{p.Name}' is not a string"; return false; }
                    s[p.Name] = p.Value.GetString()!;
                }
        }
        catch (JsonException ex) { problem = "not valid JSON: " + FirstLine(ex.Message); return false; }
        catch (DecoderFallbackException) { problem = "not valid UTF-8"; return false; }
        catch (IOException ex) { problem = ex.Message; return false; }
        catch (UnauthorizedAccessException ex) { problem = ex.Message; return false; }

        ints.Clear(); floats.Clear(); strings.Clear();
        foreach (var kv in i) ints[kv.Key] = kv.Value;
        foreach (var kv in f) floats[kv.Key] = kv.Value;
        foreach (var kv in s) strings[kv.Key] = kv.Value;
        return true;
    }

    private static string FirstLine(string s)
    {
        int n = s.IndexOf('\n');
        return n < 0 ? s : s[..n];
    }

    private string? MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try { File.Move(path, target); return target; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The per-user data folder: an explicit folder, else HOPSCAPE_DATA_DIR, else the platform's.</summary>
    public static string ResolveDataDirectory(string? explicitDir)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        var env = Environment.GetEnvironmentVariable("HOPSCAPE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        // XDG_DATA_HOME (or ~/.local/share) on Linux, %LOCALAPPDATA% on Windows, Application Support on macOS.
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "hopscape");
    }
}

/// <summary>Static view of the current runtime's preference store.</summary>
public static class Prefs
{
    private static PreferenceStore S => Runtime.Current.Prefs ?? throw new InvalidOperationException("this runtime has no preference store");

    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
