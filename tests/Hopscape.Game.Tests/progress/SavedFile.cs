/*
 * Reads the preference file straight from disk into one flat dictionary, so tests see what was
 * really written and not what the running game holds in memory.
 */
using System.Text.Json;
using Hopscape.Engine;

namespace Hopscape.Game.Tests.progress;

/// <summary>What the preference file on disk holds right now, key by key, as another run would read it.</summary>
public sealed record SavedFile(Dictionary<string, string> Keys)
{
    public static SavedFile Read(string dataDir)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        string path = Path.Combine(dataDir, PreferenceStore.DefaultFileName);
        // No file yet counts as an empty store, so Has is false and the indexer gives null.
        if (!File.Exists(path)) return new SavedFile(keys);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        // The three typed sections are merged into one; numbers keep their raw JSON text, so an
        // int 2 compares as "2".
        foreach (var section in new[] { "int", "float", "string" })
            if (doc.RootElement.TryGetProperty(section, out var s))
                foreach (var p in s.EnumerateObject())
                    keys[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        return new SavedFile(keys);
    }

    public string? this[string key] => Get(key);

    public string? Get(string key) => Keys.TryGetValue(key, out var v) ? v : null;

    public bool Has(string key) => Keys.ContainsKey(key);
}
