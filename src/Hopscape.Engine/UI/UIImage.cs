using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hopscape.Engine.UI;

/// <summary>A sprite (or a flat colour when it has none) stretched over its rect, tinted by its colour.</summary>
public sealed class UIImage : UIGraphic
{
    public Sprite? Sprite;
    /// <summary>Keeps the sprite's aspect inside the rect instead of stretching it.</summary>
    public bool PreserveAspect;

    /// <summary>Sizes the rect to the sprite's pixels (one sprite pixel to one virtual-screen pixel).</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var r = Rect;
        var parentSpan = r.AnchorMax - r.AnchorMin;
        // With stretched anchors the delta is relative to the anchor area; keep it simple: make them a point.
        if (parentSpan != Vector2.Zero) r.AnchorMax = r.AnchorMin;
        r.SizeDelta = new Vector2(Sprite.Source.Width, Sprite.Source.Height);
    }

    public override void Draw(DrawContext ctx, float alpha)
    {
        var r = Rect;
        var colour = WithAlpha(Colour, alpha);
        if (colour.A == 0 || r.ScreenScale.X == 0 || r.ScreenScale.Y == 0) return;
        var size = r.Size;
        if (Sprite is null)
        {
            ctx.Batch.Draw(UIDrawing.Pixel(ctx), r.ScreenPivot, null, DrawContext.Premultiply(colour), -r.screenRotation,
                new Vector2(r.Pivot.X, r.Pivot.Y), size * r.ScreenScale, SpriteEffects.None, 0);
            return;
        }
        var src = Sprite.Source;
        var tex = Sprite.Image.GetTexture(ctx.Device);
        var scale = new Vector2(size.X / src.Width, size.Y / src.Height);
        var pivot = r.Pivot;
        if (PreserveAspect)
        {
            float k = Math.Min(scale.X, scale.Y);
            // Centre the fitted sprite in the rect by shifting the origin.
            var fitted = new Vector2(src.Width * k, src.Height * k);
            var offset = (size - fitted) * (new Vector2(0.5f) - pivot);
            scale = new Vector2(k);
            var origin = new Vector2(pivot.X * src.Width, pivot.Y * src.Height) - offset / k;
            ctx.Batch.Draw(tex, r.ScreenPivot, src, DrawContext.Premultiply(colour), -r.screenRotation, origin, scale * r.ScreenScale, SpriteEffects.None, 0);
            return;
        }
        ctx.Batch.Draw(tex, r.ScreenPivot, src, DrawContext.Premultiply(colour), -r.screenRotation,
            new Vector2(pivot.X * src.Width, pivot.Y * src.Height), scale * r.ScreenScale, SpriteEffects.None, 0);
    }
}
