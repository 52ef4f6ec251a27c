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

    public GraphicsDevice Device { get; }
    public SpriteBatch Batch => batch;
    public Camera? Camera => camera;

    public void Begin(Camera? cam)
    {
        camera = cam;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
    }

    public void End() => batch.End();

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

    /// <summary>A rectangle in virtual-screen pixels (interface drawing).</summary>
    public void FillScreenRect(Rectangle r, Color colour) => batch.Draw(pixel, r, Premultiply(colour));

    public static Color Premultiply(Color c) => c.A == 255 ? c : Color.FromNonPremultiplied(c.R, c.G, c.B, c.A);
}
