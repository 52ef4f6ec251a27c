using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>
/// The desktop's ad network: no network at all. Interstitials and rewarded videos are the game's
/// own cards (<see cref="AdCard"/>), the banner is a slot left empty. <see cref="fill"/> false makes
/// every load fail, as a network with nothing to show does, so the not-ready paths can be played.
/// </summary>
public sealed class DesktopAdNetwork : IAdNetwork
{
    private readonly Transform cards;
    public bool fill = true;
    /// <summary>How long a rewarded card runs before it pays.</summary>
    public float rewardedSeconds = AdCard.DefaultSeconds;

    private AdCard? interstitialCard, rewardedCard;

    /// <param name="cards">Where the cards are built: a canvas that lives as long as the facade.</param>
    public DesktopAdNetwork(Transform cards) => this.cards = cards;

    public void Initialize(Action onComplete) => onComplete();

    public IAdUnit CreateBanner(string unitId) => new Unit(this, null);
    public IAdUnit CreateInterstitial(string unitId) => new Unit(this, () => interstitialCard ??= AdCard.Build(cards, rewarded: false, 0));
    public IAdUnit CreateRewarded(string unitId) => new Unit(this, () => rewardedCard ??= AdCard.Build(cards, rewarded: true, rewardedSeconds));

    /// <summary>The card of the last shown interstitial or rewarded unit, for a look at it.</summary>
    public AdCard? InterstitialCard => interstitialCard;
    public AdCard? RewardedCard => rewardedCard;

    private sealed class Unit : IAdUnit
    {
        private readonly DesktopAdNetwork network;
        private readonly Func<AdCard>? card;
        private bool loaded, shown;

        public Unit(DesktopAdNetwork network, Func<AdCard>? card)
        {
            this.network = network;
            this.card = card;
        }

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Closed;
        public event Action? RewardEarned;

        public bool IsLoaded => loaded && !shown;

        public void Load()
        {
            if (!network.fill) { FailedToLoad?.Invoke("no ad to show"); return; }
            loaded = true;
            Loaded?.Invoke();
        }

        public void Show()
        {
            // The banner is an empty slot; a unit shows once.
            if (card is null || !IsLoaded) return;
            shown = true;
            var c = card();
            c.finished = watched =>
            {
                c.finished = null;
                if (watched) RewardEarned?.Invoke();
                Closed?.Invoke();
            };
            c.Show();
        }

        public void Hide() { }
    }
}
