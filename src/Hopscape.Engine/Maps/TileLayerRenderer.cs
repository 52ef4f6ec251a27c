using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hopscape.Engine.Maps;

/// <summary>
/// Draws one Tiled tile layer: only the cells the camera sees, one quad per tile. Cell (x, y) of the
/// grid (y up, row 0 at the bottom) covers [x, x+1] × [y, y+1] from the object's position; the
/// transform's rotation and scale are not applied. Flip flags mirror tiles horizontally and vertically.
/// </summary>
public sealed class TileLayerRenderer : Renderer
{
    public const uint FlipH = 0x80000000, FlipV = 0x40000000, FlipD = 0x20000000, FlipHex = 0x10000000;
    public const uint GidMask = 0x0FFFFFFF;

    public int Width, Height;
    /// <summary>Global tile ids row by row, bottom row first, with Tiled's flip bits.</summary>
    public uint[] Cells = Array.Empty<uint>();
    public TileSheet[] Sheets = Array.Empty<TileSheet>();
    public Color Tint = Color.White;
    /// <summary>Colour of tiles whose tileset image is missing.</summary>
    public Color MissingColour = new(200, 60, 200);

    public uint GetCell(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? Cells[y * Width + x] : 0;

    public override void Draw(DrawContext ctx)
    {
        var cam = ctx.Camera;
        var origin = Transform.DrawPosition2D;
        int x0 = 0, y0 = 0, x1 = Width - 1, y1 = Height - 1;
        if (cam is not null)
        {
            var view = cam.ViewRect;
            x0 = Math.Max(0, (int)MathF.Floor(view.X - origin.X));
            y0 = Math.Max(0, (int)MathF.Floor(view.Y - origin.Y));
            x1 = Math.Min(Width - 1, (int)MathF.Floor(view.Right - origin.X));
            y1 = Math.Min(Height - 1, (int)MathF.Floor(view.Top - origin.Y));
        }
        float ppu = ctx.Ppu;
        var tint = DrawContext.Premultiply(Tint);
        for (int y = y0; y <= y1; y++)
        {
            int row = y * Width;
            for (int x = x0; x <= x1; x++)
            {
                uint raw = Cells[row + x];
                uint gid = raw & GidMask;
                if (gid == 0) continue;
                var sheet = SheetOf(gid);
                // Top-left corner of the cell on screen.
                var topLeft = ctx.ToScreen(new Vector2(origin.X + x, origin.Y + y + 1));
                var sprite = sheet?.Sprites[gid - sheet.FirstGid];
                if (sprite is null)
                {
                    ctx.FillRect(new Vector2(origin.X + x + 0.5f, origin.Y + y + 0.5f), Vector2.One, 0, MissingColour);
                    continue;
                }
                var tex = sprite.Image.GetTexture(ctx.Device);
                var fx = SpriteEffects.None;
                if ((raw & FlipH) != 0) fx |= SpriteEffects.FlipHorizontally;
                if ((raw & FlipV) != 0) fx |= SpriteEffects.FlipVertically;
                var src = sprite.Source;
                var scale = new Vector2(ppu / src.Width, ppu / src.Height);
                ctx.Batch.Draw(tex, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), src, tint, 0, Vector2.Zero, scale, fx, 0);
            }
        }
    }

    private TileSheet? SheetOf(uint gid)
    {
        TileSheet? best = null;
        foreach (var s in Sheets)
            if (s.FirstGid <= gid && gid < s.FirstGid + s.TileCount) { best = s; break; }
        return best;
    }
}
