using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>
/// The ad adapter: a top banner, an interstitial and a rewarded video, each loaded ahead. The
/// network's notifications may come on any thread, so its handlers only set flags; the per-frame
/// check turns them into the game's callbacks on the main thread.
/// </summary>
public sealed class AdsManager : Component
{
    public string appId = "";
    public string bannerID = "";
    public string interstitialID = "desktop-interstitial";
    public string rewardedID = "desktop-rewarded";

    /// <summary>The network behind the adapter; set before the adapter starts.</summary>
    [NotCopied] public IAdNetwork? network;

    [NotCopied] public IAdUnit? bannerView, interstitial, rewardedAd;
    [NotCopied] public Action? onInterClose;
    [NotCopied] public Action? rvCompletetd, rvFailed;

    // Written by the network's side, read and cleared by the main thread.
    [NotCopied] private volatile bool interClosedFlag, rewardClosedFlag, rewardCompletedFlag;
    [NotCopied] private readonly System.Collections.Concurrent.ConcurrentQueue<string> loadNotes = new();

    public bool InterClosedFlag => interClosedFlag;

    protected override void Start()
    {
        if (network is null) { Log.Warn("ads: no ad network; no ad will show"); return; }
        network.Initialize(() =>
        {
            if (bannerID.Length > 0) LoadBanner();
            LoadInterstitial();
            LoadRewarded();
        });
    }

    private void LoadBanner()
    {
        bannerView = network!.CreateBanner(bannerID);
        bannerView.Load();
    }

    private void LoadInterstitial()
    {
        var ad = network!.CreateInterstitial(interstitialID);
        ad.Closed += () => interClosedFlag = true;
        Watch(ad, "interstitial");
        interstitial = ad;
        ad.Load();
    }

    private void LoadRewarded()
    {
        var ad = network!.CreateRewarded(rewardedID);
        ad.Closed += () => rewardClosedFlag = true;
        ad.RewardEarned += () => rewardCompletedFlag = true;
        Watch(ad, "rewarded video");
        rewardedAd = ad;
        ad.Load();
    }

    // A failed load is not retried: the next unit is loaded after a shown one closes.
    private void Watch(IAdUnit ad, string what) => ad.FailedToLoad += reason => loadNotes.Enqueue($"ads: the {what} did not load ({reason})");

    public void ShowBanner() => bannerView?.Show();
    public void HideBanner() => bannerView?.Hide();

    public bool ShowInterstial(Action? onClose)
    {
        onInterClose = onClose;
        interClosedFlag = false;
        if (interstitial is null || !interstitial.IsLoaded)
        {
            onInterClose = null; // nothing may fire later for a request that showed nothing
            return false;
        }
        interstitial.Show();
        return true;
    }

    public bool ShowRewarded(Action? onCompleted, Action? onFailed)
    {
        rewardClosedFlag = false;
        rewardCompletedFlag = false;
        rvCompletetd = onCompleted;
        rvFailed = onFailed;
        // Not ready: no video will close, so neither callback runs; a video still up answers the new pair.
        if (rewardedAd is null || !rewardedAd.IsLoaded) return false;
        rewardedAd.Show();
        return true;
    }

    public bool IsRewardedReady() => rewardedAd is not null && rewardedAd.IsLoaded;

    protected override void Update()
    {
        while (loadNotes.TryDequeue(out var note)) Log.Info(note);
        if (rewardClosedFlag)
        {
            bool earned = rewardCompletedFlag;
            rewardClosedFlag = false;
            var done = earned ? rvCompletetd : rvFailed;
            rvCompletetd = rvFailed = null;
            rewardCompletedFlag = false;
            LoadRewarded();
            done?.Invoke();
        }
        if (interClosedFlag)
        {
            interClosedFlag = false;
            var close = onInterClose;
            onInterClose = null;
            LoadInterstitial();
            close?.Invoke();
        }
    }
}
