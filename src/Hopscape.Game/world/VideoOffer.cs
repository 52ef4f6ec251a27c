using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.Tweening;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// An offer zone in a level: while the player stands in it a small sign grows above it, and a
/// click on the sign plays a rewarded video worth <see cref="WindownAds.Reward"/> coins, once
/// per level run.
/// </summary>
public sealed class RPC_Ads : Component, ITriggerHandler
{
    public const float GrowSeconds = 0.5f;

    public GameObject? adsWindown;
    /// <summary>False once the offer has paid out; the zone then shows nothing.</summary>
    public bool canOpen = true;

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player) || !canOpen || adsWindown == null) return;
        adsWindown.Transform.LocalScale = Vector2.Zero;
        adsWindown.SetActive(true);
        Grow(Vector2.One);
    }

    void ITriggerHandler.OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player) || adsWindown == null) return;
        Grow(Vector2.Zero); // from whatever size it has reached
    }

    private void Grow(Vector2 to)
    {
        Runtime.Current.GetSystem<TweenRunner>()?.KillOwnedBy(adsWindown!);
        adsWindown!.Transform.ScaleTo(to, GrowSeconds).SetEase(Ease.OutCubic);
    }

    /// <summary>The zone with its sign 2 units above its middle; the map object gives the zone its size.</summary>
    public static GameObject Create()
    {
        var go = new GameObject("VideoOffer") { Layer = Layers.Zone };
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        go.AddComponent<ZoneSizer>();
        var zone = go.AddComponent<RPC_Ads>();

        var sign = new GameObject("Window");
        sign.Transform.SetParent(go.Transform, keepWorld: false);
        sign.Transform.LocalPosition = new Vector3(0, 2, 0);
        var r = sign.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteLibrary.Shared.Get("props/video_offer");
        r.SortingLayer = Sorting.Foreground;
        var area = sign.AddComponent<PointerArea>();
        area.Size = new Vector2(1.6f, 1.2f);
        sign.AddComponent<WindownAds>().pC_Ads = zone;
        zone.adsWindown = sign;
        sign.SetActive(false);
        return go;
    }
}

/// <summary>The offer's sign: a click (pressed and released on it) asks for the rewarded video.</summary>
public sealed class WindownAds : Component, IPointerClickHandler
{
    public const int Reward = 200;

    public RPC_Ads? pC_Ads;

    public void OnPointerClick(PointerEventData e)
    {
        if (pC_Ads == null || !pC_Ads.canOpen) return;
        Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.buttonClick, 1);
        TamselBridge.instance?.ShowRewarded(Paid, null);
    }

    private void Paid()
    {
        if (pC_Ads == null || !pC_Ads.canOpen) return; // one pay-out per level run
        Singleton<GameManager>.singleton?.AddGem(Reward);
        var hud = Singleton<UI_Manager>.singleton;
        hud?.objRpc?.SetActive(true);
        hud?.coinEff?.SetActive(true);
        pC_Ads.canOpen = false;
    }
}
