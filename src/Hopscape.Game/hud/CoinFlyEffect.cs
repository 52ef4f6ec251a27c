using System.Collections;
using Hopscape.Engine;
using Hopscape.Engine.Tweening;
using Hopscape.Engine.UI;

namespace Hopscape.Game;

/// <summary>
/// Coins that appear one by one at their start points and fly to the wallet, each time the object
/// is shown; it hides itself at the end so that showing it again replays the flight.
/// </summary>
public sealed class CoinFlyEffect : Component
{
    public const float AppearStep = 0.1f, Flight = 0.6f, FlightStep = 0.1f, EndWait = 0.3f;

    public List<GameObject> lstCoin = new();
    /// <summary>Each coin's start point, in the coins' order.</summary>
    public List<GameObject> stPos = new();
    /// <summary>The point every coin flies to.</summary>
    public GameObject? des;

    protected override void OnEnable() => StartRoutine(Fly(), nameof(Fly));

    private IEnumerator Fly()
    {
        for (int i = 0; i < lstCoin.Count; i++)
        {
            PutAtStart(i);
            lstCoin[i].SetActive(true);
            Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.coin, 1);
            yield return Wait.Seconds(AppearStep);
        }
        var to = des?.GetComponent<UIRect>()?.AnchoredPosition ?? default;
        for (int i = 0; i < lstCoin.Count; i++)
        {
            int coin = i;
            if (lstCoin[i].GetComponent<UIRect>() is { } rect)
                rect.AnchoredMoveTo(to, Flight).OnComplete(() =>
                {
                    lstCoin[coin].SetActive(false);
                    PutAtStart(coin);
                });
            yield return Wait.Seconds(FlightStep);
        }
        yield return Wait.Seconds(EndWait);
        GameObject.SetActive(false);
    }

    private void PutAtStart(int i)
    {
        if (i >= stPos.Count || lstCoin[i].GetComponent<UIRect>() is not { } rect) return;
        if (stPos[i].GetComponent<UIRect>() is { } start) rect.AnchoredPosition = start.AnchoredPosition;
    }
}
