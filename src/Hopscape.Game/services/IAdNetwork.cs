namespace Hopscape.Game;

/// <summary>
/// What the game needs from an ad network. A phone build puts its SDK behind this; the desktop
/// build draws its own cards (<see cref="DesktopAdNetwork"/>). Notifications may come on any thread.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network; <paramref name="onComplete"/> comes once, on any thread.</summary>
    void Initialize(Action onComplete);
    IAdUnit CreateBanner(string unitId);
    IAdUnit CreateInterstitial(string unitId);
    IAdUnit CreateRewarded(string unitId);
}

/// <summary>One loaded-in-advance ad: loads once, shows once, then a fresh unit is made.</summary>
public interface IAdUnit
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    /// <summary>Once per shown ad.</summary>
    event Action? Closed;
    /// <summary>Rewarded units only: no later than <see cref="Closed"/> when the reward was earned.</summary>
    event Action? RewardEarned;

    void Load();
    bool IsLoaded { get; }
    void Show();
    void Hide();
}
