/*
 * Checks how font files on disk become a chain of faces for a language, and how TextSystem reports
 * what the chain cannot draw. Most tests write small fonts from TinyFont into a temporary folder,
 * build a FontLibrary over it and ask for a chain, so the outcome does not depend on the machine's
 * fonts. FontBytesTests follows the font bytes: a chain starts without them, and reading Data
 * loads them from the file again. SystemFontBytesTests repeats that with the installed CJK
 * collection, and its attribute skips it where there is none.
 */
using Hopscape.Engine.Text;

namespace Hopscape.Engine.Tests.Text;

public class FontChainTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with an
    /// empty folder of its own, which Dispose removes.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("hopscape-fonts-").FullName;
    private readonly Logger log = new(writeToStderr: false) { MinLevel = LogLevel.Debug };

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Basic Latin, the accented Latin letters and the Vietnamese block; "ệ" (U+1EC7) is covered
    /// only through the last range.
    /// </summary>
    private static readonly int[] LatinCps = TinyFont.Range(0x20, 0x7E).Concat(TinyFont.Range(0xC0, 0x17F)).Concat(TinyFont.Range(0x1EA0, 0x1EF9)).ToArray();
    /// <summary>
    /// Holds kana, a few ideographs and the fullwidth forms. The last range is needed for the "！"
    /// (U+FF01) in the Japanese sample, which would otherwise add a warning.
    /// </summary>
    private static readonly int[] KanaCps = TinyFont.Range(0x3000, 0x30FF).Concat(TinyFont.Range(0x4E00, 0x4E80)).Concat(TinyFont.Range(0xFF01, 0xFF5E)).ToArray();
    /// <summary>
    /// The second range stops at U+303F, before the kana, so the Korean face lacks 'こ' (U+3053) and
    /// can be told from the Japanese one.
    /// </summary>
    private static readonly int[] HangulCps = TinyFont.Range(0xAC00, 0xD7A3).Concat(TinyFont.Range(0x3000, 0x303F)).ToArray();

    /// <summary>
    /// Files go two folders below the one given to FontLibrary, so a chain is found only if the
    /// library searches subfolders.
    /// </summary>
    private void Write(string name, byte[] bytes)
    {
        var sub = Path.Combine(dir, "nested", "deeper");
        Directory.CreateDirectory(sub);
        File.WriteAllBytes(Path.Combine(sub, name), bytes);
    }

    /// <summary>
    /// The order of faces in the collection matters: Korean comes second, and a test expects index
    /// 1 for it. Without the devanagari flag, no font in the set covers Hindi.
    /// </summary>
    private void WriteLinuxLikeSet(bool devanagari = false)
    {
        Write("NotoSans-Regular.ttf", TinyFont.Font("Noto Sans", LatinCps));
        Write("NotoSansCJK-Regular.ttc", TinyFont.Collection(("Noto Sans CJK JP", KanaCps), ("Noto Sans CJK KR", HangulCps), ("Noto Sans CJK SC", KanaCps)));
        if (devanagari) Write("NotoSansDevanagari-Regular.ttf", TinyFont.Font("Noto Sans Devanagari", TinyFont.Range(0x900, 0x97F)));
    }

    [Theory]
    [InlineData(Language.English, "Noto Sans")]
    [InlineData(Language.Vietnamese, "Noto Sans")]
    [InlineData(Language.Turkish, "Noto Sans")]
    [InlineData(Language.Japanese, "Noto Sans CJK JP|Noto Sans")]
    [InlineData(Language.Korean, "Noto Sans CJK KR|Noto Sans")]
    [InlineData(Language.Hindi, "Noto Sans Devanagari|Noto Sans")]
    public void Each_language_gets_its_script_font_then_the_latin_one(Language lang, string families)
    {
        WriteLinuxLikeSet(devanagari: true);
        var lib = new FontLibrary(new[] { dir });
        var chain = lib.ChainFor(lang);
        Assert.Equal(families, string.Join("|", chain.Faces.Select(f => f.Family)));
        // A second request must return the same chain object, not an equal one built again.
        Assert.Same(chain, lib.ChainFor(lang));
    }

    [Fact]
    public void A_collection_face_is_cut_out_into_a_font_of_its_own()
    {
        WriteLinuxLikeSet();
        var lib = new FontLibrary(new[] { dir });
        var kr = lib.ChainFor(Language.Korean).Faces[0];
        Assert.Equal(1, kr.Index);
        Assert.True(kr.Has('한'));
        Assert.False(kr.Has('こ'));
        // Loaded without a face index: the bytes must already be a complete single font, not the
        // collection they came from.
        var standalone = FontFace.Load("cut.ttf", kr.Data);
        Assert.Equal("Noto Sans CJK KR", standalone.Family);
        Assert.True(standalone.Has('한'));
    }

    [Fact]
    public void A_missing_script_is_reported_once_per_language_not_per_text_or_frame()
    {
        WriteLinuxLikeSet(devanagari: false);
        var text = new TextSystem(new FontLibrary(new[] { dir }), log);
        // Fifty repeats and then a different Hindi text must together give one warning, so the
        // report is keyed by language and script and not by text.
        for (int i = 0; i < 50; i++) text.Prepare("नमस्ते", Language.Hindi);
        text.Prepare("खेलिए", Language.Hindi);
        text.Prepare("こんにちは！", Language.Japanese);      // covered
        text.Prepare("Xin chào, ệ", Language.Vietnamese);    // covered
        text.Prepare("こんにちは 안녕", Language.Japanese);   // Hangul is not in the Japanese chain
        // Only warnings are counted, because this logger also keeps entries down to debug level.
        var warnings = log.Recent.Where(r => r.Level == LogLevel.Warning).Select(r => r.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("Devanagari") && w.Contains("Hindi"));
        Assert.Contains(warnings, w => w.Contains("Hangul") && w.Contains("Japanese"));
    }

    [Fact]
    public void Without_system_fonts_latin_text_uses_the_pixel_font_and_other_scripts_are_reported()
    {
        // The folder does not exist, which must act like a machine without fonts and not throw.
        var text = new TextSystem(new FontLibrary(new[] { Path.Combine(dir, "nothing here") }), log);
        var chain = text.Chain(Language.Vietnamese);
        Assert.True(chain.UsesFallback);
        // Coverage is asked one char at a time, so the samples are composed first; a separate
        // combining mark would otherwise be tested on its own.
        foreach (var s in new[] { "Việt Nam", "Grüß", "Olá, você", "Hoş eğlenceler İı", "Selamat" })
            foreach (var ch in Nfc.Normalize(s))
                Assert.True(chain.Covers(ch), $"'{ch}' of '{s}'");
        text.Prepare("Hello", Language.English);
        text.Prepare("こんにちは", Language.Japanese);
        text.Prepare("こんにちは", Language.Japanese);
        var warnings = log.Recent.Where(r => r.Level == LogLevel.Warning).Select(r => r.Message).ToList();
        Assert.Equal(2, warnings.Count); // the fallback notice, once, and Japanese
        Assert.Contains(warnings, w => w.Contains("built-in pixel font") && w.Contains("fonts-noto-core"));
        Assert.True(text.Measure(text.Prepare("Hello", Language.English), Language.English, 12).X > 0);
    }

    [Fact]
    public void A_broken_font_file_is_reported_by_name_and_skipped()
    {
        Write("NotoSans-Regular.ttf", new byte[] { 0, 1, 0, 0, 0, 9, 1, 2 }); // a directory that claims 9 tables and stops
        // A sound second font shows that the scan goes on after the broken one: German gets this
        // face and the pixel font is not needed.
        Write("DejaVuSans.ttf", TinyFont.Font("DejaVu Sans", LatinCps));
        var text = new TextSystem(new FontLibrary(new[] { dir }), log);
        var chain = text.Chain(Language.German);
        Assert.Equal("DejaVu Sans", chain.Faces[0].Family);
        Assert.Single(log.Recent, r => r.Level == LogLevel.Warning && r.Message.Contains("NotoSans-Regular.ttf"));
    }

    [Fact]
    public void Files_that_are_not_fonts_give_a_clear_error()
    {
        var ex = Assert.Throws<InvalidDataException>(() => FontFace.Load("x.ttf", "this is not a font"u8.ToArray()));
        Assert.Contains("not a TrueType", ex.Message);
        var ttc = TinyFont.Collection(("A", LatinCps));
        // The collection has a single face, so index 3 is out of range and must be refused.
        Assert.Throws<InvalidDataException>(() => FontFace.Load("x.ttc", ttc, 3));
    }
}

public class FontBytesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hopscape-fonts-").FullName;
    private readonly Logger log = new(writeToStderr: false);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static readonly int[] LatinCps = TinyFont.Range(0x20, 0x7E).ToArray();
    private static readonly int[] KanaCps = TinyFont.Range(0x3040, 0x30FF).ToArray();

    /// <summary>
    /// A chain keeps only its faces' letters until a text is drawn in them; then the files are read
    /// again, a face of a collection cut out again, to the same bytes. A file gone or replaced by
    /// then is a clear error naming what changed, which the text system reports once.
    /// </summary>
    [Theory]
    [InlineData("kept")]
    [InlineData("deleted")]
    [InlineData("replaced")]
    public void A_chain_reads_its_font_files_again_only_to_draw(string change)
    {
        File.WriteAllBytes(Path.Combine(dir, "NotoSans-Regular.ttf"), TinyFont.Font("Noto Sans", LatinCps));
        string cjk = Path.Combine(dir, "NotoSansCJK-Regular.ttc");
        // Both faces cover the same letters, so only the index and the family name tell them apart
        // when one is cut out again.
        var collection = TinyFont.Collection(("Noto Sans CJK JP", KanaCps), ("Noto Sans CJK KR", KanaCps));
        File.WriteAllBytes(cjk, collection);
        var chain = new FontLibrary(new[] { dir }).ChainFor(Language.Japanese);
        Assert.Equal("Noto Sans CJK JP|Noto Sans", string.Join("|", chain.Faces.Select(f => f.Family)));
        Assert.All(chain.Faces, f => Assert.False(f.HoldsData, $"{f} kept its bytes before any text was drawn in it"));
        Assert.True(chain.Covers('こ'));

        // The file changes after the chain is built and before Data is first read, because that
        // read is what goes back to the disk.
        if (change == "deleted") File.Delete(cjk);
        if (change == "replaced") File.WriteAllBytes(cjk, TinyFont.Font("Something Else", LatinCps));
        var jp = chain.Faces[0];
        if (change == "kept")
        {
            // Reading Data has an effect: it loads the bytes, so HoldsData is true from here on.
            Assert.Equal(FontFace.Load(cjk, collection, 0).Data, jp.Data);
            Assert.True(jp.HoldsData);
            jp.ReleaseData(); // handed out: a rasteriser holds these bytes, so they stay
            Assert.True(jp.HoldsData);
        }
        else
        {
            var ex = Record.Exception(() => jp.Data);
            // A deleted file and a replaced one may fail with different exception types, so either
            // is accepted; only the replaced case has its message checked.
            Assert.True(ex is IOException or InvalidDataException, $"{ex}");
            if (change == "replaced") Assert.Contains("no longer the face Noto Sans CJK JP", ex!.Message);
        }
        // The Latin file is untouched in all three cases, so its face must still load after the
        // Japanese one has failed.
        Assert.Equal(FontFace.Load("latin", TinyFont.Font("Noto Sans", LatinCps)).Data, chain.Faces[1].Data);
    }
}

/// <summary>A test that needs this machine's Noto CJK collection (Debian: fonts-noto-cjk); skipped without it.</summary>
public sealed class SystemCjkFontFactAttribute : FactAttribute
{
    public SystemCjkFontFactAttribute()
    {
        // Setting Skip makes xUnit report the test as skipped. The chain is built from the
        // machine's own fonts when the attribute is constructed, before the test body runs.
        if (!FontLibrary.System.ChainFor(Language.Japanese).Faces.Any(f => f.Family.Contains("CJK JP"))) Skip = "no Noto CJK font on this machine";
    }
}

public class SystemFontBytesTests
{
    /// <summary>
    /// With the machine's fonts, Japanese text is measured in the Noto CJK face read again from its
    /// collection after the chain let the bytes go, to the same size as in a face never let go.
    /// </summary>
    [SystemCjkFontFact]
    public void Japanese_text_is_measured_in_the_cjk_face_read_again()
    {
        var log = new Logger(writeToStderr: false);
        var library = new FontLibrary(FontLibrary.SystemFolders());
        var text = new TextSystem(library, log);
        var chain = text.Chain(Language.Japanese);
        // Nothing may read Data before this check; the measuring below is what must bring the
        // bytes in.
        Assert.False(chain.Faces[0].HoldsData);
        var size = text.Measure(text.Prepare("ゲームをはじめる", Language.Japanese), Language.Japanese, 24);
        Assert.True(chain.Faces[0].HoldsData);
        Assert.DoesNotContain(log.Recent, r => r.Level >= LogLevel.Warning);

        // The control face is read straight from the same file and index, so it has not been
        // through the chain's release and reload.
        var face = FontFace.Load(chain.Faces[0].Path, File.ReadAllBytes(chain.Faces[0].Path), chain.Faces[0].Index);
        var direct = new FontStashSharp.FontSystem();
        direct.AddFont(face.Data);
        // The text system draws a nominal 24 at a size of its own, so the control must be measured
        // at that size and not at 24.
        float k = text.SystemSize(Language.Japanese, 24);
        var expected = direct.GetFont(k).MeasureString("ゲームをはじめる");
        Assert.Equal(expected.X, size.X, 2);
        // Two widths near zero would also be equal, so a floor of 96 px, or 12 px a letter, shows
        // that real glyphs were measured.
        Assert.True(size.X > 24 * 4, $"{size.X} px for eight letters at 24");
    }
}
