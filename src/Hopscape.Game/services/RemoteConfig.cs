using System.Globalization;
using System.Text;
using System.Text.Json;
using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>
/// The three remote values the game reads, with their type checks. A document is a JSON object
/// of at most 64 KB; a value of the wrong type or out of range is refused with one line and the
/// value in force stays.
/// </summary>
public static class RemoteConfig
{
    public const string TimeShowAdKey = "game_time_show_ad";
    public const string PromotionUrlKey = "crosspromotion_url_game";
    public const string ImageUrlKey = "image_url_game";
    public const string LocalFileName = "remote-config.json";
    public const int MaxBytes = 64 << 10;
    /// <summary>A day: a longer interval is surely a typing slip.</summary>
    public const long MaxTimeShowAd = 86400;

    /// <summary>The values of a document's object as text; a refused one (reported) has a null value.</summary>
    public static List<(string Key, string? Value)> Check(JsonElement obj, string where)
    {
        var ok = new List<(string, string?)>();
        foreach (var p in obj.EnumerateObject())
        {
            switch (p.Name)
            {
                case TimeShowAdKey:
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out long s) && s >= 0 && s <= MaxTimeShowAd)
                        ok.Add((p.Name, s.ToString(CultureInfo.InvariantCulture)));
                    else Refuse(ok, p.Name, $"{where}: {TimeShowAdKey} must be a whole number of seconds from 0 to {MaxTimeShowAd}, not {Shown(p.Value)}; refused");
                    break;
                case PromotionUrlKey:
                case ImageUrlKey:
                    if (p.Value.ValueKind == JsonValueKind.String && (p.Value.GetString()!.Length == 0 || WebFetch.IsWebUrl(p.Value.GetString()!)))
                        ok.Add((p.Name, p.Value.GetString()!));
                    else Refuse(ok, p.Name, $"{where}: {p.Name} must be an http or https address, not {Shown(p.Value)}; refused");
                    break;
                // Other keys belong to other builds of the game.
            }
        }
        return ok;
    }

    /// <summary>
    /// A whole document: its accepted values, or null (with one line) when it is not a JSON object
    /// of at most 64 KB in UTF-8.
    /// </summary>
    private static void Refuse(List<(string, string?)> into, string key, string line)
    {
        Log.Warn(line);
        into.Add((key, null));
    }

    public static List<(string Key, string? Value)>? Parse(byte[] bytes, string where)
    {
        if (bytes.Length > MaxBytes) { Log.Warn($"{where}: larger than 64 KB; the remote values are not applied"); return null; }
        try
        {
            var text = new UTF8Encoding(false, true).GetString(bytes);
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Log.Warn($"{where}: not a JSON object; the remote values are not applied"); return null; }
            return Check(doc.RootElement, where);
        }
        catch (Exception ex) when (ex is JsonException or DecoderFallbackException)
        {
            Log.Warn($"{where}: damaged ({ex.Message.Split('\n')[0]}); the remote values are not applied");
            return null;
        }
    }

    private static string Shown(JsonElement v)
    {
        var raw = v.GetRawText();
        return SystemUrlOpener.Shorten(raw);
    }
}
