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

    // The prices the deaths of a level come to (100, 200, ...), written once for the run, so a
    // warm death builds no text; a price past them is written when it comes.
    private static readonly string[] StepPrices = Enumerable.Range(0, 41).Select(k => (k * PriceStep).ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string PriceText(int price)
        => price >= 0 && price % PriceStep == 0 && price / PriceStep < StepPrices.Length ? StepPrices[price / PriceStep] : price.ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        if (dieUIObj != null) Windows.Open(dieUIObj, tweenScale);
        if (waitTimeText != null) waitTimeText.Text = Digits[WaitSeconds];
        price += PriceStep;
        if (coinText != null) coinText.Text = PriceText(price);
        steps = WaitSeconds;
        Step();
    }

    // A timer, not a routine: each opening of the window starts no routine, whose state machine would be allocated.
    private int steps;
    private GameTimer nextStep;

    /// <summary>Shows 4, 3, 2, 1, 0 a second each from the opening frame; at 5 seconds the free continue.</summary>
    private void Step()
    {
        if (steps <= 0)
        {
            Singleton<UI_Manager>.singleton?.BackToSavePos_BT();
            return;
        }
        steps--;
        if (waitTimeText != null) waitTimeText.Text = Digits[steps];
        nextStep.Start(1);
    }

    protected override void LateUpdate()
    {
        if (nextStep.Ended()) Step();
    }

    // Hiding the window ends the count.
    protected override void OnDisable() => nextStep.Stop();

    /// <summary>The coin button: the continue at the hidden save point for the price shown.</summary>
    public void BackToSpecialPos_BT_coin() => Singleton<UI_Manager>.singleton?.BackToSpecialPos_BT_coin(price);
}
