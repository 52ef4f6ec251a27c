using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Rendering;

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
    public override string ToString() => $"{Left} {Top} {Right} {Bottom}";
}
