using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hopscape.Engine.UI;

/// <summary>
/// A panel sprite drawn in nine pieces: the corners keep their size, the edges and the middle
/// stretch. Every art pixel is <see cref="PixelSize"/> virtual pixels, as in the world, so frames
/// match the level's pixels. A sprite without a border stretches whole.
/// </summary>
public sealed class SlicedImage : UIGraphic
{
    public Sprite? Sprite;
    public float PixelSize = 2;

    public SlicedImage() => RaycastTarget = false;

    public override void Draw(DrawContext ctx, float alpha)
    {
        var r = Rect;
        var colour = WithAlpha(Colour, alpha);
        if (Sprite is null || colour.A == 0 || r.ScreenScale.X <= 0 || r.ScreenScale.Y <= 0) return;
        var tex = Sprite.Image.GetTexture(ctx.Device);
        var src = Sprite.Source;
        var b = Sprite.Border;
        var tint = DrawContext.Premultiply(colour);
        var size = r.Size;
        // Borders in virtual pixels, shrunk when the rect is smaller than both borders.
        float l = b.Left * PixelSize, rt = b.Right * PixelSize, t = b.Top * PixelSize, bo = b.Bottom * PixelSize;
        if (l + rt > size.X && l + rt > 0) { float k = size.X / (l + rt); l *= k; rt *= k; }
        if (t + bo > size.Y && t + bo > 0) { float k = size.Y / (t + bo); t *= k; bo *= k; }
        // On the stack: a panel is drawn every frame.
        Span<float> xs = stackalloc float[] { 0, l, size.X - rt, size.X };
        Span<float> ys = stackalloc float[] { 0, t, size.Y - bo, size.Y };
        Span<int> sx = stackalloc int[] { src.X, src.X + b.Left, src.Right - b.Right, src.Right };
        Span<int> sy = stackalloc int[] { src.Y, src.Y + b.Top, src.Bottom - b.Bottom, src.Bottom };
        var origin = new Vector2(r.Pivot.X * size.X, r.Pivot.Y * size.Y);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float w = xs[i + 1] - xs[i], h = ys[j + 1] - ys[j];
                int sw = sx[i + 1] - sx[i], sh = sy[j + 1] - sy[j];
                if (w <= 0 || h <= 0 || sw <= 0 || sh <= 0) continue;
                var local = new Vector2(xs[i], ys[j]) - origin;
                var at = r.LocalToScreen(local);
                var scale = new Vector2(w / sw, h / sh) * r.ScreenScale;
                ctx.Batch.Draw(tex, at, new Rectangle(sx[i], sy[j], sw, sh), tint, -MathHelper.ToRadians(r.ScreenRotationDegrees),
                    Vector2.Zero, scale, SpriteEffects.None, 0);
            }
    }
}
