/*
 * Covers the text sprite format and the PNG codec purely in memory, with no sprite folder or host.
 * SpriteSheetDef.Parse turns text into layout settings and, when there is a pixels block, an
 * image. CheckFits later compares that layout with an image size, which a header describing a PNG
 * cannot know while it is parsed. Format errors surface as SpriteFormatException with a line
 * number, and PNG errors as InvalidDataException.
 */
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.Rendering;

public class TextSpriteTests
{
    /// <summary>
    /// Each pixel row holds both cells side by side, 6 characters for two cells 3 wide. The blank
    /// line between the rows is deliberate: it must be skipped, or the height would not be 2.
    /// </summary>
    private const string Sheet = """
        # two 3x2 cells
        ppu 8
        pivot bottom
        cell 3 2
        names left right
        border 1 0 1 0
        palette
        . transparent
        r #ff0000
        h #00ff0080
        pixels
        r.hhhr

        .r.rrr
        """;

    [Fact]
    public void ReadsLayoutPaletteAndPixels()
    {
        var def = SpriteSheetDef.Parse("t", Sheet);
        Assert.Equal(8, def.PixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 1f), def.Pivot);
        Assert.Equal(new Point(3, 2), def.Cell);
        Assert.Equal(new[] { "left", "right" }, def.Names);
        Assert.Equal(new SpriteBorder(1, 0, 1, 0), def.Border);
        var img = def.Image!;
        Assert.Equal((6, 2), (img.Width, img.Height));
        Assert.Equal(new Color(255, 0, 0, 255), img.Pixels[0]);
        Assert.Equal(Color.Transparent, img.Pixels[1]);
        // #rrggbbaa keeps its alpha, straight (not premultiplied) in memory.
        Assert.Equal(new Color(0, 255, 0, 128), img.Pixels[2]);
        // Index 6 + 5 is the last pixel of the second row, so it also proves that the blank line
        // did not shift the rows.
        Assert.Equal(new Color(255, 0, 0, 255), img.Pixels[6 + 5]);
    }

    /// <summary>
    /// Pivot y is measured downwards from the top, so "bottom" is 1 and "top" is 0. A word naming
    /// one side only leaves the other axis centred.
    /// </summary>
    [Theory]
    [InlineData("center", 0.5f, 0.5f)]
    [InlineData("bottom-left", 0f, 1f)]
    [InlineData("top", 0.5f, 0f)]
    [InlineData("0.25 0.75", 0.25f, 0.75f)]
    public void PivotWordsAndNumbers(string pivot, float x, float y)
    {
        var def = SpriteSheetDef.Parse("t", $"pivot {pivot}\npalette\nx #000000\npixels\nx\n");
        Assert.Equal(new Vector2(x, y), def.Pivot);
    }

    [Fact]
    public void HeaderWithoutPixelsDescribesAPng()
    {
        var def = SpriteSheetDef.Parse("t", "ppu 32\ncell 4 4\n");
        Assert.Null(def.Image);
        Assert.Equal(32, def.PixelsPerUnit);
    }

    [Theory]
    [InlineData("size 3 3\n", 1, "unknown setting 'size'")]
    [InlineData("palette\nx #000000\npixels\nxx\nx\n", 5, "row is 1 pixels wide, the first row is 2")]
    [InlineData("palette\nx #000000\npixels\nxy\n", 4, "'y' at column 2 is not in the palette")]
    [InlineData("palette\nx #000000\nx #ffffff\npixels\nx\n", 3, "palette key 'x' is defined twice")]
    [InlineData("palette\nx #00000\npixels\nx\n", 2, "'#00000' is not a colour")]
    [InlineData("palette\nxy #000000\npixels\nx\n", 2, "must be one character")]
    [InlineData("ppu 0\n", 1, "ppu must be above 0")]
    [InlineData("ppu many\n", 1, "ppu 'many' is not a number")]
    [InlineData("cell 4\n", 1, "cell is missing the cell height")]
    [InlineData("pivot middle\n", 1, "unknown pivot 'middle'")]
    [InlineData("border 1 1 1 -1\n", 1, "border sizes cannot be negative")]
    [InlineData("names a b a\n", 1, "cell name 'a' is used twice")]
    [InlineData("pixels\nxx\n", 2, "pixels come before any palette")]
    [InlineData("palette\nx #000000\n", 0, "not followed by a 'pixels' block")]
    public void ErrorsNameTheLine(string text, int line, string fragment)
    {
        var ex = Assert.Throws<SpriteFormatException>(() => SpriteSheetDef.Parse("t", text));
        Assert.Equal(line, ex.Line);
        Assert.Contains(fragment, ex.Message);
        if (line > 0) Assert.StartsWith($"line {line}: ", ex.Message);
    }

    /// <summary>
    /// In turn: 6 is not a multiple of 4; a 4x2 image holds two 2x2 cells for three names; without
    /// a cell size the image is one cell and takes one name; and borders of 3 and 2 add up to 5,
    /// more than either side of the 4x2 cell.
    /// </summary>
    [Theory]
    [InlineData("cell 4 4\n", 6, 4, "does not divide into 4x4 cells")]
    [InlineData("cell 2 2\nnames a b c\n", 4, 2, "3 names for 2 cells")]
    [InlineData("names a b\n", 4, 2, "several names need a 'cell' size")]
    [InlineData("border 3 0 2 0\n", 4, 2, "does not fit a 4x2 cell")]
    public void LayoutMustFitTheImage(string header, int w, int h, string fragment)
    {
        var def = SpriteSheetDef.Parse("t", header);
        var ex = Assert.Throws<SpriteFormatException>(() => def.CheckFits(w, h));
        Assert.Contains(fragment, ex.Message);
    }

    /// <summary>
    /// Low alpha is the telling case: premultiplying (1, 2, 3, 4) would round its colours to 0, and
    /// they could not be recovered.
    /// </summary>
    [Fact]
    public void PngRoundTripKeepsStraightAlpha()
    {
        var px = new[] { new Color(10, 20, 30, 255), new Color(200, 100, 50, 64), Color.Transparent, new Color(1, 2, 3, 4) };
        var img = PngCodec.Decode("p", PngCodec.Encode(2, 2, px));
        Assert.Equal((2, 2), (img.Width, img.Height));
        Assert.Equal(px, img.Pixels);
    }

    [Fact]
    public void NotAPngIsAnInvalidDataError()
    {
        var ex = Assert.Throws<InvalidDataException>(() => PngCodec.Decode("p", "hello, not an image"u8.ToArray()));
        Assert.Contains("not a PNG", ex.Message);
        // A PNG signature and header chunk take 8 + 25 = 33 bytes, so 40 bytes still begin like a
        // PNG and the failure comes later. It must surface as the same exception type.
        var truncated = PngCodec.Encode(2, 2, new Color[4])[..40];
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode("p", truncated));
    }
}
