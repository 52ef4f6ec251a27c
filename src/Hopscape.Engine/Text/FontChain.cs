namespace Hopscape.Engine.Text;

/// <summary>What a font chain is made of: the faces found on the system, or none (the built-in fallback).</summary>
public sealed class FontChain
{
    public FontChain(Language language, IReadOnlyList<FontFace> faces)
    {
        Language = language;
        Faces = faces;
    }

    public Language Language { get; }
    /// <summary>In order of preference; empty when the system has none of the wished fonts.</summary>
    public IReadOnlyList<FontFace> Faces { get; }
    public bool UsesFallback => Faces.Count == 0;

    public bool Covers(int cp)
    {
        if (Faces.Count == 0) return BitmapFont.Builtin.CanDraw(cp);
        foreach (var f in Faces) if (f.Has(cp)) return true;
        return false;
    }

    public override string ToString() => Faces.Count == 0 ? "built-in pixel font" : string.Join(", ", Faces);
}
