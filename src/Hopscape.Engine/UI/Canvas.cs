using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.UI;

/// <summary>
/// The root of a screen-space interface: it covers the virtual screen (640×360, which the host
/// scales to the window), and everything under it with a <see cref="UIRect"/> is laid out, drawn
/// after the world and hit by pointers. Canvases draw in order of <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder;
    [NotCopied] internal long enableSeq;

    /// <summary>The virtual screen size every canvas covers.</summary>
    public static Vector2 ScreenSize => new(Camera.ViewportSize.X, Camera.ViewportSize.Y);

    protected override void OnEnable() => UISystem.For(Runtime.Current).AddCanvas(this);
    protected override void OnDisable() => UISystem.For(Runtime.Current).RemoveCanvas(this);
}

/// <summary>
/// A group of interface elements (this object and everything under it): an opacity multiplied into
/// their colours, whether its controls react, and whether it catches pointers at all. A group that
/// does not block lets pointers through to whatever lies below it.
/// </summary>
public sealed class UIGroup : Component
{
    private float alpha = 1;
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups;
}

/// <summary>Something drawn on a canvas; when it is a raycast target it also catches pointers.</summary>
public abstract class UIGraphic : Component
{
    public Color Colour = Color.White;
    public bool RaycastTarget = true;

    [NotCopied] private UIRect? rect;

    public UIRect Rect
    {
        get
        {
            if (rect is null || rect.GameObject != GameObject) rect = GetComponent<UIRect>() ?? GameObject.AddComponent<UIRect>();
            return rect;
        }
    }

    /// <summary>The draw pass: the rect is laid out; <paramref name="alpha"/> is the groups' opacity.</summary>
    public abstract void Draw(DrawContext ctx, float alpha);

    protected static Color WithAlpha(Color c, float alpha) => alpha >= 1 ? c : new Color(c.R, c.G, c.B, (byte)MathF.Round(c.A * alpha));
}
