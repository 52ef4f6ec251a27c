using Hopscape.Engine;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Content;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// A short mark drawn in the world from the multiplier's digit sprites: "x" and one digit 1 to 5
/// ("x3"). Other text shows only what those sprites can draw.
/// </summary>
public sealed class XText : Component
{
    public const string Sheet = "props/xdigits";
    /// <summary>Width of one character in units (8 art pixels, outlines touching).</summary>
    public const float Advance = 7f / 16f;

    [NotMapProperty] public SpriteRenderer? first;
    [NotMapProperty] public SpriteRenderer? second;
    [NotCopied] private string text = "";

    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            Show(first, text.Length > 0 ? text[0] : ' ');
            Show(second, text.Length > 1 ? text[1] : ' ');
        }
    }

    private static void Show(SpriteRenderer? r, char c)
    {
        if (r is null) return;
        bool drawn = c == 'x' || (c >= '1' && c <= '5');
        r.Enabled = drawn;
        if (drawn) r.Sprite = SpriteLibrary.Shared.Get(Sheet + "/" + c);
    }

    /// <summary>A mark under <paramref name="parent"/> showing <paramref name="text"/>.</summary>
    public static XText Make(Transform parent, string name, Vector2 local, string text)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, keepWorld: false);
        go.Transform.LocalPosition = new Vector3(local, 0);
        var t = go.AddComponent<XText>();
        t.first = Glyph(go, -Advance / 2);
        t.second = Glyph(go, Advance / 2);
        t.Text = text;
        return t;
    }

    private static SpriteRenderer Glyph(GameObject parent, float x)
    {
        var g = new GameObject("Glyph");
        g.Transform.SetParent(parent.Transform, keepWorld: false);
        g.Transform.LocalPosition = new Vector3(x, 0, 0);
        var r = g.AddComponent<SpriteRenderer>();
        r.SortingLayer = Sorting.Props;
        r.OrderInLayer = 3;
        return r;
    }
}
