using Microsoft.Xna.Framework;

namespace Hopscape.Engine.UI;

/// <summary>
/// Builders for interface objects made in code: a rect under a parent, a text, a flat button.
/// They carry no look of their own; the game's kit (hud/UIKit.cs) adds its art and colours on top.
/// </summary>
public static class Widgets
{
    /// <summary>A new object with a rect under <paramref name="parent"/>, laid out as the rect's defaults say.</summary>
    public static GameObject Node(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, keepWorld: false);
        go.AddComponent<UIRect>();
        return go;
    }

    /// <summary>A rect anchored and pivoted at the same point of its parent, <paramref name="at"/> away from it.</summary>
    public static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var go = Node(parent, name);
        Place(go.GetComponent<UIRect>()!, anchor, anchor, at, size);
        return go;
    }

    /// <summary>A rect that covers its parent.</summary>
    public static GameObject Stretched(Transform parent, string name)
    {
        var go = Node(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        go.GetComponent<UIRect>()!.Stretch();
        return go;
    }

    public static void Place(UIRect r, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        r.Anchor(anchor);
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
    }

    public static UIText Text(Transform parent, string name, string text, float size, Color colour)
    {
        var t = Node(parent, name).AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Colour = colour;
        return t;
    }

    /// <summary>A flat coloured rect with a centred label; when clickable, a button that lightens under the pointer and darkens pressed.</summary>
    public static GameObject ColourButton(Transform parent, string name, string label, Color colour, float labelSize = 13, bool clickable = true)
    {
        var go = Node(parent, name);
        go.AddComponent<UIImage>().Colour = colour;
        if (clickable)
        {
            var b = go.AddComponent<Button>();
            b.NormalColour = colour;
            b.HighlightedColour = Color.Lerp(colour, Color.White, 0.25f);
            b.PressedColour = Color.Lerp(colour, Color.Black, 0.3f);
        }
        Text(go.Transform, "Label", label, labelSize, Color.White).Rect.Stretch();
        return go;
    }
}
