using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hopscape.Engine.Rendering;

/// <summary>
/// Drawing in world units through a SpriteBatch onto the virtual screen. Colours are straight alpha
/// and are premultiplied here, because the batch blends premultiplied.
/// </summary>
public sealed class DrawContext
{
    private readonly SpriteBatch batch;
    private readonly Texture2D pixel;
    private readonly Texture2D disc;
    private Camera? camera;

    public DrawContext(GraphicsDevice device)
    {
        Device = device;
        batch = new SpriteBatch(device);
        pixel = new Texture2D(device, 1, 1);
        pixel.SetData(new[] { Color.White });
        const int n = 64;
        disc = new Texture2D(device, n, n);
        var data = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((1 - d) * n / 2, 0, 1);
                data[y * n + x] = new Color(a, a, a, a);
            }
        disc.SetData(data);
    }

    /// <summary>A context that records sprite pieces instead of drawing them: tests check geometry without a GPU.</summary>
    internal DrawContext(Camera? cam, List<DrawnPiece> record)
    {
        Device = null!;
        batch = null!;
        pixel = disc = null!;
        camera = cam;
        recorded = record;
    }

    private readonly List<DrawnPiece>? recorded;

    public GraphicsDevice Device { get; }
    public SpriteBatch Batch => batch;
    public Camera? Camera => camera;

    /// <summary>Frames begun by every draw context of the process (benchmarks read it from another thread).</summary>
    public static long FramesBegun => Interlocked.Read(ref framesBegun);
    private static long framesBegun;

    public void Begin(Camera? cam)
    {
        Interlocked.Increment(ref framesBegun);
        camera = cam;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
    }

    public void End() => batch.End();

    /// <summary>Every live renderer of the registry in draw order.</summary>
    public void DrawAll(RenderRegistry registry)
    {
        var list = registry.Sorted();
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.IsActiveAndEnabled) r.Draw(this);
        }
    }

    public Vector2 ToScreen(Vector2 world) => camera?.WorldToScreen(world) ?? world;
    public float Ppu => camera?.PixelsPerUnit ?? 1f;

    public void FillRect(Vector2 centre, Vector2 size, float rotationDeg, Color colour)
    {
        var p = ToScreen(centre);
        float ppu = Ppu;
        var scale = new Vector2(MathF.Abs(size.X) * ppu, MathF.Abs(size.Y) * ppu);
        batch.Draw(pixel, p, null, Premultiply(colour), -MathHelper.ToRadians(rotationDeg), new Vector2(0.5f, 0.5f), scale, SpriteEffects.None, 0);
    }

    public void FillEllipse(Vector2 centre, Vector2 size, Color colour)
    {
        var p = ToScreen(centre);
        float ppu = Ppu;
        var scale = new Vector2(MathF.Abs(size.X) * ppu / disc.Width, MathF.Abs(size.Y) * ppu / disc.Height);
        batch.Draw(disc, p, null, Premultiply(colour), 0, new Vector2(disc.Width / 2f, disc.Height / 2f), scale, SpriteEffects.None, 0);
    }

    /// <summary>Round sprite corners to whole virtual pixels so art pixels never shimmer against each other.</summary>
    public bool PixelSnap { get; set; } = true;

    /// <summary>Virtual-screen pixels per pixel of a sprite drawn at scale 1.</summary>
    public float PixelScale(Sprite s) => Ppu / s.PixelsPerUnit;

    /// <summary>The sprite with its pivot at a world point; a negative scale mirrors it about the pivot.</summary>
    public void DrawSprite(Sprite sprite, Vector2 world, float rotationDeg, Vector2 scale, Color colour)
    {
        var src = sprite.Source;
        var size = new Vector2(src.Width, src.Height);
        DrawPiece(sprite, world, rotationDeg, scale, colour, -sprite.Pivot * size, size, src, snapOffset: -sprite.Pivot * size);
    }

    /// <summary>
    /// One piece of a sprite's image, placed relative to the pivot in sprite pixels (y down) and
    /// stretched to <paramref name="destSize"/> sprite pixels; the whole draw turns and mirrors about
    /// the pivot. <paramref name="snapOffset"/> is the drawn region's top-left, which is kept on the pixel grid.
    /// </summary>
    public void DrawPiece(Sprite sprite, Vector2 world, float rotationDeg, Vector2 scale, Color colour,
        Vector2 offset, Vector2 destSize, Rectangle source, Vector2 snapOffset)
    {
        if (source.Width <= 0 || source.Height <= 0 || destSize.X <= 0 || destSize.Y <= 0) return;
        float px = Ppu / sprite.PixelsPerUnit;
        var effects = SpriteEffects.None;
        if (scale.X < 0) { effects |= SpriteEffects.FlipHorizontally; offset.X = -offset.X - destSize.X; snapOffset.X = -snapOffset.X; }
        if (scale.Y < 0) { effects |= SpriteEffects.FlipVertically; offset.Y = -offset.Y - destSize.Y; snapOffset.Y = -snapOffset.Y; }
        var abs = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * px;
        var stretch = new Vector2(destSize.X / source.Width, destSize.Y / source.Height);
        var origin = -offset / stretch;
        var p = ToScreen(world);
        if (PixelSnap && rotationDeg == 0)
        {
            // Keep the region's corner (not the pivot) on the grid: a 15-pixel sprite centred at a
            // whole pixel would otherwise land on half pixels.
            var corner = p + snapOffset * abs;
            p += new Vector2(MathF.Round(corner.X) - corner.X, MathF.Round(corner.Y) - corner.Y);
        }
        if (recorded is not null)
        {
            recorded.Add(new DrawnPiece(sprite.Name, source, p, origin, abs * stretch, effects, Premultiply(colour)));
            return;
        }
        batch.Draw(sprite.Image.GetTexture(Device), p, source, Premultiply(colour), -MathHelper.ToRadians(rotationDeg), origin, abs * stretch, effects, 0);
    }

    /// <summary>A straight line in world units, <paramref name="width"/> world units thick.</summary>
    public void DrawLine(Vector2 a, Vector2 b, float width, Color colour, float extendEnds = 0)
    {
        var pa = ToScreen(a);
        var pb = ToScreen(b);
        var d = pb - pa;
        float len = d.Length();
        if (len < 1e-4f) return;
        float ext = extendEnds * Ppu;
        float angle = MathF.Atan2(d.Y, d.X);
        var dir = d / len;
        batch.Draw(pixel, pa - dir * ext, null, Premultiply(colour), angle, new Vector2(0, 0.5f), new Vector2(len + 2 * ext, MathF.Max(width * Ppu, 1f)), SpriteEffects.None, 0);
    }

    /// <summary>Is a circle around a world point (radius in world units) inside the camera's view?</summary>
    public bool InView(Vector2 world, float radius)
    {
        if (camera is null) return true;
        var v = camera.ViewRect;
        return world.X + radius >= v.X && world.X - radius <= v.Right && world.Y + radius >= v.Y && world.Y - radius <= v.Top;
    }

    public static Color Premultiply(Color c) => c.A == 255 ? c : Color.FromNonPremultiplied(c.R, c.G, c.B, c.A);
}

/// <summary>One sprite quad as handed to the batch, in virtual-screen pixels (y down).</summary>
internal readonly record struct DrawnPiece(string Sprite, Rectangle Source, Vector2 Position, Vector2 Origin, Vector2 Scale, SpriteEffects Effects, Color Colour)
{
    /// <summary>The unrotated quad: the batch puts the origin texel at the position.</summary>
    public (float Left, float Top, float Right, float Bottom) Quad
    {
        get
        {
            var tl = Position - Origin * Scale;
            return (tl.X, tl.Y, tl.X + Source.Width * Scale.X, tl.Y + Source.Height * Scale.Y);
        }
    }
}
