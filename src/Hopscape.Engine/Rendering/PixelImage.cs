using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hopscape.Engine.Rendering;

/// <summary>
/// Pixels in memory (straight alpha), loaded without a GPU so headless runs can read them; the
/// texture is made the first time something draws it. An image that can restore its pixels lets
/// them go once the texture has them.
/// </summary>
public sealed class PixelImage : IAsset
{
    private Texture2D? texture;
    // Pixels premultiplied per upload band: small enough to stay out of the large object heap.
    private const int BandPixels = 16 * 1024;

    private Color[]? pixels;
    private readonly Func<Color[]>? restore;

    /// <param name="restore">
    /// Makes the same pixels again (an atlas page reads its sprite files again). An image that has
    /// one lets its pixels go once they are on the GPU, and restores them when they are read again.
    /// </param>
    public PixelImage(string name, int width, int height, Color[] pixels, Func<Color[]>? restore = null)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"image '{name}': {pixels.Length} pixels do not make {width}x{height}");
        Name = name;
        Width = width;
        Height = height;
        this.pixels = pixels;
        this.restore = restore;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, straight alpha; restored first when they were let go (that reads files: read them sparingly then).</summary>
    public Color[] Pixels
    {
        get
        {
            var p = pixels;
            if (p is not null) return p;
            p = restore!();
            if (p.Length != Width * Height) throw new InvalidOperationException($"image '{Name}': its pixels came back as {p.Length}, not {Width}x{Height}");
            return pixels = p;
        }
    }

    /// <summary>False while the pixels are let go (on the GPU only); reading <see cref="Pixels"/> restores them.</summary>
    public bool HoldsPixels => pixels is not null;

    /// <summary>
    /// Lets the pixels go when they can be restored: an atlas page is megabytes, and the window's
    /// rasteriser keeps a copy of every texture of its own. False for an image that cannot restore them.
    /// </summary>
    public bool ReleasePixels()
    {
        if (restore is null) return false;
        pixels = null;
        return true;
    }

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
        var source = Pixels;
        texture = new Texture2D(device, Width, Height);
        // Premultiplied a band of rows at a time: an atlas page is megabytes, and a whole copy of it
        // would be garbage the moment it is uploaded.
        int rows = Math.Max(1, BandPixels / Width);
        var band = new Color[Math.Min(Height, rows) * Width];
        for (int y = 0; y < Height; y += rows)
        {
            int h = Math.Min(rows, Height - y), n = h * Width;
            for (int i = 0; i < n; i++) band[i] = DrawContext.Premultiply(source[y * Width + i]);
            texture.SetData(0, new Rectangle(0, y, Width, h), band, 0, n);
        }
        ReleasePixels();
        return texture;
    }
}
