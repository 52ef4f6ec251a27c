/*
 * Turns the plain-text sheet format into a layout and, when the text has a pixel block, an image.
 * Parse walks the lines once, moving from header to palette to pixels, and builds the image only
 * after the last line, when palette and rows are complete. Small readers convert single words and
 * throw a SpriteFormatException carrying the line number. Parse does not compare the layout with
 * the image size: CheckFits does, and has to be called with the size of the image that is really
 * used.
 */
using System.Globalization;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Rendering;

/// <summary>
/// A sprite sheet as our plain-text pixel-art format describes it: how it is cut and drawn, and
/// (optionally) its pixels. A PNG of the same name supplies the pixels instead, so an artist can
/// replace the text art without touching its layout. The format (see content/ART.md):
/// <code>
/// # comment
/// ppu 16              pixels per world unit (default 16)
/// pivot 0.5 1         fraction of a cell from its top-left, or a word: center, bottom, top, left, right, bottom-left...
/// cell 16 20          cut the image into cells of this size, left to right, top to bottom
/// names idle_0 run_0  names of the cells in that order (default 0, 1, ...)
/// border 4 4 4 4      left top right bottom in pixels, for sliced drawing
/// palette
/// . transparent
/// k #1a1c2c           #rrggbb or #rrggbbaa
/// pixels
/// ..kk..
/// </code>
/// </summary>
public sealed class SpriteSheetDef
{
    public float PixelsPerUnit = 16;
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>
    /// Null means the whole image is one cell.
    /// </summary>
    public Point? Cell;
    /// <summary>
    /// Null when the text has no names line; the list may be shorter than the number of cells.
    /// </summary>
    public List<string>? Names;
    public SpriteBorder Border;
    /// <summary>
    /// Keys are case-sensitive, so 'k' and 'K' can stand for different colours.
    /// </summary>
    public Dictionary<char, Color> Palette { get; } = new();
    /// <summary>The pixel block, or null when the file only describes a PNG.</summary>
    public PixelImage? Image;

    /// <summary>
    /// Stops at the first problem. A repeated header setting replaces the earlier one, while a
    /// repeated palette key is an error. Header settings must come before the palette, since after
    /// it they are read as palette entries: "ppu 16" there fails because its key is longer than one
    /// character.
    /// </summary>
    public static SpriteSheetDef Parse(string name, string text)
    {
        var def = new SpriteSheetDef();
        // CRLF is replaced before the lone CR, so a Windows line end counts as one break and
        // reported line numbers match the file.
        var lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        int mode = 0; // 0 header, 1 palette, 2 pixels
        var rows = new List<(int Line, string Row)>();
        for (int i = 0; i < lines.Length; i++)
        {
            int ln = i + 1;
            string raw = lines[i].TrimEnd();
            string line = raw.Trim();
            // Nothing leaves this mode: every remaining line that is not blank is a row, even one
            // that starts with '#' or reads "palette". Rows are trimmed, so indentation is not
            // part of the picture.
            if (mode == 2)
            {
                if (line.Length > 0) rows.Add((ln, line));
                continue;
            }
            // This runs for palette lines too, so '#' cannot be a palette key.
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string key = parts[0].ToLowerInvariant();
            // The two block words count only when alone on their line; in the header, "palette x"
            // falls through to the unknown setting error.
            if (key == "palette" && parts.Length == 1) { mode = 1; continue; }
            if (key == "pixels" && parts.Length == 1) { mode = 2; continue; }
            if (mode == 1)
            {
                if (parts[0].Length != 1) throw new SpriteFormatException(ln, $"palette key '{parts[0]}' must be one character");
                char k = parts[0][0];
                if (parts.Length != 2) throw new SpriteFormatException(ln, $"palette entry '{line}' should be a character and a colour");
                if (def.Palette.ContainsKey(k)) throw new SpriteFormatException(ln, $"palette key '{k}' is defined twice");
                def.Palette[k] = ParseColour(parts[1], ln);
                continue;
            }
            switch (key)
            {
                case "ppu":
                    def.PixelsPerUnit = Number(parts, 1, ln, "ppu");
                    // Number has already refused NaN and infinity, so what passes here is finite
                    // and positive, as a divisor must be.
                    if (def.PixelsPerUnit <= 0) throw new SpriteFormatException(ln, "ppu must be above 0");
                    Expect(parts, 2, ln);
                    break;
                case "pivot":
                    // A single argument is taken as a word, so "pivot 0.5" reports an unknown
                    // pivot, not a missing y. Numeric pivots have no range check and may lie
                    // outside the cell.
                    if (parts.Length == 2) def.Pivot = NamedPivot(parts[1], ln);
                    else { def.Pivot = new Vector2(Number(parts, 1, ln, "pivot x"), Number(parts, 2, ln, "pivot y")); Expect(parts, 3, ln); }
                    break;
                case "cell":
                    int cw = Whole(parts, 1, ln, "cell width"), ch = Whole(parts, 2, ln, "cell height");
                    Expect(parts, 3, ln);
                    if (cw <= 0 || ch <= 0) throw new SpriteFormatException(ln, "cell size must be above 0");
                    def.Cell = new Point(cw, ch);
                    break;
                case "names":
                    if (parts.Length < 2) throw new SpriteFormatException(ln, "names needs at least one name");
                    def.Names = parts.Skip(1).ToList();
                    // Names are compared exactly, so "Idle" and "idle" do not clash.
                    var dup = def.Names.GroupBy(n => n).FirstOrDefault(g => g.Count() > 1);
                    if (dup is not null) throw new SpriteFormatException(ln, $"cell name '{dup.Key}' is used twice");
                    break;
                case "border":
                    def.Border = new SpriteBorder(Whole(parts, 1, ln, "left"), Whole(parts, 2, ln, "top"), Whole(parts, 3, ln, "right"), Whole(parts, 4, ln, "bottom"));
                    Expect(parts, 5, ln);
                    if (def.Border.Left < 0 || def.Border.Top < 0 || def.Border.Right < 0 || def.Border.Bottom < 0)
                        throw new SpriteFormatException(ln, "border sizes cannot be negative");
                    break;
                default:
                    throw new SpriteFormatException(ln, $"unknown setting '{parts[0]}' (expected ppu, pivot, cell, names, border, palette or pixels)");
            }
        }
        // Ending in header mode is fine: the text then only describes a PNG and Image stays null.
        if (mode == 1) throw new SpriteFormatException(0, "the palette is not followed by a 'pixels' block");
        if (rows.Count > 0) def.Image = BuildImage(name, def, rows);
        else if (mode == 2) throw new SpriteFormatException(0, "the 'pixels' block is empty");
        return def;
    }

    /// <summary>
    /// The first row sets the width and the others must match it. Each row carries its line number
    /// because blank lines were skipped, so its index alone cannot locate it in the text.
    /// </summary>
    private static PixelImage BuildImage(string name, SpriteSheetDef def, List<(int Line, string Row)> rows)
    {
        if (def.Palette.Count == 0) throw new SpriteFormatException(rows[0].Line, "pixels come before any palette");
        int w = rows[0].Row.Length, h = rows.Count;
        var px = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            var (ln, row) = rows[y];
            if (row.Length != w) throw new SpriteFormatException(ln, $"row is {row.Length} pixels wide, the first row is {w}");
            for (int x = 0; x < w; x++)
            {
                char c = row[x];
                if (!def.Palette.TryGetValue(c, out var col))
                    throw new SpriteFormatException(ln, $"'{c}' at column {x + 1} is not in the palette");
                px[y * w + x] = col;
            }
        }
        return new PixelImage(name, w, h, px);
    }

    /// <summary>Checks the layout against an image of this size (a PNG or the pixel block).</summary>
    public void CheckFits(int width, int height)
    {
        // A 64x40 image with 16x20 cells gives 4 * 2 = 8 cells: nine names fail, while fewer than
        // eight pass. Parse stores only positive cell sizes, so a parsed sheet never divides by
        // zero here.
        if (Cell is Point c)
        {
            if (width % c.X != 0 || height % c.Y != 0)
                throw new SpriteFormatException(0, $"a {width}x{height} image does not divide into {c.X}x{c.Y} cells");
            int cells = width / c.X * (height / c.Y);
            if (Names is not null && Names.Count > cells)
                throw new SpriteFormatException(0, $"{Names.Count} names for {cells} cells");
        }
        else if (Names is not null && Names.Count > 1)
            throw new SpriteFormatException(0, "several names need a 'cell' size");
        // Without a cell size the border is measured against the whole image. Borders that exactly
        // fill the cell pass, leaving a middle of zero size.
        int cw = Cell?.X ?? width, chh = Cell?.Y ?? height;
        if (Border.Left + Border.Right > cw || Border.Top + Border.Bottom > chh)
            throw new SpriteFormatException(0, $"border {Border} does not fit a {cw}x{chh} cell");
    }

    private static Color ParseColour(string s, int ln)
    {
        if (s.Equals("transparent", StringComparison.OrdinalIgnoreCase)) return Color.Transparent;
        // The length test limits the digits to 6 or 8, so the value fits a uint.
        if (s.Length is 7 or 9 && s[0] == '#'
            && uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            // For #1a1c2c the shifts give 26, 28 and 44, and alpha is set to opaque.
            if (s.Length == 7) return new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v, (byte)255);
            // Two more digits move each channel up a byte and leave alpha lowest: #ff000080 is red
            // with alpha 128.
            return new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
        throw new SpriteFormatException(ln, $"'{s}' is not a colour (#rrggbb, #rrggbbaa or transparent)");
    }

    /// <summary>
    /// Y runs down from the top of the cell, which is why the bottom pivots have y 1.
    /// </summary>
    private static Vector2 NamedPivot(string s, int ln) => s.ToLowerInvariant() switch
    {
        "center" or "centre" => new(0.5f, 0.5f),
        "bottom" => new(0.5f, 1f),
        "top" => new(0.5f, 0f),
        "left" => new(0f, 0.5f),
        "right" => new(1f, 0.5f),
        "bottom-left" => new(0f, 1f),
        "bottom-right" => new(1f, 1f),
        "top-left" => new(0f, 0f),
        "top-right" => new(1f, 0f),
        _ => throw new SpriteFormatException(ln, $"unknown pivot '{s}'"),
    };

    /// <summary>
    /// Reads word i, where p[0] is the setting's own name for the error text. The invariant culture
    /// makes "0.5" mean the same on every machine.
    /// </summary>
    private static float Number(string[] p, int i, int ln, string what)
    {
        if (i >= p.Length) throw new SpriteFormatException(ln, $"{p[0]} is missing the {what}");
        if (!float.TryParse(p[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
            throw new SpriteFormatException(ln, $"{what} '{p[i]}' is not a number");
        return f;
    }

    /// <summary>
    /// A fraction such as "16.5" or a value too large for an int is refused. Signs are accepted, so
    /// callers check the range themselves.
    /// </summary>
    private static int Whole(string[] p, int i, int ln, string what)
    {
        if (i >= p.Length) throw new SpriteFormatException(ln, $"{p[0]} is missing the {what}");
        if (!int.TryParse(p[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            throw new SpriteFormatException(ln, $"{what} '{p[i]}' is not a whole number");
        return n;
    }

    /// <summary>
    /// Rejects only surplus words, as the readers report missing ones: "ppu 16 x" with a count of 2
    /// names 'x'.
    /// </summary>
    private static void Expect(string[] p, int count, int ln)
    {
        if (p.Length > count) throw new SpriteFormatException(ln, $"unexpected '{p[count]}' after {p[0]}");
    }
}
