using Hopscape.Engine.Text;

namespace Hopscape.Engine.Tests.Text;

public class NormalisationTests
{
    [Theory]
    [InlineData("Vie\u0302\u0323t", "Việt")]                 // two marks, stored in the wrong order
    [InlineData("Vie\u0323\u0302t", "Việt")]                 // and in the canonical one
    [InlineData("Gru\u0308\u00DF", "Grüß")]
    [InlineData("Xin cha\u0300o", "Xin chào")]
    [InlineData("o\u031B\u0301", "ớ")]                        // horn, then acute
    [InlineData("S\u0327", "Ş")]
    [InlineData("\u1112\u1161\u11AB", "한")]                  // Hangul jamo compose by formula
    [InlineData("\u1100\u1161", "가")]
    [InlineData("\u304B\u3099", "が")]                        // kana with voicing mark
    [InlineData("Ω\u0301", "Ώ")]
    [InlineData("\u212B", "Å")]                               // a singleton decomposes and does not come back
    [InlineData("plain ascii", "plain ascii")]
    [InlineData("\u0301a", "\u0301a")]                        // a leading mark has nothing to join
    [InlineData("", "")]
    public void Text_is_composed(string input, string expected)
    {
        Assert.Equal(expected, Nfc.Normalize(input));
        Assert.Equal(expected, Nfc.Normalize(expected)); // and composed text is left as it is
    }

    [Fact]
    public void Excluded_composites_stay_decomposed()
    {
        // Devanagari letters with nukta are composition exclusions: NFC keeps the base and the nukta.
        Assert.Equal("\u091C\u093C", Nfc.Normalize("\u095B"));
        Assert.Equal("\u091C\u093C", Nfc.Normalize("\u091C\u093C"));
    }

    [Fact]
    public void Decomposition_splits_letters_into_base_and_marks_in_canonical_order()
    {
        Assert.Equal("e\u0323\u0302", Nfc.Decomposed("ệ"));
        Assert.Equal("u\u031B\u0300", Nfc.Decomposed("ừ"));
    }

    [Theory]
    [InlineData("खेलिए", "खेिलए")]          // the sign moves before its consonant
    [InlineData("कि", "िक")]
    [InlineData("स्ति", "िस्त")]             // before the whole cluster
    [InlineData("ज़ि", "िज़")]                // a nukta stays with its consonant
    [InlineData("इ", "इ")]                    // independent vowels are untouched
    [InlineData("ि", "ि")]                   // a sign with nothing before it stays
    public void Devanagari_short_i_is_drawn_before_its_cluster(string stored, string drawn)
    {
        Assert.Equal(drawn, Shaping.Prepare(stored));
    }
}

public class LanguageIndexTests
{
    [Theory]
    [InlineData(0, Language.English)]
    [InlineData(1, Language.Vietnamese)]
    [InlineData(3, Language.Japanese)]
    [InlineData(7, Language.Hindi)]
    [InlineData(9, Language.Indonesian)]
    [InlineData(12, Language.English)]
    [InlineData(-1, Language.English)]
    public void A_stored_index_picks_the_language_and_anything_else_is_english(int index, Language expected)
        => Assert.Equal(expected, Languages.FromIndex(index));
}
