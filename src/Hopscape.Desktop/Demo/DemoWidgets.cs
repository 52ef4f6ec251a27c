/*
 * Creates text and button objects under a given parent and lays out their rects. Button builds its
 * label through Text, and neither sets a position or size for the new object itself, so the caller
 * does that, for which Place sets all the layout values at once.
 */
using Hopscape.Engine;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Desktop.Demo;

/// <summary>The few interface pieces the demo scenes build by hand.</summary>
internal static class DemoWidgets
{
    public static UIText Text(Transform parent, string name, string text, float size, Color colour)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, keepWorld: false);
        go.AddComponent<UIRect>();
        var t = go.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Colour = colour;
        return t;
    }

    /// <summary>A coloured panel with a centred label; a button that lightens and darkens when it is clickable.</summary>
    public static GameObject Button(Transform parent, string name, string label, Color colour, float labelSize = 13, bool clickable = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, keepWorld: false);
        go.AddComponent<UIRect>();
        go.AddComponent<UIImage>().Colour = colour;
        if (clickable)
        {
            var b = go.AddComponent<Engine.UI.Button>();
            b.NormalColour = colour;
            // A channel of 100 goes to about 139 when highlighted and 70 when pressed.
            b.HighlightedColour = Color.Lerp(colour, Color.White, 0.25f);
            b.PressedColour = Color.Lerp(colour, Color.Black, 0.3f);
        }
        var t = Text(go.Transform, "Label", label, labelSize, Color.White);
        // The label fills the button's rect, so it follows whatever size the caller gives the
        // button.
        t.Rect.Stretch();
        return go;
    }

    public static void Place(UIRect r, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        r.Anchor(anchor);
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
    }
}
