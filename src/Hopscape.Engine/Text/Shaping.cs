using System.Text;

namespace Hopscape.Engine.Text;

/// <summary>
/// What a text goes through before it is measured or drawn when it is not shaped by
/// <see cref="OpenTypeShaper"/> (no Devanagari font, or HarfBuzz missing): NFC composition, then the
/// little Devanagari reordering a code-point rasteriser needs. The short-i sign (ि), stored after its
/// consonant cluster but written before it, is moved in front of the cluster. Conjuncts and the reph
/// are not formed on this path: a cluster with a virama shows the virama.
/// </summary>
public static class Shaping
{
    private const char ShortI = '\u093F', Nukta = '\u093C', Virama = '\u094D';

    public static string Prepare(string? text)
    {
        var s = Nfc.Normalize(text);
        return s.IndexOf(ShortI) >= 0 ? ReorderDevanagari(s) : s;
    }

    public static bool IsDevanagariConsonant(char c) => c is >= '\u0915' and <= '\u0939' || c is >= '\u0958' and <= '\u095F' || c is >= '\u0978' and <= '\u097F';

    /// <summary>Moves each short-i sign before the consonant cluster it follows.</summary>
    public static string ReorderDevanagari(string s)
    {
        var sb = new StringBuilder(s);
        for (int i = 0; i < sb.Length; i++)
        {
            if (sb[i] != ShortI) continue;
            int start = ClusterStart(sb, i);
            if (start == i) continue; // no consonant before it: leave it where it is
            sb.Remove(i, 1);
            sb.Insert(start, ShortI);
        }
        return sb.ToString();
    }

    // Walks back over consonant (+ nukta) (+ virama consonant (+ nukta))*.
    private static int ClusterStart(StringBuilder sb, int signAt)
    {
        int j = signAt - 1;
        if (j >= 0 && sb[j] == Nukta) j--;
        if (j < 0 || !IsDevanagariConsonant(sb[j])) return signAt;
        int start = j;
        while (start - 2 >= 0 && sb[start - 1] == Virama)
        {
            int k = start - 2;
            if (sb[k] == Nukta) k--;
            if (k < 0 || !IsDevanagariConsonant(sb[k])) break;
            start = k;
        }
        return start;
    }
}
