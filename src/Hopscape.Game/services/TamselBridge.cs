using System.Collections;
using Hopscape.Engine;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The one door to outside services: paced interstitials, rewarded videos and the banner (through
/// <see cref="AdsManager"/>), analytics events and remote values (<see cref="AnalyticsManager"/>),
/// the cross-promotion button (<see cref="PromotionManager"/>), rating and sharing. It lives for the
/// whole run and settles which copy that is when it is created: a later one (brought by a scene's
/// content) removes itself at once. The play scenes build it first through <see cref="Create"/>,
/// which hands back the live one.
/// </summary>
public sealed class TamselBridge : Component
{
    public const string TimeShowAdsKey = "TimeShowAds";
    public const float DefaultTimeShowAds = 45;
    public const string ShareFileName = "shared img.png";
    public const string ShareSubject = "I'm playing this awesome game!";

    [ThreadStatic] public static TamselBridge? instance;

    /// <summary>The game's store page: opened for rating and sent as the share text.</summary>
    public string url = "";
    /// <summary>Game time of the last interstitial shown.</summary>
    public float lastTimeShowAd;
    public AdsManager? ads;
    public AnalyticsManager? analytics;
    public PromotionManager? promo;
    public SocialManager? social;
    public ServiceNotice? notice;
    /// <summary>Non-zero: a hurt never asks for an interstitial.</summary>
    public int checkDiePlayer;

    /// <summary>Where the shared screenshot is written (the per-user cache folder).</summary>
    public string cacheDir = "";
    /// <summary>Opens pages in the system's browser; tests put a recorder here.</summary>
    [NotCopied] public IUrlOpener opener = SystemUrlOpener.Shared;
    /// <summary>The file of the last share, once written.</summary>
    [NotCopied] public string? lastSharePath;

    protected override void Awake()
    {
        // Settled at creation: a second copy goes at once, before anything on it runs a frame.
        if (!Persistent.Claim(ref instance, this)) GameObject.SetActive(false);
    }

    protected override void Start() => Time.TargetFrameRate = 60;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The least seconds of game time between two interstitials ("TimeShowAds", 45 by default).</summary>
    public float TimeShowAds
    {
        get => Prefs.GetFloat(TimeShowAdsKey, DefaultTimeShowAds);
        set => Prefs.SetFloat(TimeShowAdsKey, value);
    }

    /// <summary>Shows an interstitial when the last one is at least <see cref="TimeShowAds"/> seconds of game time ago.</summary>
    public bool ShowInterstitial(Action? onClose = null)
    {
        float now = Time.Elapsed;
        if (now - lastTimeShowAd < TimeShowAds) return false;
        if (ads == null || !ads.ShowInterstial(onClose)) return false;
        lastTimeShowAd = now;
        return true;
    }

    /// <summary>
    /// A rewarded video: <paramref name="onCompleted"/> after a full view, <paramref name="onFailed"/>
    /// when closed early, on the main thread in a later frame. False (and neither runs) with no video ready.
    /// </summary>
    public bool ShowRewarded(Action? onCompleted, Action? onFailed) => ads != null && ads.ShowRewarded(onCompleted, onFailed);

    public bool ShowRewardedInterstitial(Action? onSuccess, Action? onFailed) => true;

    public void ShowBanner() => ads?.ShowBanner();
    public void HideBanner() => ads?.HideBanner();

    /// <summary>Logs an analytics event; with no facade in the scene it still reaches the log and the trace.</summary>
    public static void LogEvent(string eventName)
    {
        var bridge = instance;
        if (bridge == null) { AnalyticsLog.Raise(eventName); return; }
        if (bridge.analytics != null) bridge.analytics.LogGameEvent(eventName);
        else AnalyticsLog.Raise(eventName);
    }

    public string GetConfig(string cfgName) => analytics != null ? analytics.GetConfigData(cfgName) : "";

    public void RateGame() => Rate();

    /// <summary>Opens the store page in the browser.</summary>
    public void Rate()
    {
        if (url.Length == 0) { Log.Info("rating: no store page is configured"); return; }
        opener.Open(url, "store page");
    }

    public void ShareGame() => Share();

    public void Share() => StartRoutine(ShareRoutine(), nameof(ShareRoutine));

    /// <summary>
    /// The frame as drawn, written as "shared img.png" in the cache folder. A desktop has no share
    /// sheet, so the player is told where the picture is, with the line to share beside it.
    /// </summary>
    private IEnumerator ShareRoutine()
    {
        yield return Wait.EndOfFrame;
        if (!ScreenCapture.TryCapture(out int w, out int h, out var pixels))
        {
            Log.Info("share: there is no screen to capture in this run");
            yield break;
        }
        string path = Path.Combine(cacheDir, ShareFileName);
        try
        {
            Directory.CreateDirectory(cacheDir);
            var png = Engine.Rendering.PngCodec.Encode(w, h, pixels);
            string tmp = path + ".tmp";
            File.WriteAllBytes(tmp, png);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warn($"share: cannot write {path}: {ex.Message}");
            yield break;
        }
        lastSharePath = path;
        string text = url.Length > 0 ? ShareSubject + " " + url : ShareSubject;
        Log.Info($"share: the screenshot is {path}; share it with \"{text}\"");
        if (notice != null) notice.Show("Screenshot saved: " + path);
    }

    public void SetupCrossPromotion(string clickUrl, string imageUrl, Vector2 size, CrossPromotionPosition position)
        => promo?.SetupCrossPromotion(clickUrl, imageUrl, size, position);

    public void ShowPromotion() => promo?.ShowPromotion();
    public void HidePromotion() => promo?.HidePromotion();

    public int TestShowHideInter_PlayerDie() => checkDiePlayer;

    /// <summary>What a hurt of the player asks for: a paced interstitial, unless <see cref="checkDiePlayer"/> is tuned non-zero.</summary>
    public static bool PlayerHurt()
    {
        var bridge = instance;
        return bridge != null && bridge.TestShowHideInter_PlayerDie() == 0 && bridge.ShowInterstitial();
    }

    /// <summary>
    /// The facade with its adapters on one object kept for the whole run, over the desktop's
    /// services. Returns the live one when a facade exists already (a later scene's call).
    /// </summary>
    public static TamselBridge Create(Scene scene, ServiceSettings? settings = null)
    {
        if (instance != null) return instance;
        settings ??= ServiceSettings.Load();
        var go = new GameObject("TamselBridge");
        // Above every scene's interface: the cards and the promotion button cover the HUD.
        go.AddComponent<Canvas>().SortOrder = 100;
        go.AddComponent<UIRect>().Stretch();
        var bridge = go.AddComponent<TamselBridge>();
        bridge.url = settings.storeUrl;
        bridge.checkDiePlayer = settings.checkDiePlayer;
        bridge.cacheDir = ServicePaths.CacheDirectory();
        bridge.ads = go.AddComponent<AdsManager>();
        bridge.ads.network = new DesktopAdNetwork(go.Transform) { rewardedSeconds = settings.rewardedSeconds };
        bridge.analytics = go.AddComponent<AnalyticsManager>();
        bridge.analytics.settings = settings;
        bridge.promo = go.AddComponent<PromotionManager>();
        bridge.promo.cacheDir = bridge.cacheDir;
        bridge.promo.canShow = settings.showPromotion;
        bridge.social = go.AddComponent<SocialManager>();
        bridge.notice = ServiceNotice.Build(go.Transform);
        scene.Add(go);
        return bridge;
    }
}
