using System.Collections;
using Hopscape.Engine;
using Hopscape.Engine.Tweening;
using Hopscape.Engine.UI;

namespace Hopscape.Game;

/// <summary>
/// The death window for now: it opens with the usual animation and counts five seconds, after which
/// the player goes on from the last save point. The paid and video continues come with the full window.
/// </summary>
public sealed class DieUI : Component
{
    public const int WaitSeconds = 5;

    public GameObject? dieUIObj;
    public TweenScale? tweenScale;
    public UIText? waitTimeText;
    public int price;

    protected override void OnEnable()
    {
        if (dieUIObj != null) Windows.Open(dieUIObj, tweenScale);
        StartRoutine(CountDown(), nameof(CountDown));
    }

    private IEnumerator CountDown()
    {
        for (int left = WaitSeconds; left > 0; left--)
        {
            if (waitTimeText != null) waitTimeText.Text = left.ToString();
            yield return Wait.Seconds(1);
        }
        Singleton<UI_Manager>.singleton?.BackToSavePos_BT();
    }
}
