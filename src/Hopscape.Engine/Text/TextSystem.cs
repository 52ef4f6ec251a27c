using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hopscape.Engine.Text;

/// <summary>
/// Text of one runtime: prepares strings (NFC, Devanagari reordering), reports once per language
/// and script when no font has the script, measures and draws. Fonts come from the system through
/// <see cref="FontLibrary"/>; a language without any system font uses our <see cref="BitmapFont"/>.
/// Preparing and measuring work without a GPU; drawing needs it.
/// </summary>
public sealed class TextSystem : IDisposable
{
    private readonly Logger log;
    private readonly FontSystem?[] systems = new FontSystem?[Languages.Count];
    // Languages with the same faces (all the Latin ones) share one font system, so one glyph atlas.
    private readonly Dictionary<string, FontSystem> byFaces = new(StringComparer.Ordinal);
    private readonly FontChain?[] chains = new FontChain?[Languages.Count];
    private readonly bool[] chainReported = new bool[Languages.Count];
    private readonly List<BitmapFont.Quad> quads = new();
    private int problemsLogged;

    public TextSystem(FontLibrary library, Logger logger)
    {
        Library = library;
        log = logger;
    }

    public FontLibrary Library { get; }

    // Kept beside the runtime rather than in its system list: a label may first appear inside a
    // contact callback or a tween's completion, while the runtime walks that list.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, TextSystem> PerRuntime = new();

    /// <summary>The text system of a runtime, made with the system's fonts the first time it is asked for.</summary>
    public static TextSystem For(Runtime rt) => PerRuntime.GetValue(rt, static r => new TextSystem(FontLibrary.System, r.Logger));

    /// <summary>Gives a runtime its text system (tests use other fonts); call before any text is shown.</summary>
    public static void Use(Runtime rt, TextSystem system) => PerRuntime.AddOrUpdate(rt, system);

    public FontChain Chain(Language lang)
    {
        if (chains[(int)lang] is { } known) return known;
        var chain = chains[(int)lang] = Library.ChainFor(lang);
        if (!chainReported[(int)lang])
        {
            chainReported[(int)lang] = true;
            var problems = Library.Problems;
            for (; problemsLogged < problems.Count; problemsLogged++) log.Warn($"text: {problems[problemsLogged]}");
            if (chain.UsesFallback)
                log.WarnOnce("text-fallback", $"text: no system font found in {(Library.Folders.Count == 0 ? "(no font folders)" : string.Join(", ", Library.Folders))}; Latin text uses the built-in pixel font (on Debian: apt-get install fonts-noto-core fonts-noto-cjk fonts-dejavu-core)");
            else log.Debug($"text: {lang} uses {chain}");
        }
        return chain;
    }

    /// <summary>Composes, reorders and checks a text; a script no font has is reported once per language.</summary>
    public string Prepare(string? text, Language lang)
    {
        bool shape = lang == Language.Hindi && Shaper() is not null;
        var s = shape ? Nfc.Normalize(text) : Shaping.Prepare(text);
        if (s.Length == 0) return s;
        var chain = Chain(lang);
        for (int i = 0; i < s.Length; i++)
        {
            int cp = s[i];
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length) { cp = char.ConvertToUtf32(s[i], s[i + 1]); i++; }
            if (cp < 0x80 && !chain.UsesFallback) continue; // every Latin font has ASCII
            var script = Scripts.Of(cp);
            if (script is null || chain.Covers(cp)) continue;
            log.WarnOnce($"text-missing:{lang}:{script}",
                $"text: no font of the {lang} chain ({chain}) has the {script} script (first missing: U+{cp:X4}); they cannot be drawn (on Debian: fonts-noto-core fonts-noto-cjk)");
        }
        return shape ? Shaper()!.Shape(s) : s;
    }

    private OpenTypeShaper? shaper;
    private bool shaperTried;

    /// <summary>The Devanagari shaper, when the Hindi chain starts with a Devanagari face and HarfBuzz loads.</summary>
    private OpenTypeShaper? Shaper()
    {
        if (shaperTried) return shaper;
        shaperTried = true;
        var chain = Chain(Language.Hindi);
        if (chain.UsesFallback || !chain.Faces[0].Has(0x0915)) return null;
        if (FaceData(chain.Faces[0]) is not { } data) return null;
        shaper = OpenTypeShaper.TryCreate(data, out var problem);
        if (problem is not null) log.WarnOnce("text-shaping", "text: " + problem);
        return shaper;
    }

    /// <summary>Share of a system font's size that its capitals stand tall (typical of the faces we find).</summary>
    public const float CapShare = 0.72f;

    /// <summary>
    /// The whole scale of the pixel font for a font size: the one whose capitals (7 font pixels)
    /// come nearest a system font's capitals at that size. Never a fraction, so it stays crisp.
    /// </summary>
    public static int PixelScale(float size) => Math.Max(1, (int)MathF.Round(size * CapShare / BitmapFont.CapRows));

    /// <summary>The languages written in Latin letters, which our pixel font draws.</summary>
    public static bool IsLatin(Language lang) => lang is not (Language.Japanese or Language.Korean or Language.Hindi);

    /// <summary>
    /// True when a prepared text is drawn in our pixel font: always when no system font was found,
    /// otherwise for a Latin-script language whose text the pixel font has every letter of (a name
    /// in another script falls back to the system faces, whole).
    /// </summary>
    public bool UsesPixelFont(string prepared, Language lang)
    {
        var chain = Chain(lang);
        if (chain.UsesFallback) return true;
        if (!IsLatin(lang)) return false;
        var font = BitmapFont.Builtin;
        for (int i = 0; i < prepared.Length; i++)
        {
            int cp = prepared[i];
            if (char.IsHighSurrogate(prepared[i]) && i + 1 < prepared.Length) { cp = char.ConvertToUtf32(prepared[i], prepared[i + 1]); i++; }
            if (!font.CanDraw(cp)) return false;
        }
        return true;
    }

    /// <summary>
    /// The system font size that draws other scripts to match the pixel font at <paramref name="size"/>:
    /// the one with the pixel font's line height, so a box that fits a Latin label fits the others.
    /// </summary>
    public float SystemSize(Language lang, float size)
    {
        if (!float.IsFinite(size) || size <= 0) return size;
        float natural = FontFor(lang).GetFont(size).LineHeight;
        return natural > 0 ? size * BitmapFont.LineHeight * PixelScale(size) / natural : size;
    }

    /// <summary>Size of a prepared text at a font size, in virtual-screen pixels.</summary>
    public Vector2 Measure(string prepared, Language lang, float size)
    {
        if (prepared.Length == 0) return Vector2.Zero;
        if (UsesPixelFont(prepared, lang))
        {
            var p = BitmapFont.Builtin.Layout(prepared, null);
            int k = PixelScale(size);
            return new Vector2(p.X * k, p.Y * k);
        }
        return FontFor(lang).GetFont(SystemSize(lang, size)).MeasureString(prepared);
    }

    /// <summary>Line height of a font size, for wrapping and boxes: the pixel font's, which the system sizes match.</summary>
    public float LineHeight(Language lang, float size)
    {
        var chain = Chain(lang);
        if (chain.UsesFallback || IsLatin(lang)) return BitmapFont.LineHeight * PixelScale(size);
        return FontFor(lang).GetFont(SystemSize(lang, size)).LineHeight;
    }

    /// <summary>
    /// Draws a prepared text with its top-left at <paramref name="topLeft"/> (straight-alpha colour),
    /// turned by <paramref name="rotation"/> radians clockwise on screen about that corner.
    /// </summary>
    public void Draw(SpriteBatch batch, string prepared, Language lang, float size, Vector2 topLeft, Color colour, Vector2? scale = null, float rotation = 0)
    {
        if (prepared.Length == 0 || colour.A == 0) return;
        var pre = Rendering.DrawContext.Premultiply(colour);
        var sc = scale ?? Vector2.One;
        // Unturned text sits on whole pixels, which keeps small glyphs crisp.
        if (rotation == 0) topLeft = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        if (UsesPixelFont(prepared, lang))
        {
            var font = BitmapFont.Builtin;
            var tex = font.Atlas.GetTexture(batch.GraphicsDevice);
            quads.Clear();
            font.Layout(prepared, quads);
            float k = PixelScale(size);
            float c = MathF.Cos(rotation), sn = MathF.Sin(rotation);
            foreach (var q in quads)
            {
                var v = new Vector2(q.Offset.X * k * sc.X, q.Offset.Y * k * sc.Y);
                var pos = topLeft + new Vector2(v.X * c - v.Y * sn, v.X * sn + v.Y * c);
                batch.Draw(tex, pos, q.Source, pre, rotation, Vector2.Zero, new Vector2(k * sc.X, k * sc.Y), SpriteEffects.None, 0);
            }
            return;
        }
        FontFor(lang).GetFont(SystemSize(lang, size)).DrawText(batch, prepared, topLeft, pre, rotation, Vector2.Zero, sc);
    }

    private FontSystem FontFor(Language lang)
    {
        if (systems[(int)lang] is { } fs) return fs;
        var faces = Chain(lang).Faces;
        // Shaped Hindi text names glyphs of its first face, so that face answers glyph ids too.
        bool shaped = lang == Language.Hindi && Shaper() is not null;
        var key = (shaped ? "shaped:" : "") + string.Join("|", faces.Select(f => $"{f.Path}#{f.Index}"));
        if (!byFaces.TryGetValue(key, out fs))
        {
            var settings = new FontSystemSettings { FontResolutionFactor = 1, KernelWidth = 0, KernelHeight = 0 };
            if (shaped) settings.FontLoader = new ShapedFontLoader();
            fs = new FontSystem(settings);
            foreach (var face in faces)
                if (FaceData(face) is { } data) fs.AddFont(data);
            byFaces[key] = fs;
        }
        return systems[(int)lang] = fs;
    }

    /// <summary>A face's font file, or null with one warning when it cannot be read again.</summary>
    private byte[]? FaceData(FontFace face)
    {
        try { return face.Data; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.WarnOnce("text-reread:" + face.Path + "#" + face.Index, $"text: cannot read the font {face.Path} again: {ex.Message}; its letters are not drawn");
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var fs in byFaces.Values) fs.Dispose();
        shaper?.Dispose();
    }
}
