using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Tweening;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The game's interface kit: its colours, its art at two virtual pixels per art pixel and the
/// widgets every HUD window and menu is built from. A new window is a few lines:
/// <c>var w = UIKit.Window(root, "Shop", new Vector2(240, 140), TextShop, "Shop");</c>, then fill
/// <c>w.Content</c> with labels and buttons bound to a component and a method name, and call
/// <c>w.Open()</c> to show it.
/// </summary>
public static class UIKit
{
    public const float Px = 2; // virtual pixels per art pixel
    public static readonly Color Ink = new(0x1b, 0x1a, 0x2a);
    public static readonly Color Paper = new(0xf7, 0xf4, 0xff);
    public static readonly Color Mist = new(0xd6, 0xd3, 0xe6);
    public static readonly Color Gold = new(0xff, 0xe2, 0x7a);
    public static readonly Color Shadow = new(0x1b, 0x1a, 0x2a, 0xa0);
    public static readonly Color Dim = new(0x1b, 0x1a, 0x2a, 0xa8);
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0),
        Centre = new(0.5f, 0.5f), BottomLeft = new(0, 1), BottomRight = new(1, 1);

    /// <summary>How far a window's title sits below the top of its panel (centre of the text, virtual pixels).</summary>
    public const float TitleDrop = 28;
    public const float TitleSize = 20;
    /// <summary>How long a window takes to grow open.</summary>
    public const float OpenSeconds = 0.3f;

    public static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
        => Widgets.Node(parent, name, anchor, at, size);

    /// <summary>A sprite at its native size in art pixels, centred on <paramref name="at"/> from the anchor.</summary>
    public static UIImage Image(Transform parent, string name, string sprite, Vector2 anchor, Vector2 at)
    {
        var s = SpriteLibrary.Shared.Get(sprite);
        var go = Node(parent, name, anchor, at, new Vector2(s.Source.Width, s.Source.Height) * Px);
        go.GetComponent<UIRect>()!.Pivot = Centre;
        var img = go.AddComponent<UIImage>();
        img.Sprite = s;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A white glyph of ui/icons with an ink shadow one art pixel down and right.</summary>
    public static UIImage Icon(Transform parent, string name, string glyph, Color colour, Vector2 anchor, Vector2 at, float scale = 1)
    {
        var shadow = Image(parent, name + "Shadow", "ui/icons/" + glyph, anchor, at + new Vector2(Px, Px) * scale);
        shadow.Colour = Shadow;
        shadow.Rect.SizeDelta *= scale;
        var icon = Image(parent, name, "ui/icons/" + glyph, anchor, at);
        icon.Colour = colour;
        icon.Rect.SizeDelta *= scale;
        return icon;
    }

    public static SlicedImage Sliced(Transform parent, string name, string sprite, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var go = Node(parent, name, anchor, at, size);
        var img = go.AddComponent<SlicedImage>();
        img.Sprite = SpriteLibrary.Shared.Get(sprite);
        img.PixelSize = Px;
        return img;
    }

    /// <summary>A dark plate under a readout.</summary>
    public static Transform Plate(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
        => Sliced(parent, name, "ui/plate", anchor, at, size).Transform;

    /// <summary>A window's framed panel, centred on <paramref name="at"/>; it takes the touches that land on it.</summary>
    public static SlicedImage Panel(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var p = Sliced(parent, name, "ui/panel", anchor, at, size);
        p.Rect.Pivot = Centre;
        p.RaycastTarget = true;
        return p;
    }

    /// <summary>A full-screen dimmed layer that keeps touches off the level while a window is up.</summary>
    public static GameObject Backdrop(Transform parent, string name)
    {
        var go = Widgets.Stretched(parent, name);
        go.AddComponent<UIImage>().Colour = Dim;
        return go;
    }

    /// <summary>A see-through screen that swallows every touch while it is up; starts hidden.</summary>
    public static GameObject Blocker(Transform parent, string name)
    {
        var go = Widgets.Stretched(parent, name);
        go.AddComponent<UIImage>().Colour = Color.Transparent;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// A window: a dimmed backdrop named <paramref name="name"/>, a panel of <paramref name="size"/>
    /// in the middle with its title in the player's language, and the scale tween it opens with.
    /// It starts hidden; <see cref="UIWindow.Open"/> shows it.
    /// </summary>
    public static UIWindow Window(Transform parent, string name, Vector2 size, int titleKey, string english, WindowPop pop = WindowPop.Whole)
    {
        var root = Backdrop(parent, name);
        root.SetActive(false);
        var grows = pop == WindowPop.Whole ? root : null;
        var tween = grows?.AddComponent<TweenScale>();
        var panel = Panel(root.Transform, "Panel", Centre, Vector2.Zero, size);
        grows ??= panel.GameObject;
        tween ??= panel.GameObject.AddComponent<TweenScale>();
        tween.Duration = OpenSeconds;
        var title = Localized(panel.Transform, "Title", titleKey, english, TitleSize, Gold, new Vector2(0, TitleDrop - size.Y / 2));
        return new UIWindow(root, panel, grows, tween, title);
    }

    public static UIText Label(Transform parent, string name, string text, float size, Color colour, TextAlign align, Vector2 anchor, Vector2 at, Vector2 box)
    {
        var t = Widgets.Text(parent, name, text, size, colour);
        Widgets.Place(t.Rect, anchor, Centre, at, box);
        t.Align = align;
        return t;
    }

    /// <summary>A centred label in the player's language from the language table once it starts; English until then.</summary>
    public static UIText Localized(Transform parent, string name, int textId, string english, float size, Color colour, Vector2 at)
    {
        var t = Label(parent, name, english, size, colour, TextAlign.Centre, Centre, at, new Vector2(200, size + 10));
        t.GameObject.AddComponent<LocalizedText>().textId = textId;
        return t;
    }

    /// <summary>A button sprite with a glyph on it; a click calls <paramref name="method"/> on <paramref name="target"/>.</summary>
    public static UIImage IconButton(Transform parent, string name, string sprite, string glyph, Vector2 anchor, Vector2 at, Component target, string method)
    {
        var img = Image(parent, name, sprite, anchor, at);
        img.RaycastTarget = true;
        img.Rect.Pivot = anchor == Centre ? Centre : img.Rect.Pivot;
        Icon(img.Transform, "Icon", glyph, Paper, Centre, new Vector2(0, -Px));
        img.GameObject.AddComponent<Button>().OnClick.Bind(target, method);
        return img;
    }

    /// <summary>A button sprite with a localised word on it; a click calls <paramref name="method"/> on <paramref name="target"/>.</summary>
    public static UIImage TextButton(Transform parent, string name, string sprite, int textId, string english, Vector2 anchor, Vector2 at, Component target, string method)
    {
        var img = Image(parent, name, sprite, anchor, at);
        img.RaycastTarget = true;
        var t = Localized(img.Transform, "Text", textId, english, 12, Paper, new Vector2(0, -Px));
        t.Rect.SizeDelta = new Vector2(80, 22);
        img.GameObject.AddComponent<Button>().OnClick.Bind(target, method);
        return img;
    }

    /// <summary>
    /// A switch: the off track is the button; the on track and its knob show over it while on.
    /// Returns the on track, to show or hide as the setting says.
    /// </summary>
    public static GameObject Switch(Transform parent, string name, Vector2 at, Component target, string method)
    {
        var off = Image(parent, name, "ui/switch_off", Centre, at);
        off.RaycastTarget = true; // the track takes the tap; everything drawn over it lets it through
        var knobOff = Image(off.Transform, "Knob", "ui/switch_knob", new Vector2(0, 0.5f), new Vector2(12, 0));
        knobOff.RaycastTarget = false;
        var on = Image(off.Transform, "On", "ui/switch_on", Centre, Vector2.Zero);
        on.RaycastTarget = false;
        var knobOn = Image(on.Transform, "Knob", "ui/switch_knob", new Vector2(1, 0.5f), new Vector2(-12, 0));
        knobOn.RaycastTarget = false;
        off.GameObject.AddComponent<Button>().OnClick.Bind(target, method);
        return on.GameObject;
    }

    /// <summary>A round see-through pad with its glyph, for a thumb.</summary>
    public static GameObject Pad(Transform parent, string name, string sprite, string glyph, Vector2 anchor, Vector2 at)
    {
        var img = Image(parent, name, sprite, anchor, at);
        img.RaycastTarget = true;
        Icon(img.Transform, "Icon", glyph, new Color(0xf7, 0xf4, 0xff, 0xe0), Centre, Vector2.Zero, 1.5f);
        return img.GameObject;
    }
}

/// <summary>What grows when a window opens.</summary>
public enum WindowPop
{
    /// <summary>The backdrop and the panel grow together (pause, level complete).</summary>
    Whole,
    /// <summary>The dim is there at once and only the panel grows (death, time-out).</summary>
    Panel,
}

/// <summary>
/// A window made by <see cref="UIKit.Window"/>: <see cref="Content"/> is filled, <see cref="Open"/>
/// shows it growing and hiding <see cref="Root"/> closes it. <see cref="Opens"/> is what grows.
/// </summary>
public sealed record UIWindow(GameObject Root, SlicedImage Panel, GameObject Opens, TweenScale Pop, UIText Title)
{
    public Transform Content => Panel.Transform;

    public void Open()
    {
        Root.SetActive(true);
        Windows.Open(Opens, Pop);
    }
}
