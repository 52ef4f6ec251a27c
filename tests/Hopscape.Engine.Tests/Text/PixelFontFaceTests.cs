/*
 * Checks which font TextSystem picks for a prepared text and at what size. Text that the pixel
 * font covers is measured at a whole multiple of its layout, and other text goes to a system face
 * whose line height is matched to it. The cases share one TextSystem over the machine's fonts, so
 * checks that need a system face return early where there is none.
 */
using Hopscape.Engine.Text;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.Text;

/// <summary>Latin text in our pixel font at whole scales, other scripts in system faces sized to match.</summary>
public class PixelFontFaceTests
{
    private static readonly TextSystem System = new(FontLibrary.System, new Logger(false));

    /// <summary>
    /// The rows fit a tenth of the size rounded to the nearest whole number: 12 gives 1.2 and so 1,
    /// 16 gives 1.6 and so 2.
    /// </summary>
    [Theory]
    [InlineData(8, 1)]
    [InlineData(12, 1)]
    [InlineData(16, 2)]
    [InlineData(20, 2)]
    [InlineData(28, 3)]
    [InlineData(40, 4)]
    public void Latin_text_is_the_pixel_font_at_the_whole_scale_nearest_the_size(float size, int scale)
    {
        foreach (var (lang, text) in new[] { (Language.English, "LV: 12"), (Language.Vietnamese, "Việt"), (Language.German, "Größe"), (Language.Turkish, "Işık") })
        {
            var s = System.Prepare(text, lang);
            Assert.True(System.UsesPixelFont(s, lang), $"{lang} '{text}'");
            var p = BitmapFont.Builtin.Layout(s, null);
            Assert.Equal(new Vector2(p.X * scale, p.Y * scale), System.Measure(s, lang, size));
            Assert.Equal(BitmapFont.LineHeight * scale, System.LineHeight(lang, size));
        }
    }

    [Theory]
    [InlineData(Language.Japanese, "レベル", 12)]
    [InlineData(Language.Japanese, "レベル", 20)]
    [InlineData(Language.Korean, "레벨", 16)]
    [InlineData(Language.Hindi, "स्तर", 20)]
    public void Other_scripts_keep_a_system_face_with_the_line_height_of_the_pixel_font(Language lang, string text, float size)
    {
        var s = System.Prepare(text, lang);
        Assert.False(System.UsesPixelFont(s, lang));
        if (System.Chain(lang).UsesFallback) return; // no system fonts here: nothing to size
        // Precision 0 compares in whole pixels: at size 20 the scale is 2, so two 14-pixel rows
        // make 28.
        Assert.Equal(BitmapFont.LineHeight * TextSystem.PixelScale(size), System.LineHeight(lang, size), 0);
    }

    [Fact]
    public void A_Latin_label_with_letters_the_pixel_font_lacks_is_drawn_whole_in_the_system_face()
    {
        if (System.Chain(Language.English).UsesFallback) return;
        // Two letters that the pixel font lacks move the whole string, "Tokyo" included.
        Assert.False(System.UsesPixelFont(System.Prepare("Tokyo 東京", Language.English), Language.English));
        Assert.True(System.UsesPixelFont(System.Prepare("Tokyo", Language.English), Language.English));
    }
}
