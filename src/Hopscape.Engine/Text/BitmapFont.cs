/*
 * Turns a text description of '#' and '.' rows into glyphs and marks, packs them into one atlas
 * image, and lays strings out as rectangles of that atlas. Parse fills the glyph and mark tables
 * and then builds the atlas, so a font is complete before a caller gets it and the tables don't
 * change afterwards. Layout splits accented letters into a base and its marks, then stacks the
 * marks around the last base placed. CanDraw answers from the same tables without laying anything
 * out. The two caches filled after parsing are each guarded by a lock on themselves.
 */
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Text;

/// <summary>
/// Our own small pixel font (fallback-font.txt, authored as text): used when the system has no font
/// for a language, so Latin text always shows. Accented letters are built from a base letter and
/// mark glyphs, which covers the Latin letters of all our Latin-script languages, Vietnamese too.
/// Layout and measurement are CPU work; only drawing needs the GPU.
/// </summary>
public sealed class BitmapFont
{
    /// <summary>
    /// Glyph rows start MarkRows below the line's top, leaving rows 0 to 3 for marks above. Nine
    /// glyph rows then fill 4 to 12, and row 13 is the gap to the next line. Baseline 10 is glyph
    /// row 6, the last of the seven capital rows.
    /// </summary>
    public const int MarkRows = 4, GlyphRows = 9, LineHeight = 14, Baseline = MarkRows + 6;
    /// <summary>How tall a capital letter stands, in font pixels.</summary>
    public const int CapRows = 7;
    private const int AtlasWidth = 256;

    /// <summary>
    /// The names are part of the file format: Parse matches a mark line's third word against them,
    /// ignoring case, so renaming one breaks existing font texts.
    /// </summary>
    private enum MarkKind { Above, Below, Right }

    private sealed class Glyph
    {
        /// <summary>
        /// Top and Bottom are the first and last rows with ink, counted from 0 within the glyph's
        /// own rows; Layout places marks against them, not against the full cell.
        /// </summary>
        public int Width, Top, Bottom;
        public Rectangle Source;
        public string[] Rows = Array.Empty<string>();
    }

    private sealed class Mark
    {
        public int Width, Height;
        public MarkKind Kind;
        public Rectangle Source;
        public string[] Rows = Array.Empty<string>();
    }

    /// <summary>One glyph to draw: where it comes from in the atlas and where it goes, in font pixels from the line's top-left.</summary>
    public readonly record struct Quad(Rectangle Source, Point Offset);

    private readonly Dictionary<int, Glyph> glyphs = new();
    private readonly Dictionary<int, Mark> marks = new();

    private BitmapFont(string name) => Name = name;

    public string Name { get; }
    /// <summary>
    /// Set by BuildAtlas before Parse returns, so callers don't see the initial null.
    /// </summary>
    public PixelImage Atlas { get; private set; } = null!;

    private static BitmapFont? builtin;

    /// <summary>The font shipped inside the engine.</summary>
    public static BitmapFont Builtin
    {
        // Parsed on first use and kept, so later calls return the same instance.
        get
        {
            if (builtin is not null) return builtin;
            var asm = typeof(BitmapFont).Assembly;
            using var stream = asm.GetManifestResourceStream("Hopscape.Engine.Text.fallback-font.txt")
                ?? throw new InvalidOperationException("the built-in fallback font is missing from the engine assembly");
            using var reader = new StreamReader(stream);
            return builtin = Parse(reader.ReadToEnd(), "fallback-font.txt");
        }
    }

    /// <summary>Reads the text format; a malformed file throws <see cref="InvalidDataException"/> naming the line.</summary>
    public static BitmapFont Parse(string text, string name)
    {
        var font = new BitmapFont(name);
        var lines = text.Replace("\r", "").Split('\n');
        int i = 0;
        while (i < lines.Length)
        {
            string line = lines[i];
            if (line.Length == 0 || line.StartsWith("# ", StringComparison.Ordinal)) { i++; continue; }
            if (line.StartsWith(": ", StringComparison.Ordinal))
            {
                string ch = line[2..];
                // Converting the first code point back and comparing lengths rejects extra
                // characters: "ab" gives 'a', of length 1 against 2. A surrogate pair passes,
                // since both lengths are 2.
                int cp = ch == "space" ? ' ' : ch.Length > 0 && char.ConvertToUtf32(ch, 0) is int c && char.ConvertFromUtf32(c).Length == ch.Length ? c
                    : throw new InvalidDataException($"{name}:{i + 1}: '{ch}' is not one character");
                var rows = ReadRows(lines, i + 1, GlyphRows, name);
                int w = rows[0].Length;
                int top = Array.FindIndex(rows, r => r.Contains('#'));
                int bottom = Array.FindLastIndex(rows, r => r.Contains('#'));
                // A blank glyph such as the space finds no ink (-1) and gets rows 0 to 6, the
                // extent of a capital. A repeated character replaces the earlier one.
                font.glyphs[cp] = new Glyph { Width = w, Top = top < 0 ? 0 : top, Bottom = bottom < 0 ? 6 : bottom, Rows = rows };
                i += 1 + GlyphRows;
                continue;
            }
            if (line.StartsWith("mark ", StringComparison.Ordinal))
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 3 || !parts[1].StartsWith("U+", StringComparison.Ordinal)
                    || !int.TryParse(parts[1][2..], System.Globalization.NumberStyles.HexNumber, null, out int cp)
                    || !Enum.TryParse<MarkKind>(parts[2], true, out var kind))
                    throw new InvalidDataException($"{name}:{i + 1}: expected 'mark U+XXXX above|below|right'");
                // A mark has no fixed height: its rows run until a blank line, a line of another
                // kind or the end of the text.
                int n = 0;
                while (i + 1 + n < lines.Length && lines[i + 1 + n].Length > 0 && IsRow(lines[i + 1 + n])) n++;
                if (n == 0) throw new InvalidDataException($"{name}:{i + 1}: mark U+{cp:X4} has no rows");
                var rows = ReadRows(lines, i + 1, n, name);
                font.marks[cp] = new Mark { Width = rows[0].Length, Height = n, Kind = kind, Rows = rows };
                i += 1 + n;
                continue;
            }
            throw new InvalidDataException($"{name}:{i + 1}: unexpected line '{line}'");
        }
        // Layout indexes the '?' glyph unchecked when a character is missing, so its presence has
        // to be settled here.
        if (!font.glyphs.ContainsKey('?')) throw new InvalidDataException($"{name}: the font needs a '?' glyph for characters it lacks");
        font.BuildAtlas();
        return font;
    }

    /// <summary>
    /// An empty string passes too, which is why callers test the length separately.
    /// </summary>
    private static bool IsRow(string s) => s.All(c => c is '#' or '.');

    private static string[] ReadRows(string[] lines, int from, int count, string name)
    {
        var rows = new string[count];
        for (int r = 0; r < count; r++)
        {
            int at = from + r;
            if (at >= lines.Length || !IsRow(lines[at]) || lines[at].Length == 0)
                throw new InvalidDataException($"{name}:{at + 1}: expected a row of '#' and '.'");
            if (r > 0 && lines[at].Length != rows[0].Length)
                throw new InvalidDataException($"{name}:{at + 1}: row is {lines[at].Length} wide, the first row {rows[0].Length}");
            rows[r] = lines[at];
        }
        return rows;
    }

    /// <summary>
    /// Works in two passes because the image height is known only once everything is placed: the
    /// first assigns rectangles, the second hands each to its owner and paints the pixels.
    /// </summary>
    private void BuildAtlas()
    {
        int x = 0, y = 0, rowH = 0;
        var placements = new List<(string[] Rows, Action<Rectangle> Set)>();
        foreach (var g in glyphs.Values) placements.Add((g.Rows, r => g.Source = r));
        foreach (var m in marks.Values) placements.Add((m.Rows, r => m.Source = r));
        var rects = new List<Rectangle>();
        foreach (var (rows, _) in placements)
        {
            int w = rows[0].Length, h = rows.Length;
            // Starts a new shelf below the tallest item of the current one, with a blank pixel
            // between. At x = 250 an 8 wide glyph would end at 258, past 256, so it goes to x = 0.
            if (x + w > AtlasWidth) { x = 0; y += rowH + 1; rowH = 0; }
            rects.Add(new Rectangle(x, y, w, h));
            x += w + 1;
            rowH = Math.Max(rowH, h);
        }
        int height = y + rowH + 1;
        var pixels = new Color[AtlasWidth * height];
        for (int k = 0; k < placements.Count; k++)
        {
            var (rows, set) = placements[k];
            var r = rects[k];
            set(r);
            for (int ry = 0; ry < rows.Length; ry++)
                for (int rx = 0; rx < rows[ry].Length; rx++)
                    if (rows[ry][rx] == '#') pixels[(r.Y + ry) * AtlasWidth + r.X + rx] = Color.White;
        }
        Atlas = new PixelImage(Name, AtlasWidth, height, pixels);
    }

    // Labels show the same few texts frame after frame; decomposing one again would allocate each frame.
    private readonly Dictionary<string, string> decomposed = new(StringComparer.Ordinal);

    /// <summary>
    /// ASCII text has nothing to decompose and skips the lock. The cache is emptied whole once it
    /// holds more than 512 texts, which bounds its memory when texts keep changing.
    /// </summary>
    private string Decomposed(string text)
    {
        if (Nfc.IsAscii(text)) return text;
        lock (decomposed)
        {
            if (decomposed.TryGetValue(text, out var d)) return d;
            if (decomposed.Count > 512) decomposed.Clear();
            return decomposed[text] = Nfc.Decomposed(text);
        }
    }

    /// <summary>True when the character can be drawn, directly or as a letter with marks.</summary>
    public bool CanDraw(int cp)
    {
        if (glyphs.ContainsKey(cp) || cp == '\n') return true;
        lock (drawable)
        {
            if (drawable.TryGetValue(cp, out bool known)) return known;
            return drawable[cp] = CanCompose(cp);
        }
    }

    /// <summary>
    /// Answers can be kept for good, because glyphs and marks are fixed once Parse has returned.
    /// </summary>
    private readonly Dictionary<int, bool> drawable = new();

    private bool CanCompose(int cp)
    {
        var d = Nfc.Decomposed(char.ConvertFromUtf32(cp));
        int first = char.ConvertToUtf32(d, 0);
        if (!glyphs.ContainsKey(first)) return false;
        // Starts after the base letter, which takes two chars when it is a surrogate pair. One
        // missing mark makes the whole character undrawable.
        for (int i = char.IsSurrogatePair(d, 0) ? 2 : 1; i < d.Length; i++)
            if (!marks.ContainsKey(d[i])) return false;
        return true;
    }

    /// <summary>Lays a text out at scale 1; returns its size in font pixels. Quads may be null to only measure.</summary>
    public Point Layout(string text, List<Quad>? quads)
    {
        var d = Decomposed(text);
        int x = 0, line = 0, width = 0, lines = 1;
        // Describes the last base glyph, with rows relative to the line's top. The int extremes in
        // aboveTop and belowBottom mean no mark is on that side yet.
        int baseX = 0, baseW = 0, baseTop = 0, baseBottom = 0, aboveTop = int.MaxValue, belowBottom = int.MinValue;
        bool haveBase = false;
        for (int i = 0; i < d.Length; i++)
        {
            int cp = d[i];
            if (char.IsHighSurrogate(d[i]) && i + 1 < d.Length) { cp = char.ConvertToUtf32(d[i], d[i + 1]); i++; }
            // Every glyph advances the pen by its width plus one, so the trailing gap is taken
            // off; the inner Max keeps an empty line at 0 instead of -1. Clearing haveBase stops a
            // mark attaching across the break.
            if (cp == '\n') { width = Math.Max(width, Math.Max(0, x - 1)); x = 0; line += LineHeight; lines++; haveBase = false; continue; }
            if (marks.TryGetValue(cp, out var mark) && haveBase)
            {
                int mx, my;
                switch (mark.Kind)
                {
                    case MarkKind.Above:
                        // A letter starting below the top glyph row gets a blank row under its
                        // mark, while a tall one doesn't, for lack of room. With baseTop 6, a mark
                        // 2 high fills rows 3 and 4; a second one sits directly on it in rows 1
                        // and 2.
                        int bottom = aboveTop == int.MaxValue ? baseTop - (baseTop > MarkRows ? 2 : 1) : aboveTop - 1;
                        my = bottom - mark.Height + 1;
                        // Centres the mark, leaning right when the spare width is odd: base 5 and
                        // mark 2 give an offset of 2.
                        mx = baseX + (baseW - mark.Width + 1) / 2;
                        aboveTop = my;
                        break;
                    case MarkKind.Below:
                        my = belowBottom == int.MinValue ? baseBottom + 1 : belowBottom + 1;
                        mx = baseX + (baseW - mark.Width + 1) / 2;
                        belowBottom = my + mark.Height - 1;
                        break;
                    default:
                        // Overlaps the base's last column, one row above its ink.
                        my = baseTop - 1;
                        mx = baseX + baseW - 1;
                        int right = mx + mark.Width;
                        // Moves the pen only if the mark sticks out. After a 5 wide base at 0 the
                        // pen is at 6; a 2 wide mark ends at 6 and pushes it to 7, while a 1 wide
                        // mark changes nothing.
                        if (right + 1 > x) x = right + 1;
                        break;
                }
                quads?.Add(new Quad(mark.Source, new Point(mx, line + my)));
                continue;
            }
            // The base state is left alone, so a mark after a skipped character still joins the
            // letter before it.
            if (Scripts.Of(cp) is null && cp != ' ' && !glyphs.ContainsKey(cp)) continue; // joiners and controls take no room
            int useCp = cp;
            // A dotted i under an accent loses its dot, as it does in print.
            if (cp == 'i' && i + 1 < d.Length && marks.TryGetValue(d[i + 1], out var next) && next.Kind == MarkKind.Above) useCp = 'ı';
            if (!glyphs.TryGetValue(useCp, out var g)) g = glyphs['?'];
            quads?.Add(new Quad(g.Source, new Point(x, line + MarkRows)));
            haveBase = true;
            // From here on marks belong to this glyph, and both stacks start afresh.
            baseX = x; baseW = g.Width; baseTop = MarkRows + g.Top; baseBottom = MarkRows + g.Bottom;
            aboveTop = int.MaxValue; belowBottom = int.MinValue;
            x += g.Width + 1;
        }
        // The last line has no newline to record its width, so it is counted here; an empty text
        // measures 0 by one line height.
        width = Math.Max(width, Math.Max(0, x - 1));
        return new Point(width, lines * LineHeight);
    }
}
