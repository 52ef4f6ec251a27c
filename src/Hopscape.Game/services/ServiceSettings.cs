using System.Text.Json;
using Hopscape.Engine;
using Hopscape.Engine.Content;

namespace Hopscape.Game;

/// <summary>
/// The deployment's service settings (content/services/services.json): the store page, the tuned
/// <c>checkDiePlayer</c>, how long a bonus card runs, whether the promotion button is shown and the
/// remote values' defaults. A bad entry
/// is one line and its default.
/// </summary>
public sealed class ServiceSettings
{
    public const string ContentPath = "services/services.json";

    public string storeUrl = "";
    public int checkDiePlayer;
    public float rewardedSeconds = AdCard.DefaultSeconds;
    /// <summary>Whether the promotion button is drawn once its image is in.</summary>
    public bool showPromotion;
    /// <summary>The remote values before any fetch, as text, as the configuration service answers them.</summary>
    public readonly Dictionary<string, string> remoteDefaults = new(StringComparer.Ordinal)
    {
        [RemoteConfig.TimeShowAdKey] = "45",
        [RemoteConfig.PromotionUrlKey] = "",
        [RemoteConfig.ImageUrlKey] = "",
    };
    /// <summary>A remote configuration URL named on the command line (null: none).</summary>
    public string? remoteConfigUrl;

    public static ServiceSettings Load(string relativePath = ContentPath)
    {
        var s = new ServiceSettings { remoteConfigUrl = Runtime.HasCurrent ? Runtime.Current.GetSystem<ServiceOptions>()?.RemoteConfigUrl : null };
        var text = TextAsset.Load(relativePath).Text;
        if (text.Length == 0) return s;
        string where = "content/" + relativePath;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { Log.Warn($"{where}: not a JSON object; using the default service settings"); return s; }
            if (root.TryGetProperty("storeUrl", out var store))
            {
                if (store.ValueKind == JsonValueKind.String && (store.GetString()!.Length == 0 || WebFetch.IsWebUrl(store.GetString()!))) s.storeUrl = store.GetString()!;
                else Log.Warn($"{where}: storeUrl must be an http or https address; no store page");
            }
            if (root.TryGetProperty("checkDiePlayer", out var die))
            {
                if (die.ValueKind == JsonValueKind.Number && die.TryGetInt32(out int d)) s.checkDiePlayer = d;
                else Log.Warn($"{where}: checkDiePlayer must be a whole number; using 0");
            }
            if (root.TryGetProperty("rewardedSeconds", out var secs))
            {
                if (secs.ValueKind == JsonValueKind.Number && secs.GetDouble() is > 0 and <= 60 and var v) s.rewardedSeconds = (float)v;
                else Log.Warn($"{where}: rewardedSeconds must be a number of seconds from 0 to 60; using {AdCard.DefaultSeconds}");
            }
            if (root.TryGetProperty("showPromotion", out var show))
            {
                if (show.ValueKind is JsonValueKind.True or JsonValueKind.False) s.showPromotion = show.GetBoolean();
                else Log.Warn($"{where}: showPromotion must be true or false; the button stays hidden");
            }
            if (root.TryGetProperty("remote", out var remote) && remote.ValueKind == JsonValueKind.Object)
                foreach (var (key, value) in RemoteConfig.Check(remote, where)) if (value is not null) s.remoteDefaults[key] = value;
        }
        catch (JsonException ex)
        {
            Log.Warn($"{where}: not valid JSON ({ex.Message}); using the default service settings");
        }
        return s;
    }
}

/// <summary>Service options of the run given on the command line; hosts add it to the runtime.</summary>
public sealed class ServiceOptions(string? remoteConfigUrl) : IEngineSystem
{
    public string? RemoteConfigUrl { get; } = remoteConfigUrl;
}
