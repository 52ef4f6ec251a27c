using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Content;

/// <summary>
/// Every sprite under a folder (content/sprites by default), by name. A file "chars/hero.txt" or
/// "chars/hero.png" makes the sheet "chars/hero"; a sheet of one cell is the sprite "chars/hero",
/// the cells of a cut sheet are "chars/hero/NAME" (or "chars/hero/0", "/1"... unnamed). When a text
/// sprite and a PNG share a name, the PNG's pixels win and the text file's layout still applies.
/// All cells are packed into a few atlas pages so a frame of sprites is one or two draw calls.
/// A missing sprite is reported once and drawn as a magenta checker so nobody misses it.
/// </summary>
public sealed class SpriteLibrary
{
    public const int PageSize = 1024;
    private const int Pad = 1;

    private static SpriteLibrary? shared;
    private static string? sharedDir;
    private static readonly object SharedLock = new();

    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> placeholders = new(StringComparer.Ordinal);
    private readonly List<PixelImage> pages = new();

    /// <summary>Loads every sprite file under the folder; problems are logged one line each.</summary>
    public SpriteLibrary(string directory, Logger? logger = null)
    {
        Directory = directory;
        var log = logger ?? Log.Current;
        this.log = log;
        reread = () => new SpriteLibrary(directory, new Logger(writeToStderr: false));
        var cells = new List<Cell>();
        if (System.IO.Directory.Exists(directory)) LoadFolder(directory, log, cells);
        else log.Warn($"sprites: folder {directory} does not exist; every sprite will be a placeholder");
        Pack(cells);
    }

    /// <summary>
    /// Only the sheet <paramref name="sheet"/> of the folder (its text and PNG files, as the whole
    /// library would read them): for a picture wanted before the whole library is worth loading,
    /// like the first loading image. A missing sheet is reported and its sprites are placeholders.
    /// </summary>
    public static SpriteLibrary OneSheet(string directory, string sheet, Logger? logger = null) => new(directory, sheet, logger ?? Log.Current);

    private SpriteLibrary(string directory, string sheet, Logger log)
    {
        Directory = directory;
        this.log = log;
        reread = () => new SpriteLibrary(directory, sheet, new Logger(writeToStderr: false));
        string basePath = Path.Combine(directory, sheet.Replace('/', Path.DirectorySeparatorChar));
        string? txt = File.Exists(basePath + ".txt") ? basePath + ".txt" : null;
        string? png = File.Exists(basePath + ".png") ? basePath + ".png" : null;
        var cells = new List<Cell>();
        if (txt is null && png is null) log.Warn($"sprites: there is no sheet {sheet} in {directory}");
        else LoadSheet(sheet, txt, png, log, cells);
        Pack(cells);
    }

    /// <summary>The library of the game's content folder, loaded on first use.</summary>
    public static SpriteLibrary Shared => LoadShared(null);

    /// <summary>
    /// Loads the shared library on a worker now, problems reported to <paramref name="log"/>: a
    /// window starts it while it comes up, so the first scene finds the sprites read and packed.
    /// Asking for <see cref="Shared"/> meanwhile waits for it.
    /// </summary>
    public static Task PreloadShared(Logger log) => Task.Run(() => LoadShared(log));

    private static SpriteLibrary LoadShared(Logger? log)
    {
        lock (SharedLock)
        {
            string dir = ContentRoot.Resolve("sprites");
            if (shared is null || sharedDir != dir) { shared = new SpriteLibrary(dir, log); sharedDir = dir; }
            return shared;
        }
    }

    private readonly Logger log;
    // The library as its files are now: what an atlas page restores its pixels from.
    private readonly Func<SpriteLibrary> reread;

    /// <summary>The shared library if something has loaded it, else null (never loads it).</summary>
    public static SpriteLibrary? SharedIfLoaded { get { lock (SharedLock) return shared; } }

    public string Directory { get; }
    public int Count => sprites.Count;
    public IEnumerable<string> Names => sprites.Keys.OrderBy(n => n, StringComparer.Ordinal);
    public IReadOnlyList<PixelImage> Pages => pages;

    public bool Contains(string name) => sprites.ContainsKey(name);

    /// <summary>The sprite, or a visible placeholder (reported once per name).</summary>
    public Sprite Get(string name)
    {
        if (sprites.TryGetValue(name, out var s)) return s;
        Log.WarnOnce("sprite-missing:" + Directory + ":" + name, $"sprite '{name}' not found in {Directory}; drawing a placeholder");
        lock (placeholders)
        {
            if (!placeholders.TryGetValue(name, out var p)) placeholders[name] = p = MakePlaceholder(name);
            return p;
        }
    }

    /// <summary>The cells of a sheet in order ("hero" gives "hero/0", "hero/1"... or its named cells).</summary>
    public List<Sprite> Sheet(string sheet)
    {
        var list = new List<Sprite>();
        if (sheetCells.TryGetValue(sheet, out var names)) foreach (var n in names) list.Add(sprites[n]);
        return list;
    }

    private readonly Dictionary<string, List<string>> sheetCells = new(StringComparer.Ordinal);

    public static Sprite MakePlaceholder(string name)
    {
        const int n = 16;
        var px = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                px[y * n + x] = Checker(x, y);
        return new Sprite(name, new PixelImage("placeholder:" + name, n, n, px), new Rectangle(0, 0, n, n), new Vector2(0.5f, 0.5f), 16);
    }

    /// <summary>The placeholder's magenta checker at a pixel.</summary>
    private static Color Checker(int x, int y) => ((x / 4 + y / 4) & 1) == 0 ? new Color(255, 0, 220) : new Color(40, 0, 40);

    private readonly record struct Cell(string Name, string Sheet, PixelImage Source, Rectangle Rect, Vector2 Pivot, float Ppu, SpriteBorder Border);

    private void LoadFolder(string dir, Logger log, List<Cell> cells)
    {
        var files = System.IO.Directory.EnumerateFiles(dir, "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".txt", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f, StringComparer.Ordinal).ToList();
        var byName = new SortedDictionary<string, (string? Txt, string? Png)>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            string rel = Path.GetRelativePath(dir, f).Replace(Path.DirectorySeparatorChar, '/');
            string name = rel[..rel.LastIndexOf('.')];
            byName.TryGetValue(name, out var pair);
            if (f.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) pair.Png = f; else pair.Txt = f;
            byName[name] = pair;
        }
        foreach (var (name, (txt, png)) in byName) LoadSheet(name, txt, png, log, cells);
    }

    private void LoadSheet(string name, string? txt, string? png, Logger log, List<Cell> cells)
    {
        SpriteSheetDef def = new();
        if (txt is not null)
        {
            try { def = SpriteSheetDef.Parse(name, File.ReadAllText(txt)); }
            catch (Exception ex) when (ex is SpriteFormatException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                log.Error($"sprite {txt}: {ex.Message}");
                if (png is null) return;
                def = new SpriteSheetDef();
            }
        }
        PixelImage? image = def.Image;
        if (png is not null)
        {
            try { image = PngCodec.Decode(name, File.ReadAllBytes(png)); }
            catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                log.Error(image is null ? $"sprite {png}: {ex.Message}" : $"sprite {png}: {ex.Message}; using the text pixels instead");
            }
        }
        if (image is null)
        {
            if (txt is not null && png is null) log.Error($"sprite {txt}: no pixels and no PNG of the same name");
            return;
        }
        try { def.CheckFits(image.Width, image.Height); }
        catch (SpriteFormatException ex)
        {
            log.Error($"sprite {png ?? txt}: {ex.Message}");
            return;
        }
        var names = new List<string>();
        if (def.Cell is Point c)
        {
            int cols = image.Width / c.X, rowsN = image.Height / c.Y, i = 0;
            for (int cy = 0; cy < rowsN; cy++)
                for (int cx = 0; cx < cols; cx++, i++)
                {
                    if (def.Names is not null && i >= def.Names.Count) continue;
                    string cellName = name + "/" + (def.Names is not null ? def.Names[i] : i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    cells.Add(new Cell(cellName, name, image, new Rectangle(cx * c.X, cy * c.Y, c.X, c.Y), def.Pivot, def.PixelsPerUnit, def.Border));
                    names.Add(cellName);
                }
        }
        else
        {
            cells.Add(new Cell(name, name, image, new Rectangle(0, 0, image.Width, image.Height), def.Pivot, def.PixelsPerUnit, def.Border));
            names.Add(name);
        }
        sheetCells[name] = names;
    }

    // Shelf packing, tallest first; each cell gets a one-pixel border copied from its edge so that
    // point sampling at a quad's edge never picks up a neighbour.
    private void Pack(List<Cell> cells)
    {
        var order = cells.OrderByDescending(c => c.Rect.Height).ThenByDescending(c => c.Rect.Width).ThenBy(c => c.Name, StringComparer.Ordinal).ToList();
        var placed = new List<(Cell Cell, int Page, int X, int Y)>();
        var pageHeights = new List<int>();
        int page = -1, x = 0, y = 0, shelf = 0;
        foreach (var c in order)
        {
            int w = c.Rect.Width + 2 * Pad, h = c.Rect.Height + 2 * Pad;
            if (w > PageSize || h > PageSize)
            {
                // Too big for a page: it keeps its own image.
                sprites[c.Name] = new Sprite(c.Name, c.Source, c.Rect, c.Pivot, c.Ppu) { Border = c.Border };
                continue;
            }
            if (page < 0 || x + w > PageSize) { x = 0; y += shelf; shelf = 0; }
            if (page < 0 || y + h > PageSize) { page++; pageHeights.Add(0); x = 0; y = 0; shelf = 0; }
            placed.Add((c, page, x, y));
            x += w;
            shelf = Math.Max(shelf, h);
            pageHeights[page] = Math.Max(pageHeights[page], y + h);
        }
        // A page is only as tall as its cells reach: its pixels are held twice (here and in the
        // rasteriser's copy of the texture), and a power-of-two height was half of it empty.
        var pixels = new Color[pageHeights.Count][];
        for (int p = 0; p < pageHeights.Count; p++) pixels[p] = new Color[PageSize * pageHeights[p]];
        foreach (var (c, p, px, py) in placed) CopyCell(pixels[p], px + Pad, py + Pad, c.Source, c.Rect);
        for (int p = 0; p < pixels.Length; p++)
        {
            int index = p;
            pages.Add(new PixelImage($"atlas {p}", PageSize, pageHeights[p], pixels[p], () => RestorePage(index)));
        }
        foreach (var (c, p, px, py) in placed)
            sprites[c.Name] = new Sprite(c.Name, pages[p], new Rectangle(px + Pad, py + Pad, c.Rect.Width, c.Rect.Height), c.Pivot, c.Ppu) { Border = c.Border };
    }

    /// <summary>A cell's pixels at (x, y) of a page, with a one-pixel border repeating its edge.</summary>
    private static void CopyCell(Color[] page, int x, int y, PixelImage source, Rectangle rect)
    {
        var src = source.Pixels;
        int sw = source.Width;
        for (int yy = -Pad; yy < rect.Height + Pad; yy++)
        {
            int sy = rect.Y + Math.Clamp(yy, 0, rect.Height - 1);
            for (int xx = -Pad; xx < rect.Width + Pad; xx++)
            {
                int sx = rect.X + Math.Clamp(xx, 0, rect.Width - 1);
                page[(y + yy) * PageSize + x + xx] = src[sy * sw + sx];
            }
        }
    }

    /// <summary>
    /// A page's pixels made again from the sprite files, each cell where it was. A cell whose sheet
    /// is gone or changed size since is the magenta checker, reported once.
    /// </summary>
    private Color[] RestorePage(int page)
    {
        var image = pages[page];
        var now = reread();
        var pixels = new Color[image.Width * image.Height];
        foreach (var s in sprites.Values)
        {
            if (!ReferenceEquals(s.Image, image)) continue;
            if (now.sprites.TryGetValue(s.Name, out var fresh) && fresh.Source.Size == s.Source.Size)
            {
                CopyCell(pixels, s.Source.X, s.Source.Y, fresh.Image, fresh.Source);
                continue;
            }
            log.WarnOnce("sprite-changed:" + Directory + ":" + s.Name, $"sprite '{s.Name}' in {Directory} is gone or changed size since it was loaded; drawing a placeholder");
            for (int y = 0; y < s.Source.Height; y++)
                for (int x = 0; x < s.Source.Width; x++)
                    pixels[(s.Source.Y + y) * PageSize + s.Source.X + x] = Checker(x, y);
        }
        return pixels;
    }
}
