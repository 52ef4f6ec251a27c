using Hopscape.Engine.Rendering;
using Hopscape.Engine.Text;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.UI;

public enum TextAlign { TopLeft, Top, TopRight, Left, Centre, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// A text label in its rect, in the font chain of its language. The text is composed (NFC) and
/// checked for missing scripts when it is set, not when it is drawn.
/// </summary>
public sealed class UIText : UIGraphic
{
    private string text = "";
    private Language language;
    [NotCopied] private string? prepared;
    // Lines of the prepared text and their widths, measured once per text and size. Made with the
    // label for one line: a window built at load draws its labels first when it opens, mid-play.
    [NotCopied] private string[]? lines = new string[1];
    [NotCopied] private bool linesDirty = true;
    [NotCopied] private float[]? widths = new float[1];
    [NotCopied] private float lineHeight, measuredSize, wrappedAt;
    [NotCopied] private Vector2 measured;

    public UIText() => RaycastTarget = false;

    public float FontSize = 16;
    public TextAlign Align = TextAlign.Centre;
    /// <summary>Breaks lines to fit the rect's width: at spaces, and between CJK characters.</summary>
    public bool Wrap;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            prepared = null;
            linesDirty = true;
        }
    }

    public Language Language
    {
        get => language;
        set
        {
            if (value == language) return;
            language = value;
            prepared = null;
            linesDirty = true;
        }
    }

    /// <summary>The font of the label: the chain of a language (setting it sets <see cref="Language"/>).</summary>
    public UIFont Font
    {
        get => UIFont.For(language);
        set => Language = value.Language;
    }

    /// <summary>The text as it will be drawn (composed and reordered).</summary>
    public string Prepared => prepared ??= TextSystem.For(Runtime.Current).Prepare(text, language);

    /// <summary>Size of the text in unscaled virtual pixels (works without a GPU for the pixel font).</summary>
    public Vector2 Measure()
    {
        EnsureLines();
        return measured;
    }

    private void EnsureLines()
    {
        float wrapWidth = Wrap ? Rect.Size.X : 0;
        if (!linesDirty && lines is not null && measuredSize == FontSize && wrappedAt == wrapWidth) return;
        linesDirty = false;
        wrappedAt = wrapWidth;
        var ts = TextSystem.For(Runtime.Current);
        var p = Prepared;
        if (wrapWidth > 0) lines = WrapLines(ts, p, wrapWidth);
        // A one-line text (the usual case: counters, scores) reuses its arrays, so changing it allocates nothing.
        else if (!p.Contains('\n'))
        {
            if (lines is not { Length: 1 }) lines = new string[1];
            lines[0] = p;
        }
        else lines = p.Split('\n');
        if (widths is null || widths.Length != lines.Length) widths = new float[lines.Length];
        lineHeight = ts.LineHeight(language, FontSize);
        float w = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            widths[i] = lines[i].Length == 0 ? 0 : ts.Measure(lines[i], language, FontSize).X;
            w = Math.Max(w, widths[i]);
        }
        measured = p.Length == 0 ? Vector2.Zero : new Vector2(w, lineHeight * lines.Length);
        measuredSize = FontSize;
    }

    private string[] WrapLines(TextSystem ts, string p, float width)
    {
        var result = new List<string>();
        foreach (var para in p.Split('\n'))
        {
            int start = 0;
            while (start < para.Length)
            {
                int end = start, lastBreak = -1;
                // Grow the line one character at a time; remember the last place it may break.
                while (end < para.Length)
                {
                    int next = end + (char.IsHighSurrogate(para[end]) && end + 1 < para.Length ? 2 : 1);
                    if (ts.Measure(para[start..next].TrimEnd(), language, FontSize).X > width && end > start) break;
                    if (CanBreakAfter(para, next - 1)) lastBreak = next;
                    end = next;
                }
                if (end < para.Length && lastBreak > start) end = lastBreak;
                result.Add(para[start..end].TrimEnd());
                start = end;
                while (start < para.Length && para[start] == ' ') start++;
            }
            if (para.Length == 0) result.Add("");
        }
        return result.ToArray();
    }

    // After a space, or between two characters of scripts written without spaces, unless the next
    // one is punctuation that must not begin a line.
    private static bool CanBreakAfter(string s, int i)
    {
        if (s[i] == ' ') return true;
        if (i + 1 >= s.Length) return true;
        char next = s[i + 1];
        if ("、。，．！？）」』】〉》ー…々ぁぃぅぇぉっゃゅょァィゥェォッャュョ!?,.)".IndexOf(next) >= 0) return false;
        return IsCjk(s[i]) || IsCjk(next);
    }

    private static bool IsCjk(char c) => c is >= '\u3000' and <= '\u30FF' || c is >= '\u3400' and <= '\u9FFF' || c is >= '\uFF00' and <= '\uFFEF';

    /// <summary>Where the text's top-left goes in the rect's own space.</summary>
    public Vector2 LocalTopLeft(Vector2 textSize)
    {
        var r = Rect;
        var size = r.Size;
        float x0 = -r.Pivot.X * size.X, y0 = -r.Pivot.Y * size.Y;
        int col = (int)Align % 3, row = (int)Align / 3;
        float x = col == 0 ? x0 : col == 1 ? x0 + (size.X - textSize.X) / 2 : x0 + size.X - textSize.X;
        float y = row == 0 ? y0 : row == 1 ? y0 + (size.Y - textSize.Y) / 2 : y0 + size.Y - textSize.Y;
        return new Vector2(x, y);
    }

    protected override void OnEnable() => _ = Prepared;

    public override void Draw(DrawContext ctx, float alpha)
    {
        var colour = WithAlpha(Colour, alpha);
        var r = Rect;
        if (colour.A == 0 || text.Length == 0 || r.ScreenScale.X == 0 || r.ScreenScale.Y == 0) return;
        var ts = TextSystem.For(Runtime.Current);
        EnsureLines();
        for (int i = 0; i < lines!.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var topLeft = r.LocalToScreen(LocalLineTopLeft(i));
            ts.Draw(ctx.Batch, lines[i], language, FontSize, topLeft, colour, r.ScreenScale, -r.screenRotation);
        }
    }

    public int LineCount { get { EnsureLines(); return lines!.Length; } }

    /// <summary>Line <paramref name="i"/> as drawn (after breaking and wrapping).</summary>
    public string Line(int i) { EnsureLines(); return lines![i]; }

    /// <summary>Where line <paramref name="i"/> starts in the rect's own space: each line is aligned on its own.</summary>
    public Vector2 LocalLineTopLeft(int i)
    {
        EnsureLines();
        var block = LocalTopLeft(measured);
        int col = (int)Align % 3;
        float x = col == 0 ? block.X : col == 1 ? block.X + (measured.X - widths![i]) / 2 : block.X + measured.X - widths![i];
        return new Vector2(x, block.Y + i * lineHeight);
    }
}
