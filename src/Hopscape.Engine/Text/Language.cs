namespace Hopscape.Engine.Text;

/// <summary>The game's ten languages, in the order of the language index stored in preferences.</summary>
public enum Language { English = 0, Vietnamese = 1, German = 2, Japanese = 3, Korean = 4, Portuguese = 5, Turkish = 6, Hindi = 7, Malay = 8, Indonesian = 9 }

public static class Languages
{
    public const int Count = 10;

    /// <summary>The language of a stored index; anything out of range is English.</summary>
    public static Language FromIndex(int index) => index is >= 0 and < Count ? (Language)index : Language.English;
}

/// <summary>Which writing system a code point belongs to, coarsely, for the missing-font report.</summary>
public static class Scripts
{
    /// <summary>Null for characters that need no glyph of their own (spaces, controls, joiners).</summary>
    public static string? Of(int cp)
    {
        if (cp < 0x21 || cp == 0x7F || cp is >= 0x80 and < 0xA0 || cp == 0xA0) return null;
        if (cp is 0x200B or 0x200C or 0x200D or 0xFEFF or 0x2060) return null;
        if (cp is >= 0x2000 and <= 0x200A) return null;
        if (cp < 0x250 || cp is >= 0x1E00 and <= 0x1EFF || cp is >= 0x2C60 and <= 0x2C7F || cp is >= 0xA720 and <= 0xA7FF) return "Latin";
        if (cp is >= 0x300 and <= 0x36F) return "Latin";       // combining accents
        if (cp is >= 0x370 and <= 0x3FF) return "Greek";
        if (cp is >= 0x400 and <= 0x52F) return "Cyrillic";
        if (cp is >= 0x590 and <= 0x5FF) return "Hebrew";
        if (cp is >= 0x600 and <= 0x6FF) return "Arabic";
        if (cp is >= 0x900 and <= 0x97F || cp is >= 0xA8E0 and <= 0xA8FF) return "Devanagari";
        if (cp is >= 0xE00 and <= 0xE7F) return "Thai";
        if (cp is >= 0x1100 and <= 0x11FF || cp is >= 0x3130 and <= 0x318F || cp is >= 0xAC00 and <= 0xD7AF) return "Hangul";
        if (cp is >= 0x3040 and <= 0x30FF || cp is >= 0x31F0 and <= 0x31FF || cp is >= 0xFF66 and <= 0xFF9F) return "Japanese";
        if (cp is >= 0x3400 and <= 0x4DBF || cp is >= 0x4E00 and <= 0x9FFF || cp is >= 0xF900 and <= 0xFAFF || cp is >= 0x20000 and <= 0x3FFFF) return "Han";
        if (cp is >= 0x3000 and <= 0x303F || cp is >= 0xFF00 and <= 0xFFEF) return "CJK punctuation";
        if (cp is >= 0x2000 and <= 0x2BFF) return "Symbols";
        if (cp is >= 0x1F000 and <= 0x1FAFF) return "Emoji";
        return $"U+{cp:X4} block";
    }
}

/// <summary>
/// A font as content refers to it: the font chain of one language. A label given a font draws in
/// that language's chain, so a table of ten fonts, one per language, is ten of these.
/// </summary>
public sealed class UIFont : IAsset
{
    private static readonly UIFont[] All = Enumerable.Range(0, Languages.Count).Select(i => new UIFont((Language)i)).ToArray();

    private UIFont(Language language) => Language = language;

    public Language Language { get; }

    public static UIFont For(Language language) => All[(int)Languages.FromIndex((int)language)];

    public override string ToString() => $"{Language} font";
}
