using System.Runtime.InteropServices;
using FontStashSharp;
using FontStashSharp.Interfaces;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Hopscape.Engine.Text;

/// <summary>
/// OpenType shaping of Devanagari through HarfBuzz. The rasteriser draws code points, so each
/// shaped glyph is written as a private-use character (U+E000 + glyph id) that the shaping face
/// answers with that glyph; conjuncts, half forms, the reph and vowel signs then come out as the font
/// designed them. Mark offsets are left to the glyphs' own side bearings, as zero-width marks are drawn.
/// </summary>
public sealed class OpenTypeShaper : IDisposable
{
    public const int GlyphBase = 0xE000;
    public const int GlyphCount = 0x1900; // up to U+F8FF, the end of the private-use area

    private readonly HbFont font;
    private readonly Face face;
    private readonly Blob blob;
    private readonly GCHandle pin;
    private readonly HbBuffer buffer = new();
    private readonly System.Text.StringBuilder sb = new();

    private OpenTypeShaper(byte[] data)
    {
        pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        blob = new Blob(pin.AddrOfPinnedObject(), data.Length, MemoryMode.ReadOnly);
        face = new Face(blob, 0);
        font = new HbFont(face);
    }

    /// <summary>A shaper for a face's data, or null (and the reason) when HarfBuzz cannot be used here.</summary>
    public static OpenTypeShaper? TryCreate(byte[] faceData, out string? problem)
    {
        problem = null;
        try { return new OpenTypeShaper(faceData); }
        catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = $"OpenType shaping is not available ({ex.GetType().Name}); Devanagari is drawn unshaped";
            return null;
        }
    }

    public static bool IsDevanagari(char c) => c is >= '\u0900' and <= '\u097F' or '\u200C' or '\u200D' or >= '\uA8E0' and <= '\uA8FF';

    /// <summary>The text with each run of Devanagari replaced by its shaped glyphs.</summary>
    public string Shape(string text)
    {
        int i = 0;
        while (i < text.Length && !IsDevanagari(text[i])) i++;
        if (i == text.Length) return text;
        sb.Clear();
        sb.Append(text, 0, i);
        while (i < text.Length)
        {
            int start = i;
            bool deva = IsDevanagari(text[i]);
            while (i < text.Length && IsDevanagari(text[i]) == deva) i++;
            if (!deva) { sb.Append(text, start, i - start); continue; }
            ShapeRun(text.AsSpan(start, i - start));
        }
        return sb.ToString();
    }

    private void ShapeRun(ReadOnlySpan<char> run)
    {
        buffer.ClearContents();
        buffer.AddUtf16(run);
        buffer.Direction = Direction.LeftToRight;
        buffer.Script = HarfBuzzSharp.Script.Devanagari;
        buffer.Language = new HarfBuzzSharp.Language("hi");
        font.Shape(buffer);
        foreach (var g in buffer.GlyphInfos)
        {
            if (g.Codepoint >= GlyphCount) { sb.Append(run); return; } // a face too big for the private-use area: draw unshaped
        }
        foreach (var g in buffer.GlyphInfos) sb.Append((char)(GlyphBase + g.Codepoint));
    }

    public void Dispose()
    {
        buffer.Dispose();
        font.Dispose();
        face.Dispose();
        blob.Dispose();
        if (pin.IsAllocated) pin.Free();
    }
}

/// <summary>Loads faces for a font system; the first face also answers shaped glyphs by id.</summary>
internal sealed class ShapedFontLoader : IFontLoader
{
    private readonly IFontLoader inner = FontSystemDefaults.FontLoader ?? new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpLoader(new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpSettings());
    private int loaded;

    public IFontSource Load(byte[] data)
    {
        var src = inner.Load(data);
        return loaded++ == 0 ? new GlyphIdFontSource(src) : src;
    }
}

internal sealed class GlyphIdFontSource(IFontSource inner) : IFontSource
{
    public int? GetGlyphId(int codepoint)
        => codepoint >= OpenTypeShaper.GlyphBase && codepoint < OpenTypeShaper.GlyphBase + OpenTypeShaper.GlyphCount
            ? codepoint - OpenTypeShaper.GlyphBase
            : inner.GetGlyphId(codepoint);

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
        => inner.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
        => inner.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
        => inner.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize)
        => inner.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);

    public void Dispose() => (inner as IDisposable)?.Dispose();
}
