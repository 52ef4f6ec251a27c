using Hopscape.Engine;
using Hopscape.Engine.Tweening;

namespace Hopscape.Game;

/// <summary>
/// The time-out window: a rewarded video buys two more minutes; closing it restarts the level.
/// It opens with the usual scale animation each time the countdown shows it.
/// </summary>
public sealed class MoreTime : Component
{
    public GameObject? contentUIObj;
    public TweenScale? tweenScale;

    protected override void OnEnable()
    {
        if (contentUIObj != null) Windows.Open(contentUIObj, tweenScale);
    }

    /// <summary>No click sound: the video takes the sound over.</summary>
    public void WatchVideoBT() => TamselBridge.instance?.ShowRewarded(AddTime, () => Singleton<UI_Manager>.singleton?.ReplayButton());

    /// <summary>Two more minutes; the countdown turns 2:00 into 1:60 on its next frame.</summary>
    public void AddTime()
    {
        var hud = Singleton<UI_Manager>.singleton;
        if (hud != null)
        {
            hud.MinuteCount += 2;
            hud.CheckMoreTime = false;
        }
        GameObject.SetActive(false);
    }

    public void CloseButton() => Singleton<UI_Manager>.singleton?.ReplayButton();
}
