using System.Collections;
using System.Globalization;
using Hopscape.Engine;
using Hopscape.Engine.Tweening;
using Hopscape.Engine.UI;

namespace Hopscape.Game;

/// <summary>
/// The death window: each time it opens it counts five seconds down, after which the player goes
/// on for free from the last save point; its coin button continues at the hidden save point for a
/// price that rises by 100 with every death in the level (the HUD, and so the price, is new with
/// every level load). The continues themselves are the HUD's.
/// </summary>
public sealed class DieUI : Component
{
    public const int WaitSeconds = 5;
    /// <summary>What each death adds to the coin continue's price.</summary>
    public const int PriceStep = 100;

    public GameObject? dieUIObj;
    public TweenScale? tweenScale;
    public UIText? waitTimeText;
    /// <summary>The coin continue's current price; its tuned start is what the first death adds to.</summary>
    public int price;
    public UIText? coinText;

    private static readonly string[] Digits = { "0", "1", "2", "3", "4", "5" };

    protected override void OnEnable()
    {
        if (dieUIObj != null) Windows.Open(dieUIObj, tweenScale);
        if (waitTimeText != null) waitTimeText.Text = Digits[WaitSeconds];
        price += PriceStep;
        if (coinText != null) coinText.Text = price.ToString(CultureInfo.InvariantCulture);
        StartRoutine(CountDown(WaitSeconds));
    }

    /// <summary>Shows 4, 3, 2, 1, 0 a second each from the opening frame; at 5 seconds the free continue. Hiding the window ends it.</summary>
    private IEnumerator CountDown(int steps)
    {
        while (true)
        {
            if (steps <= 0)
            {
                Singleton<UI_Manager>.singleton?.BackToSavePos_BT();
                yield break;
            }
            steps--;
            if (waitTimeText != null) waitTimeText.Text = Digits[steps];
            yield return Wait.Seconds(1);
        }
    }

    /// <summary>The coin button: the continue at the hidden save point for the price shown.</summary>
    public void BackToSpecialPos_BT_coin() => Singleton<UI_Manager>.singleton?.BackToSpecialPos_BT_coin(price);
}
