using System.Collections;
using System.Globalization;
using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Tweening;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The level-complete window: the character's portrait, the stars, the level's coins and its coin
/// multiplier, then the time left counted down into coins (one for every five seconds). A rewarded
/// video pays a bonus of the counted coins times a drawn factor; the next button goes on.
/// </summary>
public sealed class WinInforUI : Component
{
    /// <summary>The preference key of a character tried for one level; the window ends the trial.</summary>
    public const string TrialKey = "Trial";
    public const float ConversionWait = 0.5f, ConversionStep = 0.01f;
    public const float StarWait = 0.6f, StarStep = 0.1f, StarPop = 0.4f;
    public const float CoinFlyDelay = 0.5f;
    public const int SecondsPerCoin = 5;

    public List<GameObject> lstStar = new();
    public Animator? ani;
    /// <summary>One portrait controller per character kind, in the kinds' order.</summary>
    public List<AnimatorController> aniControllers = new();
    public UIText? getCoinText;
    public UIText? t_xCoin;
    public UIText? randomX;
    public UIText? addCoin;
    public int ranX;
    public int sumCoin;
    public UIText? timeNumText;
    public GameObject? popObj;
    public UIText? disRw;
    public TweenScale? twScpop_open;
    public GameObject? coinEff;
    public int countcoin;
    public GameObject? offControll;

    /// <summary>The seconds still to convert (counts down while the window runs).</summary>
    [NotCopied] public int sumTime;

    /// <summary>A kind's portrait: the kind's own controller, whose "Win" trigger strikes its win pose.</summary>
    public static AnimatorController? PortraitFor(TypePlayer kind)
    {
        var lib = AnimationLibrary.Shared;
        int k = (int)kind;
        string name = k >= 0 && k < PlayerKinds.Controllers.Length ? PlayerKinds.Controllers[k] : PlayerKinds.Controllers[0];
        return lib.Get(name) ?? lib.Get(PlayerKinds.Controllers[0]);
    }

    public void ShowInFor(int numStar, int typePlayer, int getCoin, int sumTime)
    {
        offControll?.SetActive(true);
        int kind = typePlayer;
        if (Prefs.HasKey(TrialKey))
        {
            kind = Prefs.GetInt(TrialKey);
            Prefs.DeleteKey(TrialKey); // the trial ends with the level that used it
        }
        if (ani != null && kind >= 0 && kind < aniControllers.Count) ani.Controller = aniControllers[kind];
        ani?.SetTrigger("Win");

        var gm = Singleton<GameManager>.singleton;
        Show(t_xCoin, "x", gm != null ? gm.XCoin : 1);
        countcoin = getCoin;
        Show(getCoinText, "", countcoin);
        ranX = Rand.RangeInclusive(2, 5);
        Show(randomX, "x", ranX);
        sumCoin = 0;
        Show(addCoin, "+", sumCoin);
        this.sumTime = sumTime;
        Show(timeNumText, "", sumTime);
        StartRoutine(ConvertTime(ConversionStep), nameof(ConvertTime));
    }

    private IEnumerator ConvertTime(float step)
    {
        yield return Wait.Seconds(ConversionWait);
        while (true)
        {
            if (sumTime <= 0)
            {
                offControll?.SetActive(false);
                yield break;
            }
            sumTime -= 1;
            Show(timeNumText, "", sumTime);
            if (sumTime % SecondsPerCoin == 0)
            {
                Singleton<GameManager>.singleton?.AddGem(1);
                Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.coin, 1);
                countcoin += 1;
                Show(getCoinText, "", countcoin);
                sumCoin = (int)Math.Min((long)ranX * countcoin, int.MaxValue);
                Show(addCoin, "+", sumCoin);
            }
            yield return Wait.Seconds(step);
        }
    }

    public void ShowStarInfor(int numStar) => StartRoutine(PopStars(numStar, StarStep), nameof(PopStars));

    private IEnumerator PopStars(int numStar, float step)
    {
        foreach (var s in lstStar) s.SetActive(false);
        yield return Wait.Seconds(StarWait);
        for (int i = 0; i < numStar && i < lstStar.Count; i++)
        {
            var star = lstStar[i].Transform;
            star.LocalScale = Vector2.Zero;
            lstStar[i].SetActive(true);
            star.ScaleTo(Vector2.One, StarPop).SetEase(Ease.OutBack);
            yield return Wait.Seconds(step);
        }
    }

    /// <summary>The next-level button: a click sound now, and a frame later on to the next level.</summary>
    public void LoadNextMapBT()
    {
        Click();
        StartRoutine(NextLevelNextFrame());
    }

    private IEnumerator NextLevelNextFrame()
    {
        yield return null;
        Singleton<SoundMng>.singleton?.StopLoopTime();
        Singleton<UI_Manager>.singleton?.OffControll(false);
        Singleton<LoadMapMng>.singleton?.LoadNextMap();
    }

    /// <summary>The bonus button: a video watched to its reward pays the bonus on offer now.</summary>
    public void x2CoinButton()
    {
        Click();
        TamselBridge.instance?.ShowRewarded(() =>
        {
            ShowPopUp();
            Singleton<GameManager>.singleton?.AddGem(sumCoin);
            ShowCoinEff(CoinFlyDelay);
        }, null);
    }

    /// <summary>The coins fly to the wallet after the usual half second, whatever the caller asks.</summary>
    public void ShowCoinEff(float time) => StartRoutine(CoinFly(CoinFlyDelay));

    private IEnumerator CoinFly(float delay)
    {
        yield return Wait.Seconds(delay);
        coinEff?.SetActive(true);
    }

    public void ShowPopUp()
    {
        if (popObj == null) return;
        if (disRw != null) disRw.Text = "You Get " + sumCoin.ToString(CultureInfo.InvariantCulture) + " More Gold";
        Windows.Open(popObj, twScpop_open);
    }

    public void ClosePopUpBT()
    {
        Click();
        popObj?.SetActive(false);
    }

    private static void Click() => Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.buttonClick, 1);

    private static void Show(UIText? text, string prefix, int value)
    {
        if (text != null) text.Text = prefix + value.ToString(CultureInfo.InvariantCulture);
    }
}
