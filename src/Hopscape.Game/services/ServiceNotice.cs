using Hopscape.Engine;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>A line across the top of the screen for a few seconds, for what the desktop cannot show otherwise.</summary>
public sealed class ServiceNotice : Component
{
    public const float Seconds = 4;

    public UIText? text;
    [NotCopied] public float left;

    public void Show(string line)
    {
        if (text == null) return;
        text.Text = line;
        left = Seconds;
        text.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (left <= 0) return;
        left -= Time.UnscaledDeltaTime; // shown while paused too
        if (left <= 0 && text != null) text.GameObject.SetActive(false);
    }

    public static ServiceNotice Build(Transform parent)
    {
        var notice = parent.GameObject.AddComponent<ServiceNotice>();
        notice.text = UIKit.Label(parent, "Notice", "", 10, UIKit.Paper, TextAlign.Centre, UIKit.Top, new Vector2(0, 44), new Vector2(600, 16));
        notice.text.GameObject.SetActive(false);
        return notice;
    }
}
