using Hopscape.Engine;
using Hopscape.Engine.Tweening;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>The pop-up that confirms the coins of a watched offer video; it grows open each time it is shown.</summary>
public sealed class RPC_CoinUI : Component
{
    public GameObject? content;
    public TweenScale? contentTween;

    protected override void OnEnable()
    {
        if (content != null) Windows.Open(content, contentTween);
    }

    public void ClosePopUp()
    {
        Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.buttonClick, 1);
        GameObject.SetActive(false);
    }
}

/// <summary>Coins that fly from the middle of the screen to the coin readout, then the effect hides itself.</summary>
public sealed class CoinFly : Component
{
    public const float FlySeconds = 0.6f, Stagger = 0.08f;

    public List<UIRect> coins = new();
    public UIRect? target;

    protected override void OnEnable()
    {
        var screen = UISystem.For(Runtime.Current);
        screen.Layout();
        var to = target != null ? target.ScreenCentre : Vector2.Zero;
        var from = Canvas.ScreenSize / 2;
        var tweens = Runtime.Current.GetSystem<TweenRunner>();
        for (int i = 0; i < coins.Count; i++)
        {
            var c = coins[i];
            tweens?.KillOwnedBy(c);
            c.AnchoredPosition = from + new Vector2((i - coins.Count / 2) * 14, 0);
            var t = c.AnchoredMoveTo(to, FlySeconds + i * Stagger).SetEase(Ease.InCubic);
            if (i == coins.Count - 1) t.OnComplete(() => GameObject.SetActive(false));
        }
        if (coins.Count == 0) GameObject.SetActive(false);
    }
}
