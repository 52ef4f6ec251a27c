using Hopscape.Engine.Text;

namespace Hopscape.Engine.Tests.Text;

public class DevanagariShapingTests
{
    [Fact]
    public void Hindi_is_shaped_into_the_fonts_own_conjuncts_when_a_devanagari_font_is_installed()
    {
        using var t = new TestHost();
        var ts = TextSystem.For(t.Runtime);
        var chain = ts.Chain(Language.Hindi);
        if (chain.UsesFallback || !chain.Faces[0].Has(0x0915)) return; // no Devanagari font on this machine

        string ksha = ts.Prepare("\u0915\u094D\u0937", Language.Hindi); // क्ष: three code points, one conjunct
        Assert.Single(ksha);
        Assert.InRange(ksha[0], (char)OpenTypeShaper.GlyphBase, (char)(OpenTypeShaper.GlyphBase + OpenTypeShaper.GlyphCount - 1));

        // Other scripts in the same line pass through untouched.
        string mixed = ts.Prepare("LV 3 \u0915\u093F", Language.Hindi);
        Assert.StartsWith("LV 3 ", mixed);
        Assert.Equal(2, mixed.Length - 5); // the short-i sign and its consonant, as two glyphs
        Assert.Equal(0, t.Log.ErrorCount);
    }
}
