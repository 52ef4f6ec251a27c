/*
 * Exercises SpriteLibrary against real sprite files: naming, text and PNG sources, error reports,
 * atlas packing and the reloading of released pixels. SpriteFolder writes the files into a
 * temporary directory, and its writers return the folder so that calls can be chained. A test
 * writes its files first and then builds a library on the folder's Root, because the library is
 * checked against what is on disk at that moment. The fixtures delete the folder in Dispose, so
 * pages whose pixels are restored from disk have to be read before then.
 */
using Hopscape.Engine.Content;
using Hopscape.Engine.Hosting;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.Rendering;

/// <summary>A throw-away sprites folder per test.</summary>
public sealed class SpriteFolder : IDisposable
{
    public SpriteFolder()
    {
        // The random part gives each instance its own directory, so tests running side by side do
        // not see each other's sprites.
        Root = Path.Combine(Path.GetTempPath(), "hopscape-sprites-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public SpriteFolder Text(string name, string text)
    {
        // The name may hold a subfolder, as in "chars/duo", so the parent directory is created
        // before writing. Writing the same name again overwrites the file, which is how a test
        // changes a sprite after loading it.
        var p = Path.Combine(Root, name + ".txt");
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
        return this;
    }

    /// <summary>
    /// The callback gets x and y from the top-left corner, and the pixels are stored row by row: in
    /// a 4-wide image (1, 2) is index 2 * 4 + 1 = 9.
    /// </summary>
    public SpriteFolder Png(string name, int w, int h, Func<int, int, Color> pixel)
    {
        var px = new Color[w * h];
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) px[y * w + x] = pixel(x, y);
        return Bytes(name + ".png", PngCodec.Encode(w, h, px));
    }

    public SpriteFolder Bytes(string file, byte[] data)
    {
        var p = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllBytes(p, data);
        return this;
    }

    public void Dispose()
    {
        // A file still in use raises an IOException here. It is swallowed so that a failed
        // clean-up does not turn a passing test into a failing one.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

public class SpriteLibraryTests : IDisposable
{
    private readonly HeadlessHost host = new(new RuntimeOptions { RethrowCallbackErrors = true, Logger = new Logger(writeToStderr: false) });
    private readonly SpriteFolder folder = new();

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    private Logger Log => host.Runtime.Logger;

    /// <summary>
    /// Takes coordinates within the cell. The sprite's image is a whole atlas page, so the cell's
    /// Source position has to be added before indexing.
    /// </summary>
    private static Color PixelOf(Sprite s, int x, int y) => s.Image.Pixels[(s.Source.Y + y) * s.Image.Width + s.Source.X + x];

    /// <summary>
    /// A 4x1 image split into two 2x1 cells: a is red and b is green. The non-default scale and
    /// pivot let tests tell whether this header was applied.
    /// </summary>
    private const string TwoCells = "ppu 8\npivot bottom\ncell 2 1\nnames a b\npalette\nr #ff0000\ng #00ff00\npixels\nrrgg\n";

    /// <summary>
    /// A sheet with named cells yields folder/file/cell, while a file without cells is simply named
    /// after itself. At 8 pixels per unit the 2x1 cell measures 2/8 by 1/8 units, hence (0.25,
    /// 0.125).
    /// </summary>
    [Fact]
    public void CellsAreNamedAfterFolderFileAndCell()
    {
        folder.Text("chars/duo", TwoCells).Text("one", "palette\nx #0000ff\npixels\nx\n");
        var lib = new SpriteLibrary(folder.Root, Log);
        Assert.Equal(new[] { "chars/duo/a", "chars/duo/b", "one" }, lib.Names);
        var b = lib.Get("chars/duo/b");
        Assert.Equal(new Point(2, 1), b.Source.Size);
        Assert.Equal(8, b.PixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 1), b.Pivot);
        Assert.Equal(new Vector2(0.25f, 0.125f), b.WorldSize);
        Assert.Equal(Color.Lime, PixelOf(b, 0, 0));
        Assert.Equal(new[] { "chars/duo/a", "chars/duo/b" }, lib.Sheet("chars/duo").Select(s => s.Name));
        Assert.Equal(0, Log.WarningCount + Log.ErrorCount);
    }

    /// <summary>
    /// The sheet has both a text and a PNG file, so OneSheet must combine them just as the full
    /// library does. An unknown sheet gives an empty library and one warning, not an exception.
    /// </summary>
    [Fact]
    public void OneSheetReadsThatSheetAsTheWholeLibraryWouldAndNothingElse()
    {
        folder.Text("chars/duo", TwoCells).Png("chars/duo", 4, 1, (x, _) => x < 2 ? Color.Blue : Color.White).Text("one", "palette\nx #0000ff\npixels\nx\n");
        var whole = new SpriteLibrary(folder.Root, Log);
        var alone = SpriteLibrary.OneSheet(folder.Root, "chars/duo", Log);
        Assert.Equal(new[] { "chars/duo/a", "chars/duo/b" }, alone.Names);
        foreach (var name in alone.Names)
        {
            var (a, w) = (alone.Get(name), whole.Get(name));
            // Only the size of Source is compared: its position depends on packing, and that may
            // differ when the other sprites are absent.
            Assert.Equal((w.Source.Size, w.Pivot, w.PixelsPerUnit), (a.Source.Size, a.Pivot, a.PixelsPerUnit));
            Assert.Equal(PixelOf(w, 0, 0), PixelOf(a, 0, 0));
        }
        // Checking for zero here also makes the count of 1 below belong to the missing sheet
        // alone.
        Assert.Equal(0, Log.WarningCount + Log.ErrorCount);

        var missing = SpriteLibrary.OneSheet(folder.Root, "chars/nobody", Log);
        Assert.Equal(0, missing.Count);
        Assert.Equal(1, Log.WarningCount);
        Assert.True(Log.Contains("there is no sheet chars/nobody"));
    }

    /// <summary>
    /// The text supplies the cells, scale and pivot while the PNG supplies the colours. Image
    /// columns 0 and 1 are blue and belong to a; column 2 is white and is the first pixel of b.
    /// </summary>
    [Fact]
    public void PngOfTheSameNameReplacesTheTextPixelsButKeepsItsLayout()
    {
        folder.Text("duo", TwoCells).Png("duo", 4, 1, (x, _) => x < 2 ? Color.Blue : Color.White);
        var lib = new SpriteLibrary(folder.Root, Log);
        var a = lib.Get("duo/a");
        Assert.Equal(Color.Blue, PixelOf(a, 1, 0));
        Assert.Equal(Color.White, PixelOf(lib.Get("duo/b"), 0, 0));
        Assert.Equal(8, a.PixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 1), a.Pivot);
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>
    /// With no text file there is no header, so the sprite covers the whole image with 16 pixels
    /// per unit and a centred pivot.
    /// </summary>
    [Fact]
    public void PngAloneIsOneSpriteAtTheDefaultScale()
    {
        folder.Png("items/gem", 5, 3, (_, _) => Color.Gold);
        var gem = new SpriteLibrary(folder.Root, Log).Get("items/gem");
        Assert.Equal(new Point(5, 3), gem.Source.Size);
        Assert.Equal(16, gem.PixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 0.5f), gem.Pivot);
    }

    /// <summary>
    /// An undecodable PNG costs one error but no sprites, because the text file carries pixels of
    /// its own.
    /// </summary>
    [Fact]
    public void BrokenPngFallsBackToTheTextPixelsWithOneLine()
    {
        folder.Text("duo", TwoCells).Bytes("duo.png", "not a png at all"u8.ToArray());
        var lib = new SpriteLibrary(folder.Root, Log);
        Assert.Equal(Color.Red, PixelOf(lib.Get("duo/a"), 0, 0));
        Assert.Equal(1, Log.ErrorCount);
        Assert.True(Log.Contains("duo.png: not a PNG file; using the text pixels instead"));
    }

    /// <summary>
    /// Here the PNG decodes, but 3 columns cannot be split into cells 2 wide. Unlike with a broken
    /// PNG, the library does not fall back to the text pixels: the sheet is left out, and the other
    /// file still loads.
    /// </summary>
    [Fact]
    public void PngThatDoesNotFitTheLayoutIsReportedAndSkipped()
    {
        folder.Text("duo", TwoCells).Png("duo", 3, 1, (_, _) => Color.White).Text("ok", "palette\nx #000000\npixels\nx\n");
        var lib = new SpriteLibrary(folder.Root, Log);
        Assert.False(lib.Contains("duo/a"));
        Assert.True(lib.Contains("ok"));
        Assert.True(Log.Contains("duo.png: a 3x1 image does not divide into 2x1 cells"));
    }

    [Fact]
    public void MalformedTextIsOneLineNamingFileAndLineAndTheRestLoads()
    {
        folder.Text("bad", "palette\nx #000000\npixels\nxq\n").Text("good", "palette\nx #000000\npixels\nx\n");
        var lib = new SpriteLibrary(folder.Root, Log);
        Assert.True(lib.Contains("good"));
        Assert.False(lib.Contains("bad"));
        Assert.Equal(1, Log.ErrorCount);
        var line = Log.Recent.Single(r => r.Level == LogLevel.Error).Message;
        Assert.Contains("bad.txt: line 4: 'q' at column 2 is not in the palette", line);
    }

    /// <summary>
    /// The placeholder is remembered under the requested name. The second Get returns the same
    /// object and adds no warning, so code asking for a missing sprite repeatedly does not flood
    /// the log.
    /// </summary>
    [Fact]
    public void MissingSpriteIsAPlaceholderReportedOnce()
    {
        var lib = new SpriteLibrary(folder.Root, Log);
        var p1 = lib.Get("nope");
        var p2 = lib.Get("nope");
        Assert.Same(p1, p2);
        Assert.Equal("nope", p1.Name);
        Assert.Equal(new Color(255, 0, 220), p1.Image.Pixels[0]);
        Assert.Equal(1, Log.WarningCount);
        Assert.True(Log.Contains("sprite 'nope' not found"));
    }

    [Fact]
    public void CellsShareAnAtlasPageWithEdgesCopiedIntoThePadding()
    {
        folder.Text("duo", TwoCells).Text("one", "palette\nx #0000ff\npixels\nx\n");
        var lib = new SpriteLibrary(folder.Root, Log);
        var a = lib.Get("duo/a");
        var b = lib.Get("duo/b");
        Assert.Same(a.Image, b.Image);
        Assert.Same(a.Image, lib.Get("one").Image);
        Assert.Single(lib.Pages);
        Assert.False(a.Source.Intersects(b.Source));
        // The pixel just outside a cell repeats its edge, so point sampling at the edge never picks a neighbour.
        var img = a.Image;
        // The first index is the diagonal neighbour above and left of the cell, so corners are
        // padded too. Source.Right is already one past the last column, which makes the second
        // index the first pixel to the right of the cell.
        Assert.Equal(Color.Red, img.Pixels[(a.Source.Y - 1) * img.Width + a.Source.X - 1]);
        Assert.Equal(Color.Red, img.Pixels[a.Source.Y * img.Width + a.Source.Right]);
    }
}

public class AtlasPageSizeTests : IDisposable
{
    private readonly SpriteFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Builds a sprite one pixel wide and the given number of rows high, narrow enough for several
    /// to share a shelf.
    /// </summary>
    private static string Column(int rows) => "palette\nx #0000ff\npixels\n" + string.Concat(Enumerable.Repeat("x\n", rows));

    /// <summary>
    /// A page is as tall as its tallest shelf (cells and their one-pixel borders), not the next
    /// power of two: the window keeps every page twice, and the empty half was megabytes.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, 3)]
    [InlineData(new[] { 40 }, 42)]
    [InlineData(new[] { 40, 7, 3 }, 42)] // one shelf, as tall as its tallest cell
    [InlineData(new[] { 62 }, 64)]
    public void A_page_is_as_tall_as_its_cells_reach(int[] heights, int pageHeight)
    {
        // Three cells of 40, 7 and 3 rows stand side by side, so the height is 40 + 2 = 42 and not
        // the sum of the three.
        for (int i = 0; i < heights.Length; i++) folder.Text("s" + i, Column(heights[i]));
        var lib = new SpriteLibrary(folder.Root, new Logger(writeToStderr: false));
        var page = Assert.Single(lib.Pages);
        Assert.Equal(pageHeight, page.Height);
        Assert.Equal(SpriteLibrary.PageSize, page.Width);
        for (int i = 0; i < heights.Length; i++)
        {
            var s = lib.Get("s" + i);
            Assert.Same(page, s.Image);
            Assert.Equal(heights[i], s.Source.Height);
            // The bottom row is the first that would be lost if the page were cut too short, so
            // that is the pixel checked.
            Assert.Equal(Color.Blue, page.Pixels[(s.Source.Bottom - 1) * page.Width + s.Source.X]);
        }
    }
}

public class AtlasPagePixelTests : IDisposable
{
    private readonly SpriteFolder folder = new();
    private readonly Logger log = new(writeToStderr: false);

    public void Dispose() => folder.Dispose();

    private static Color At(Sprite s, int x, int y) => s.Image.Pixels[(s.Source.Y + y) * s.Image.Width + s.Source.X + x];

    /// <summary>
    /// A page lets its pixels go (as it does once it is on the GPU) and reading them restores them
    /// from the sprite files, each cell where it was. A sheet deleted or resized since comes back as
    /// the magenta checker with one warning naming it; the other cells are as they were.
    /// </summary>
    [Theory]
    [InlineData("kept", 0)]
    [InlineData("deleted", 1)]
    [InlineData("resized", 1)]
    [InlineData("recoloured", 0)] // same size: it is read as it is now, like any sprite file
    public void A_released_page_comes_back_from_the_sprite_files(string change, int warnings)
    {
        // The colours vary by position in a and b, so a cell restored at the wrong place or
        // mirrored would show. The mix of PNG and text, with partly transparent pixels, covers
        // both ways of reading a cell back.
        folder.Png("a", 5, 3, (x, y) => new Color(10 * x, 20 * y, 200, 255))
              .Png("b", 4, 4, (x, y) => new Color(255, 9, 9, 60 * y))
              .Text("c", "palette\nx #00ff00\n. #0000ff80\npixels\nx.\n.x\n");
        var lib = new SpriteLibrary(folder.Root, log);
        var page = Assert.Single(lib.Pages);
        // A copy is needed because it has to survive the release and stay independent of the
        // page's own array.
        var before = (Color[])page.Pixels.Clone();

        Assert.True(page.ReleasePixels());
        Assert.False(page.HoldsPixels);
        string b = Path.Combine(folder.Root, "b.png");
        // The files change between the release and the next read of Pixels, since that read is
        // what reloads them. "kept" has no case and leaves the file alone.
        switch (change)
        {
            case "deleted": File.Delete(b); break;
            case "resized": folder.Png("b", 3, 4, (x, y) => Color.White); break;
            case "recoloured": folder.Png("b", 4, 4, (x, y) => Color.Black); break;
        }

        // This read triggers the reload and any warning, so the checks on both must come after it.
        var after = page.Pixels;
        Assert.True(page.HoldsPixels);
        Assert.Equal(warnings, log.WarningCount);
        if (warnings > 0) Assert.Contains(log.Recent, r => r.Message.Contains("'b'") && r.Message.Contains(folder.Root));
        var cb = lib.Get("b");
        for (int i = 0; i < before.Length; i++)
        {
            int x = i % page.Width, y = i / page.Width;
            // The cell and its one-pixel border.
            bool inB = x >= cb.Source.X - 1 && x <= cb.Source.Right && y >= cb.Source.Y - 1 && y <= cb.Source.Bottom;
            // Unless b was left alone, its block is excluded, since its colours are meant to
            // change. Elsewhere each pixel must match, which shows that the cells did not move and
            // that one bad sheet does not spoil its neighbours.
            if (change == "kept" || !inB) Assert.True(before[i] == after[i], $"pixel ({x}, {y}) came back {after[i]}, was {before[i]}");
        }
        // For the kept file, y = 1 gives alpha 60 * 1 = 60. Deleted and resized sheets both give
        // the checker's magenta here.
        var bPixel = At(cb, 1, 1);
        Assert.Equal(change switch { "kept" => new Color(255, 9, 9, 60), "recoloured" => Color.Black, _ => new Color(255, 0, 220) }, bPixel);
    }

    /// <summary>
    /// An image made straight from an array has no file to reload from, so ReleasePixels refuses,
    /// returns false and leaves the pixels readable.
    /// </summary>
    [Fact]
    public void An_image_that_cannot_restore_its_pixels_keeps_them()
    {
        var img = new PixelImage("made", 2, 1, new[] { Color.Red, Color.Blue });
        Assert.False(img.ReleasePixels());
        Assert.True(img.HoldsPixels);
        Assert.Equal(Color.Blue, img.Pixels[1]);
    }
}
