using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hopscape.Engine.Rendering;

/// <summary>
/// Pixels in memory (straight alpha), loaded without a GPU so headless runs can read them; the
/// texture is made the first time something draws it.
/// </summary>
public sealed class PixelImage : IAsset
{
    private Texture2D? texture;
    // Pixels premultiplied per upload band: small enough to stay out of the large object heap.
    private const int BandPixels = 16 * 1024;

    public PixelImage(string name, int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"image '{name}': {pixels.Length} pixels do not make {width}x{height}");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }

    /// <summary>Frees the GPU copy (an image drawn for a while and not again); drawing it again uploads it again.</summary>
    public void DropTexture()
    {
        texture?.Dispose();
        texture = null;
    }

    /// <summary>The GPU copy, premultiplied for the batch's blending.</summary>
    public Texture2D GetTexture(GraphicsDevice device)
    {
        if (texture is not null && !texture.IsDisposed && texture.GraphicsDevice == device) return texture;
        texture = new Texture2D(device, Width, Height);
        // Premultiplied a band of rows at a time: an atlas page is megabytes, and a whole copy of it
        // would be garbage the moment it is uploaded.
        int rows = Math.Max(1, BandPixels / Width);
        var band = new Color[Math.Min(Height, rows) * Width];
        for (int y = 0; y < Height; y += rows)
        {
            int h = Math.Min(rows, Height - y), n = h * Width;
            for (int i = 0; i < n; i++) band[i] = DrawContext.Premultiply(Pixels[y * Width + i]);
            texture.SetData(0, new Rectangle(0, y, Width, h), band, 0, n);
        }
        return texture;
    }
}
