/*
 * Keeps one white 1×1 texture per graphics device, created on first request, which UIImage scales
 * and tints to draw a flat colour.
 */
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hopscape.Engine.UI;

internal static class UIDrawing
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GraphicsDevice, Texture2D> Pixels = new();

    public static Texture2D Pixel(DrawContext ctx) => Pixels.GetValue(ctx.Device, static d =>
    {
        var t = new Texture2D(d, 1, 1);
        t.SetData(new[] { Color.White });
        return t;
    });
}
