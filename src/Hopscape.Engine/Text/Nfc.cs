using System.Text;

namespace Hopscape.Engine.Text;

/// <summary>
/// Unicode normalisation to NFC (composed form) and NFD, with our own tables: the runtime runs with
/// invariant globalisation, where <see cref="string.Normalize()"/> leaves text as it is. Texts from
/// content may arrive decomposed (a Vietnamese line typed on one system, pasted from another); fonts
/// have the composed letters, so every text is composed before it is measured or drawn.
/// </summary>
public static class Nfc
{
    private const int SBase = 0xAC00, LBase = 0x1100, VBase = 0x1161, TBase = 0x11A7;
    private const int LCount = 19, VCount = 21, TCount = 28, NCount = VCount * TCount, SCount = LCount * NCount;

    private static readonly Dictionary<int, int[]> Decomp = new();
    private static readonly Dictionary<int, byte> Ccc = new();
    private static readonly Dictionary<long, int> Comp = new();

    static Nfc()
    {
        var d = UnicodeTables.Decompositions;
        for (int i = 0; i < d.Length;)
        {
            int cp = d[i], n = d[i + 1];
            Decomp[cp] = d.AsSpan(i + 2, n).ToArray();
            i += 2 + n;
        }
        var c = UnicodeTables.CombiningClasses;
        for (int i = 0; i < c.Length; i += 2) Ccc[c[i]] = (byte)c[i + 1];
        var p = UnicodeTables.Compositions;
        for (int i = 0; i < p.Length; i += 3) Comp[Key(p[i], p[i + 1])] = p[i + 2];
    }

    private static long Key(int a, int b) => ((long)a << 21) | (uint)b;

    public static int CombiningClass(int cp) => Ccc.TryGetValue(cp, out var c) ? c : 0;

    /// <summary>True when the text is plain ASCII or already composed (cheap check first).</summary>
    public static bool IsAscii(string s)
    {
        foreach (char ch in s) if (ch > 0x7F) return false;
        return true;
    }

    public static string Normalize(string? s)
    {
        if (string.IsNullOrEmpty(s)) return s ?? "";
        if (IsAscii(s)) return s;
        var cps = Decompose(s);
        Compose(cps);
        var result = ToString(cps);
        return result == s ? s : result;
    }

    public static string Decomposed(string s)
    {
        if (IsAscii(s)) return s;
        return ToString(Decompose(s));
    }

    private static List<int> Decompose(string s)
    {
        var outp = new List<int>(s.Length + 8);
        for (int i = 0; i < s.Length; i++)
        {
            int cp = s[i];
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { cp = char.ConvertToUtf32(s[i], s[i + 1]); i++; }
            DecomposeInto(cp, outp);
        }
        // Canonical ordering: a stable sort of each run of combining marks by class.
        for (int i = 1; i < outp.Count; i++)
        {
            int cc = CombiningClass(outp[i]);
            if (cc == 0) continue;
            int j = i;
            while (j > 0 && CombiningClass(outp[j - 1]) > cc) { (outp[j - 1], outp[j]) = (outp[j], outp[j - 1]); j--; }
        }
        return outp;
    }

    private static void DecomposeInto(int cp, List<int> outp)
    {
        if (cp >= SBase && cp < SBase + SCount)
        {
            int s = cp - SBase;
            outp.Add(LBase + s / NCount);
            outp.Add(VBase + s % NCount / TCount);
            if (s % TCount != 0) outp.Add(TBase + s % TCount);
            return;
        }
        if (Decomp.TryGetValue(cp, out var parts))
        {
            foreach (var p in parts) DecomposeInto(p, outp);
            return;
        }
        outp.Add(cp);
    }

    private static void Compose(List<int> cps)
    {
        if (cps.Count == 0) return;
        int starter = 0;
        int lastClass = CombiningClass(cps[0]);
        if (lastClass != 0) lastClass = 256; // text starting with a mark: nothing to compose with
        int write = 1;
        for (int read = 1; read < cps.Count; read++)
        {
            int ch = cps[read];
            int cc = CombiningClass(ch);
            int composite = ComposePair(cps[starter], ch);
            if (composite >= 0 && (lastClass < cc || lastClass == 0))
            {
                cps[starter] = composite;
                continue;
            }
            if (cc == 0) starter = write;
            lastClass = cc;
            cps[write++] = ch;
        }
        cps.RemoveRange(write, cps.Count - write);
    }

    private static int ComposePair(int a, int b)
    {
        if (a >= LBase && a < LBase + LCount && b >= VBase && b < VBase + VCount)
            return SBase + ((a - LBase) * VCount + (b - VBase)) * TCount;
        if (a >= SBase && a < SBase + SCount && (a - SBase) % TCount == 0 && b > TBase && b < TBase + TCount)
            return a + (b - TBase);
        return Comp.TryGetValue(Key(a, b), out var c) ? c : -1;
    }

    private static string ToString(List<int> cps)
    {
        var sb = new StringBuilder(cps.Count);
        foreach (var cp in cps) sb.Append(char.ConvertFromUtf32(cp));
        return sb.ToString();
    }
}
