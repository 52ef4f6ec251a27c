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

    /// <summary>The GPU copy, premultiplied for the batch's blending.</summary>
    public Texture2D GetTexture(GraphicsDevice device)
    {
        if (texture is not null && !texture.IsDisposed && texture.GraphicsDevice == device) return texture;
        var pre = new Color[Pixels.Length];
        for (int i = 0; i < pre.Length; i++) pre[i] = DrawContext.Premultiply(Pixels[i]);
        texture = new Texture2D(device, Width, Height);
        texture.SetData(pre);
        return texture;
    }
}

/// <summary>A rectangle of an image with a pivot, drawn at a number of pixels per world unit.</summary>
public sealed class Sprite : IAsset
{
    public Sprite(string name, PixelImage image, Rectangle source, Vector2 pivot, float pixelsPerUnit)
    {
        Name = name;
        Image = image;
        Source = source;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public PixelImage Image { get; }
    /// <summary>Source rectangle in image pixels (y down, as in the file).</summary>
    public Rectangle Source { get; }
    /// <summary>Pivot as a fraction of the source rectangle, (0,0) top-left, (0.5,0.5) centre.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Edges kept at their size when the sprite is drawn sliced, in pixels.</summary>
    public SpriteBorder Border { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Source.Width / PixelsPerUnit, Source.Height / PixelsPerUnit);
}

/// <summary>Widths of a sprite's edges in pixels (nine-slice drawing).</summary>
public readonly record struct SpriteBorder(int Left, int Top, int Right, int Bottom)
{
    public bool IsZero => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
    public override string ToString() => $"{Left} {Top} {Right} {Bottom}";
}
