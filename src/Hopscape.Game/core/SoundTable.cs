using System.Text.Json;
using Hopscape.Engine;
using Hopscape.Engine.Audio;
using Hopscape.Engine.Content;

namespace Hopscape.Game;

/// <summary>
/// The two sound tables of the content: which file plays for each <see cref="AudioType"/>
/// (<c>sounds/effects.json</c>) and which file a music track name stands for
/// (<c>music/tracks.json</c>). A designer swaps a sound by editing a table. Whatever is wrong
/// with a table is reported in one line naming it, and the affected sounds are silent.
/// </summary>
public static class SoundTable
{
    public const string EffectsPath = "sounds/effects.json";
    public const string TracksPath = "music/tracks.json";

    /// <summary>Number of effect kinds; the clip list always has exactly this many entries.</summary>
    public static readonly int EffectCount = Enum.GetValues<AudioType>().Length;

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The content path of the sound of every effect kind, indexed by the kind's value. Kinds the
    /// table does not give are null (reported in one line).
    /// </summary>
    public static string?[] ReadEffects(Logger log, string tablePath = EffectsPath)
        => ParseEffects(ReadText(tablePath, out var error), error, "content/" + tablePath, log);

    /// <summary>The effects table from its text (null text: it could not be read, for the reason in <paramref name="readError"/>).</summary>
    public static string?[] ParseEffects(string? text, string readError, string shown, Logger log)
    {
        var files = new string?[EffectCount];
        if (Parse(text, readError, out var error) is not { } table)
        {
            log.Warn($"sound table '{shown}': {error}; every effect is silent");
            return files;
        }
        if (!table.TryGetProperty("effects", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            log.Warn($"sound table '{shown}': expected {{ \"effects\": [ {{ \"type\": ..., \"file\": ... }}, ... ] }}; every effect is silent");
            return files;
        }
        int index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            string where = $"sound table '{shown}': effects[{index++}]";
            if (entry.ValueKind != JsonValueKind.Object
                || !entry.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String
                || !entry.TryGetProperty("file", out var fileEl) || fileEl.ValueKind != JsonValueKind.String)
            {
                log.Warn($"{where}: expected {{ \"type\": \"jump\", \"file\": \"sounds/jump\" }}; skipped");
                continue;
            }
            string typeName = typeEl.GetString()!;
            if (!Enum.GetNames<AudioType>().Contains(typeName, StringComparer.Ordinal))
            {
                log.Warn($"{where}: unknown effect \"{typeName}\" (known: {string.Join(", ", Enum.GetNames<AudioType>())}); skipped");
                continue;
            }
            var type = Enum.Parse<AudioType>(typeName);
            string file = fileEl.GetString()!;
            if (file.Length == 0)
            {
                log.Warn($"{where}: \"{typeName}\" has an empty file; skipped");
                continue;
            }
            if (files[(int)type] is not null)
            {
                log.Warn($"{where}: \"{typeName}\" is listed twice; the first entry is used");
                continue;
            }
            files[(int)type] = file;
        }
        var missing = Enum.GetValues<AudioType>().Where(t => files[(int)t] is null).ToList();
        if (missing.Count > 0)
            log.Warn($"sound table '{shown}': no sound for {string.Join(", ", missing)}; they are silent");
        return files;
    }

    /// <summary>
    /// One clip per effect kind, in value order, loaded through <paramref name="clips"/>. A kind
    /// without a usable file gets a silent clip named after it, so every index plays (silently).
    /// </summary>
    public static List<AudioClip> LoadEffects(AudioClips clips, Logger log, string tablePath = EffectsPath)
    {
        var files = ReadEffects(log, tablePath);
        var result = new List<AudioClip>(EffectCount);
        for (int i = 0; i < EffectCount; i++)
            result.Add(files[i] is { } f ? clips.Load(f) : AudioClip.Silent(((AudioType)i).ToString()));
        return result;
    }

    /// <summary>Every track name with its content path, in table order; empty (and reported) when the table cannot be used.</summary>
    public static IReadOnlyList<(string Track, string File)> ReadTracks(Logger log, string tablePath = TracksPath)
        => ParseTracks(ReadText(tablePath, out var error), error, "content/" + tablePath, log);

    /// <summary>The music table from its text (null text: it could not be read, for the reason in <paramref name="readError"/>).</summary>
    public static IReadOnlyList<(string Track, string File)> ParseTracks(string? text, string readError, string shown, Logger log)
    {
        var result = new List<(string, string)>();
        if (Parse(text, readError, out var error) is not { } table)
        {
            log.Warn($"music table '{shown}': {error}; there is no music");
            return result;
        }
        if (!table.TryGetProperty("tracks", out var map) || map.ValueKind != JsonValueKind.Object)
        {
            log.Warn($"music table '{shown}': expected {{ \"tracks\": {{ \"name\": \"music/file\", ... }} }}; there is no music");
            return result;
        }
        foreach (var p in map.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString()!.Length == 0)
            {
                log.Warn($"music table '{shown}': track \"{p.Name}\" needs a file name like \"music/meadow\"; skipped");
                continue;
            }
            result.Add((p.Name, p.Value.GetString()!));
        }
        return result;
    }

    /// <summary>The content path of a music track, or null (reported) when the table does not name it.</summary>
    public static string? TrackFile(string track, Logger log, string tablePath = TracksPath)
        => FindTrack(ReadTracks(log, tablePath), track, "content/" + tablePath, log);

    /// <summary>The file of <paramref name="track"/> among <paramref name="tracks"/>; null, with one line, when it is not there.</summary>
    public static string? FindTrack(IReadOnlyList<(string Track, string File)> tracks, string track, string shown, Logger log)
    {
        foreach (var (name, file) in tracks)
            if (name == track) return file;
        // An unreadable table has been reported already.
        if (tracks.Count > 0)
            log.Warn($"music table '{shown}': no track \"{track}\" (known: {string.Join(", ", tracks.Select(t => t.Track))}); no music");
        return null;
    }

    private static string? ReadText(string tablePath, out string error)
    {
        error = "";
        try
        {
            return File.ReadAllText(ContentRoot.Resolve(tablePath));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error = $"cannot read it ({ex.Message})";
            return null;
        }
    }

    private static JsonElement? Parse(string? text, string readError, out string error)
    {
        error = readError;
        if (text is null) return null;
        try
        {
            using var doc = JsonDocument.Parse(text, JsonOptions);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc.RootElement.Clone();
            error = "expected a JSON object";
            return null;
        }
        catch (JsonException ex)
        {
            error = $"invalid JSON ({ex.Message})";
            return null;
        }
    }
}
