using Hopscape.Engine.Hosting;
using Hopscape.Engine.Text;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.Text;

public class BitmapFontTests
{
    private static BitmapFont F => BitmapFont.Builtin;

    [Theory]
    [InlineData("Hi", 9, 14)]          // H is 5 wide, i 3, one column between
    [InlineData("e", 5, 14)]
    [InlineData("é", 5, 14)]           // marks take no width
    [InlineData("ệ", 5, 14)]
    [InlineData("ơ", 6, 14)]           // the horn sticks out on the right
    [InlineData("a\nbb", 11, 28)]
    [InlineData("", 0, 14)]
    public void Measures_without_a_gpu(string text, int width, int height)
    {
        var size = F.Layout(text, null);
        Assert.Equal(new Point(width, height), size);
    }

    [Fact]
    public void Marks_stack_above_and_below_the_letter_inside_the_line()
    {
        var quads = new List<BitmapFont.Quad>();
        F.Layout("Ấ", quads); // A, circumflex, acute
        Assert.Equal(3, quads.Count);
        Assert.Equal(BitmapFont.MarkRows, quads[0].Offset.Y);
        Assert.True(quads[1].Offset.Y < quads[0].Offset.Y);
        Assert.True(quads[2].Offset.Y < quads[1].Offset.Y);
        Assert.True(quads[2].Offset.Y >= 0, "the top mark must stay inside the line box");
        quads.Clear();
        F.Layout("ạ", quads);
        Assert.True(quads[1].Offset.Y > BitmapFont.Baseline);
        Assert.True(quads[1].Offset.Y < BitmapFont.LineHeight);
    }

    [Fact]
    public void Unknown_characters_draw_as_a_question_mark_and_i_loses_its_dot_under_an_accent()
    {
        var a = new List<BitmapFont.Quad>();
        var b = new List<BitmapFont.Quad>();
        F.Layout("こ", a);
        F.Layout("?", b);
        Assert.Equal(b[0].Source, a[0].Source);
        var i = new List<BitmapFont.Quad>();
        var dotless = new List<BitmapFont.Quad>();
        F.Layout("í", i);
        F.Layout("ı", dotless);
        Assert.Equal(dotless[0].Source, i[0].Source);
    }

    [Theory]
    [InlineData(": A\n.#.\n", "expected a row")]
    [InlineData(": AB\n", "not one character")]
    [InlineData(": A\n##\n#.\n#.\n#.\n#.\n#.\n###\n..\n..\n", "row is 3 wide")]
    [InlineData("mark 0301 above\n#\n", "expected 'mark U+XXXX")]
    [InlineData("hello\n", "unexpected line")]
    public void A_malformed_font_file_names_the_line(string text, string fragment)
    {
        var ex = Assert.Throws<InvalidDataException>(() => BitmapFont.Parse(text, "bad-font.txt"));
        Assert.Contains("bad-font.txt:", ex.Message);
        Assert.Contains(fragment, ex.Message);
    }

    /// <summary>A headless runtime with the built-in pixel font only, and a canvas for labels.</summary>
    private static HeadlessHost TextHost(out GameObject canvas)
    {
        var host = new HeadlessHost(new RuntimeOptions { RethrowCallbackErrors = true, Logger = new Logger(false) });
        TextSystem.Use(host.Runtime, new TextSystem(new FontLibrary(Array.Empty<string>()), host.Runtime.Logger));
        canvas = host.Runtime.Scenes.Active.Create("Canvas");
        canvas.AddComponent<Canvas>();
        return host;
    }

    [Fact]
    public void A_label_measures_and_aligns_headless_with_the_pixel_font()
    {
        using var host = TextHost(out var canvas);
        var go = new GameObject("Label");
        go.Transform.SetParent(canvas.Transform, false);
        var r = go.AddComponent<UIRect>();
        r.Anchor(Vector2.Zero);
        r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(100, 40);
        var t = go.AddComponent<UIText>();
        t.FontSize = 20; // pixel scale 2
        t.Text = "Hi";
        t.Align = TextAlign.BottomRight;
        UISystem.For(host.Runtime).Layout();
        var size = t.Measure();
        Assert.Equal(new Vector2(18, 28), size);
        Assert.Equal(new Vector2(100 - 18, 40 - 28), t.LocalTopLeft(size));
        t.Text = "Vie\u0302\u0323t";
        Assert.Equal("Việt", t.Prepared);

        // Lines of a centred block are centred one by one.
        t.Align = TextAlign.Centre;
        t.Text = "ab\nabcd";
        Assert.Equal(2, t.LineCount);
        Assert.Equal(new Vector2(46, 56), t.Measure());   // (4 letters + 3 gaps) × 2, two lines of 28
        Assert.Equal(new Vector2(50 - 23 + 12, 20 - 28), t.LocalLineTopLeft(0));
        Assert.Equal(new Vector2(50 - 23, 20 - 28 + 28), t.LocalLineTopLeft(1));
    }

    /// <summary>A label built at load and first drawn when its window opens lays its line out in arrays it already has.</summary>
    [Fact]
    public void A_one_line_labels_first_layout_allocates_nothing()
    {
        using var host = TextHost(out var canvas);
        UIText Label(string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(canvas.Transform, false);
            go.AddComponent<UIRect>().SizeDelta = new Vector2(100, 40);
            var t = go.AddComponent<UIText>();
            t.Text = "Close";
            return t;
        }
        var shown = Label("Shown");
        var later = Label("Later");
        host.RunFrames(2);
        var size = shown.Measure(); // the text system has measured these letters

        long before = GC.GetAllocatedBytesForCurrentThread();
        var first = later.Measure();
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(size, first);
        Assert.Equal(0, used);
    }

    // rect width → the lines a wrapped label breaks into (pixel font: letters 5 wide plus 1 between)
    [Theory]
    [InlineData("aaa bbb ccc", 100f, "aaa bbb ccc")]
    [InlineData("aaa bbb ccc", 50f, "aaa bbb|ccc")]     // "aaa bbb" is 41 wide
    [InlineData("aaa bbb ccc", 20f, "aaa|bbb|ccc")]
    [InlineData("aaaaaaaaaa", 30f, "aaaaa|aaaaa")]      // no space: broken where it must
    [InlineData("ab\ncd ef", 20f, "ab|cd|ef")]
    [InlineData("こんにちは", 20f, "こんに|ちは")]        // no spaces in Japanese: any two characters may part
    [InlineData("ああ。あ", 11f, "あ|あ。|あ")]          // but a full stop never starts a line
    public void Wrapped_labels_break_at_spaces_to_fit_their_rect(string text, float width, string expected)
    {
        using var host = TextHost(out var canvas);
        var go = new GameObject("Tip");
        go.Transform.SetParent(canvas.Transform, false);
        var r = go.AddComponent<UIRect>();
        r.SizeDelta = new Vector2(width, 100);
        var t = go.AddComponent<UIText>();
        t.FontSize = 10;
        t.Wrap = true;
        t.Text = text;
        UISystem.For(host.Runtime).Layout();
        Assert.Equal(expected, string.Join("|", Enumerable.Range(0, t.LineCount).Select(t.Line)));
        Assert.True(t.Measure().X <= width);
    }
}
