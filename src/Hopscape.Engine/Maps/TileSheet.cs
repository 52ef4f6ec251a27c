using Hopscape.Engine.Rendering;

namespace Hopscape.Engine.Maps;

/// <summary>The tiles of one tileset as sprites, shared by every layer and copy of a map.</summary>
public sealed class TileSheet : IAsset
{
    public TileSheet(string name, int firstGid, int tileCount, int tilePixelsW, int tilePixelsH, PixelImage? image, Sprite?[] sprites)
    {
        Name = name;
        FirstGid = firstGid;
        TileCount = tileCount;
        TilePixelsW = tilePixelsW;
        TilePixelsH = tilePixelsH;
        Image = image;
        Sprites = sprites;
    }

    public string Name { get; }
    public int FirstGid { get; }
    public int TileCount { get; }
    public int TilePixelsW { get; }
    public int TilePixelsH { get; }
    /// <summary>Null when the image could not be loaded; tiles then draw as flat squares.</summary>
    public PixelImage? Image { get; }
    public Sprite?[] Sprites { get; }
}
