using System.Globalization;
using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The desktop's full-screen ad: a card drawn by the game. A rewarded card counts down and pays
/// when it reaches zero; its close button ends it early with nothing paid. An interstitial card
/// waits for its close button. Escape or the pad's Start is the close button too. While a card is up the game's time stands still, as behind a
/// phone's full-screen ad, so no countdown of the game runs out underneath it.
/// </summary>
public sealed class AdCard : Component
{
    public const float DefaultSeconds = 5;

    public bool rewarded;
    public float seconds = DefaultSeconds;
    public UIText? countText;
    public UIImage? coin;
    public UIImage? bar;
    public float barWidth = 200;

    [NotCopied] public float left;
    [NotCopied] private float savedTimeScale = 1, spin;
    [NotCopied] private Sprite?[]? coinFrames;
    [NotCopied] private int shownCount = -1;
    [NotCopied] private static readonly string[] Counts = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Raised once when the card goes away: true when it ran to its end.</summary>
    [NotCopied] public Action<bool>? finished;

    public bool Showing => GameObject.ActiveSelf;

    public void Show()
    {
        if (Showing) return;
        left = seconds;
        shownCount = -1;
        savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0;
        GameObject.SetActive(true);
        ShowCount();
    }

    /// <summary>The close button: a rewarded card closed before its end pays nothing.</summary>
    public void CloseBT()
    {
        Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.buttonClick, 1);
        End(false);
    }

    private void End(bool watched)
    {
        if (!Showing) return;
        GameObject.SetActive(false);
        Time.TimeScale = savedTimeScale;
        finished?.Invoke(watched);
    }

    protected override void Update()
    {
        // Real time: the game's own time is stopped while the card is up.
        float dt = Time.UnscaledDeltaTime;
        spin += dt;
        if (coin != null)
        {
            coinFrames ??= Enumerable.Range(0, 4).Select(i => (Sprite?)SpriteLibrary.Shared.Get("items/coin/" + i)).ToArray();
            coin.Sprite = coinFrames[(int)(spin * 8) & 3];
        }
        if (!rewarded) return;
        left -= dt;
        ShowCount();
        if (left <= 0) End(true);
    }

    /// <summary>
    /// Escape or the pad's Start closes the card like its button, for a player without a mouse.
    /// Read after every Update: the HUD's pause key has already seen the game standing still and
    /// does not open the pause window for the same press.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Runtime.Current.GetSystem<Engine.Input.InputService>() is { } input && input.GetActionDown(InputAction.Pause)) CloseBT();
    }

    private void ShowCount()
    {
        int whole = Math.Clamp((int)MathF.Ceiling(Math.Max(0, left)), 0, Counts.Length - 1);
        if (bar != null && seconds > 0) bar.Rect.SizeDelta = new Vector2(barWidth * Math.Clamp(left / seconds, 0, 1), bar.Rect.SizeDelta.Y);
        if (whole == shownCount || countText == null) return;
        shownCount = whole;
        countText.Text = Counts[whole];
    }

    /// <summary>
    /// A card over the whole screen: a panel with a title, a spinning coin, for a rewarded card the
    /// seconds left and a bar running out, and a close button. Built hidden.
    /// </summary>
    public static AdCard Build(Transform parent, bool rewarded, float seconds)
    {
        var window = UIKit.Backdrop(parent, rewarded ? "BonusCard" : "AdCard");
        var card = window.AddComponent<AdCard>();
        card.rewarded = rewarded;
        card.seconds = seconds > 0 ? seconds : DefaultSeconds;
        var panel = UIKit.Panel(window.Transform, "Content", UIKit.Centre, Vector2.Zero, new Vector2(260, 170));
        var pt = panel.Transform;
        UIKit.Label(pt, "Title", rewarded ? "BONUS" : "HOPSCAPE", 22, UIKit.Gold, TextAlign.Centre, UIKit.Centre, new Vector2(0, -58), new Vector2(220, 30));
        UIKit.Label(pt, "Line", rewarded ? "Watch to the end for your reward" : "Thanks for playing!", 10, UIKit.Mist, TextAlign.Centre, UIKit.Centre, new Vector2(0, -36), new Vector2(230, 16));
        card.coin = UIKit.Image(pt, "Coin", "items/coin/0", UIKit.Centre, new Vector2(rewarded ? -40 : 0, 0));
        card.coin.Rect.SizeDelta *= 2;
        if (rewarded)
        {
            card.countText = UIKit.Label(pt, "Count", "5", 26, UIKit.Paper, TextAlign.Centre, UIKit.Centre, new Vector2(40, 0), new Vector2(60, 34));
            var track = UIKit.Node(pt, "Track", UIKit.Centre, new Vector2(0, 30), new Vector2(card.barWidth, 6));
            track.GetComponent<UIRect>()!.Pivot = UIKit.Centre;
            track.AddComponent<UIImage>().Colour = UIKit.Ink;
            var bar = UIKit.Node(track.Transform, "Bar", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(card.barWidth, 6));
            card.bar = bar.AddComponent<UIImage>();
            card.bar.Colour = UIKit.Gold;
            card.bar.RaycastTarget = false;
        }
        UIKit.TextButton(pt, "Close", "ui/button_stone", UI_Manager.TextClose, "Close", UIKit.Centre, new Vector2(0, 58), card, nameof(CloseBT));
        window.SetActive(false);
        return card;
    }
}
