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
