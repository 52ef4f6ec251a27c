using Hopscape.Engine;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The analytics and remote-configuration adapter. Events go to <see cref="AnalyticsLog"/>. The
/// remote values start as the content's defaults; once per run they are fetched from the
/// <c>--remote-config</c> URL (in the background, 5 s, 64 KB) or else read from
/// <c>remote-config.json</c> in the data folder, and applied on the main thread. With neither
/// nothing is fetched: the game makes no network request unless configuration names a URL.
/// </summary>
public sealed class AnalyticsManager : Component
{
    public const string AppOpenEvent = "app_open";
    /// <summary>The promotion button's side, as a share of the screen's width.</summary>
    public const float PromotionShare = 0.15f;

    public enum DependencyStatus { UnavailableOther, Available }

    [NotCopied] public ServiceSettings settings = new();
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public TimeSpan fetchTimeout = TimeSpan.FromSeconds(5);

    [NotCopied] private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    [NotCopied] private WebFetch? fetch;
    [NotCopied] private string fetchSource = "";
    /// <summary>The thread the values were last applied on (the main thread), for checks.</summary>
    [NotCopied] public int appliedOnThread;
    [NotCopied] public bool applied;

    protected override void Start()
    {
        foreach (var (k, v) in settings.remoteDefaults) values[k] = v;
        // The desktop needs nothing installed: the dependencies are there.
        dependencyStatus = DependencyStatus.Available;
        LogGameEvent(AppOpenEvent);
        StartFetch();
    }

    public void LogGameEvent(string eventName) => AnalyticsLog.Record(eventName);

    /// <summary>The remote value of a key as text; empty for a key nobody set.</summary>
    public string GetConfigData(string cfgName) => values.TryGetValue(cfgName, out var v) ? v : "";

    private void StartFetch()
    {
        if (settings.remoteConfigUrl is { } url)
        {
            Log.Debug("Fetching data...");
            fetchSource = "remote configuration " + url;
            fetch = WebFetch.Start(url, RemoteConfig.MaxBytes, fetchTimeout);
            return;
        }
        if (Runtime.Current.Prefs?.Directory is not { } dir) return;
        var path = Path.Combine(dir, RemoteConfig.LocalFileName);
        if (!File.Exists(path)) return;
        Log.Debug("Fetching data...");
        fetchSource = path;
        try
        {
            Engine.Storage.RegularFile.Check(path, RemoteConfig.MaxBytes);
            Apply(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warn($"{path}: cannot read it ({ex.Message}); the remote values are not applied");
        }
    }

    protected override void Update()
    {
        if (fetch is not { Done: true } f) return;
        fetch = null;
        if (f.Error is { } error)
        {
            Log.Debug("Fetch encountered an error.");
            Log.Warn($"{fetchSource}: {error}; the remote values are not applied");
            return;
        }
        Apply(f.Bytes!);
    }

    /// <summary>Applies a fetched document here, on the main thread: the promotion and the interstitial pacing.</summary>
    private void Apply(byte[] document)
    {
        var accepted = RemoteConfig.Parse(document, fetchSource);
        if (accepted is null) return;
        Log.Debug("Fetch completed successfully!");
        bool sawInterval = false, refusedInterval = false;
        foreach (var (k, v) in accepted)
        {
            if (k == RemoteConfig.TimeShowAdKey) { sawInterval |= v is not null; refusedInterval |= v is null; }
            if (v is not null) values[k] = v;
        }
        appliedOnThread = System.Environment.CurrentManagedThreadId;
        applied = true;
        var bridge = GetComponent<TamselBridge>() ?? TamselBridge.instance;
        if (bridge == null) return;
        float side = PromotionShare * Canvas.ScreenSize.X;
        bridge.SetupCrossPromotion(GetConfigData(RemoteConfig.PromotionUrlKey), GetConfigData(RemoteConfig.ImageUrlKey), new Vector2(side, side), CrossPromotionPosition.BottomLeft);
        // A document without the interval sets 0 (every request may show one); a refused value changes nothing.
        if (!refusedInterval) bridge.TimeShowAds = sawInterval ? float.Parse(values[RemoteConfig.TimeShowAdKey], System.Globalization.CultureInfo.InvariantCulture) : 0;
    }
}
