using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Rendering;

public enum SpriteDrawMode { Simple, Tiled, Sliced }

/// <summary>
/// Draws a sprite at the object's pivot. A negative scale on the transform (or the flip switches)
/// mirrors it about the pivot. Tiled and sliced modes fill <see cref="Size"/> world units: tiled
/// repeats the sprite from the region's top-left, sliced keeps the sprite's border at its size
/// and stretches the middle.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    /// <summary>Straight-alpha tint; white draws the sprite as it is.</summary>
    public Color Colour = Color.White;
    public bool FlipX, FlipY;
    public SpriteDrawMode DrawMode = SpriteDrawMode.Simple;
    /// <summary>Size in world units for tiled and sliced drawing.</summary>
    public Vector2 Size = Vector2.One;
    /// <summary>Where the sprite's pivot goes, in the object's own units (scaled and turned with it),
    /// for art whose pivot is not the object's: a centred block on a body whose origin is its feet.</summary>
    public Vector2 Offset;

    /// <summary>The size drawn, in world units, before the transform's scale.</summary>
    public Vector2 DrawnSize => DrawMode == SpriteDrawMode.Simple ? Sprite?.WorldSize ?? Vector2.Zero : Size;

    public override void Draw(DrawContext ctx)
    {
        var s = Sprite;
        if (s is null || Colour.A == 0) return;
        var scale = Transform.LossyScale;
        if (FlipX) scale.X = -scale.X;
        if (FlipY) scale.Y = -scale.Y;
        var pos = Transform.DrawPosition2D;
        float rot = Transform.Rotation;
        if (Offset != Vector2.Zero)
        {
            // The flips mirror the art about its pivot, not the offset.
            var o = Offset * Transform.LossyScale;
            float a = MathHelper.ToRadians(rot), c = MathF.Cos(a), sn = MathF.Sin(a);
            pos += new Vector2(o.X * c - o.Y * sn, o.X * sn + o.Y * c);
        }
        var size = DrawnSize;
        // Cull on a circle that holds the drawn region whatever the pivot and rotation.
        float radius = (size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y))).Length();
        if (!ctx.InView(pos, radius)) return;
        switch (DrawMode)
        {
            case SpriteDrawMode.Simple:
                ctx.DrawSprite(s, pos, rot, scale, Colour);
                break;
            case SpriteDrawMode.Tiled:
                DrawTiled(ctx, s, pos, rot, scale);
                break;
            case SpriteDrawMode.Sliced:
                DrawSliced(ctx, s, pos, rot, scale);
                break;
        }
    }

    private void DrawTiled(DrawContext ctx, Sprite s, Vector2 pos, float rot, Vector2 scale)
    {
        var src = s.Source;
        var region = Size * s.PixelsPerUnit;
        if (region.X <= 0 || region.Y <= 0) return;
        var tl = -s.Pivot * region;
        for (float y = 0; y < region.Y - 1e-3f; y += src.Height)
        {
            float h = MathF.Min(src.Height, region.Y - y);
            int sh = Math.Max(1, (int)MathF.Ceiling(h - 1e-3f));
            for (float x = 0; x < region.X - 1e-3f; x += src.Width)
            {
                float w = MathF.Min(src.Width, region.X - x);
                int sw = Math.Max(1, (int)MathF.Ceiling(w - 1e-3f));
                ctx.DrawPiece(s, pos, rot, scale, Colour, tl + new Vector2(x, y), new Vector2(w, h),
                    new Rectangle(src.X, src.Y, sw, sh), tl);
            }
        }
    }

    private void DrawSliced(DrawContext ctx, Sprite s, Vector2 pos, float rot, Vector2 scale)
    {
        var src = s.Source;
        var b = s.Border;
        var region = Size * s.PixelsPerUnit;
        if (region.X <= 0 || region.Y <= 0) return;
        // A region narrower than both borders shrinks them in proportion.
        float kx = b.Left + b.Right > region.X ? region.X / (b.Left + b.Right) : 1f;
        float ky = b.Top + b.Bottom > region.Y ? region.Y / (b.Top + b.Bottom) : 1f;
        Span<float> dx = stackalloc float[] { 0, b.Left * kx, region.X - b.Right * kx, region.X };
        Span<float> dy = stackalloc float[] { 0, b.Top * ky, region.Y - b.Bottom * ky, region.Y };
        Span<int> sx = stackalloc int[] { 0, b.Left, src.Width - b.Right, src.Width };
        Span<int> sy = stackalloc int[] { 0, b.Top, src.Height - b.Bottom, src.Height };
        var tl = -s.Pivot * region;
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var srcRect = new Rectangle(src.X + sx[i], src.Y + sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                var dest = new Vector2(dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                ctx.DrawPiece(s, pos, rot, scale, Colour, tl + new Vector2(dx[i], dy[j]), dest, srcRect, tl);
            }
    }
}
