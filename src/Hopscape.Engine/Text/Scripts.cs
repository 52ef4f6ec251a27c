/*
 * Sorts a code point into a named script by fixed ranges tested from top to bottom, where the
 * first match wins. TextSystem.Prepare skips a null result and puts the name in its warn-once key,
 * so the names decide how missing-glyph warnings are grouped.
 */
namespace Hopscape.Engine.Text;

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
        // Must stay after the Japanese test: halfwidth katakana such as U+FF71 also lies within
        // FF00 to FFEF.
        if (cp is >= 0x3000 and <= 0x303F || cp is >= 0xFF00 and <= 0xFFEF) return "CJK punctuation";
        // Spaces and joiners in this range, such as U+2003 and U+200D, have already returned null
        // above.
        if (cp is >= 0x2000 and <= 0x2BFF) return "Symbols";
        if (cp is >= 0x1F000 and <= 0x1FAFF) return "Emoji";
        // The name holds the code point itself, so U+0980 and U+0981 count as different scripts.
        return $"U+{cp:X4} block";
    }
}
