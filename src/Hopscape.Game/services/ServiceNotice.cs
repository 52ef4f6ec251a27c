using Hopscape.Engine;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>A line at the bottom of the screen for a few seconds, for what the desktop cannot show otherwise.</summary>
public sealed class ServiceNotice : Component
{
    public const float Seconds = 4;

    public GameObject? plate;
    public UIText? text;
    [NotCopied] public float left;

    public void Show(string line)
    {
        if (text == null) return;
        text.Text = line;
        left = Seconds;
        plate?.SetActive(true);
    }

    protected override void Update()
    {
        if (left <= 0) return;
        left -= Time.UnscaledDeltaTime; // shown while paused too
        if (left <= 0) plate?.SetActive(false);
    }

    public static ServiceNotice Build(Transform parent)
    {
        var notice = parent.GameObject.AddComponent<ServiceNotice>();
        // On a plate at the bottom, between the thumbs' pads, clear of the readouts along the top.
        var plate = UIKit.Plate(parent, "Notice", new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(500, 24));
        notice.plate = plate.GameObject;
        notice.text = UIKit.Label(plate, "Text", "", 10, UIKit.Paper, TextAlign.Centre, UIKit.Centre, Vector2.Zero, new Vector2(490, 16));
        notice.plate.SetActive(false);
        return notice;
    }
}
