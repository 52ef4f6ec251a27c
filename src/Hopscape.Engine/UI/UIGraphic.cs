using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.UI;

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
