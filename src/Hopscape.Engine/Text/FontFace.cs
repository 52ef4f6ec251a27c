using System.Buffers.Binary;
using System.Text;

namespace Hopscape.Engine.Text;

/// <summary>
/// One face of a TrueType/OpenType file read without a GPU: its family name and which code points it
/// has (from the cmap), and the bytes of a standalone font for the rasteriser. A face of a .ttc
/// collection is cut out into a file of its own, because the rasteriser reads only the first face.
/// </summary>
public sealed class FontFace
{
    private readonly HashSet<int> codepoints;
    private byte[]? data;

    private FontFace(string path, int index, string family, byte[] data, HashSet<int> codepoints)
    {
        Path = path;
        Index = index;
        Family = family;
        this.data = data;
        this.codepoints = codepoints;
    }

    public string Path { get; }
    public int Index { get; }
    public string Family { get; }
    /// <summary>
    /// A standalone single-face font file; read from <see cref="Path"/> again when it was let go.
    /// Throws <see cref="IOException"/> or <see cref="InvalidDataException"/> when that file is gone or is no longer this face.
    /// </summary>
    public byte[] Data
    {
        get
        {
            var d = data ??= Reread();
            handedOut = true;
            return d;
        }
    }

    private bool handedOut;

    /// <summary>False while the font's bytes are let go (only its name and letters are known).</summary>
    public bool HoldsData => data is not null;

    /// <summary>
    /// Lets the bytes go until something draws with the face: knowing which letters a face has takes
    /// only its character map, and a chain is looked at for every text, drawn in it or not. Once
    /// <see cref="Data"/> has been handed out they stay: a rasteriser holds them anyway, and a second
    /// read would be a second copy.
    /// </summary>
    public void ReleaseData()
    {
        if (!handedOut) data = null;
    }

    private byte[] Reread()
    {
        var again = Load(Path, File.ReadAllBytes(Path), Index, null)!;
        if (again.Family != Family || again.codepoints.Count != codepoints.Count)
            throw new InvalidDataException($"it is no longer the face {Family} it was when the game started");
        return again.data!;
    }
    public int GlyphCount => codepoints.Count;

    public bool Has(int codepoint) => codepoints.Contains(codepoint);

    public override string ToString() => Index == 0 ? $"{Family} ({System.IO.Path.GetFileName(Path)})" : $"{Family} ({System.IO.Path.GetFileName(Path)}#{Index})";

    /// <summary>Number of faces in a file: 1 for a plain font, n for a collection.</summary>
    public static int FaceCount(byte[] file)
    {
        if (file.Length >= 12 && Tag(file, 0) == "ttcf") return (int)U32(file, 8);
        return 1;
    }

    /// <summary>Reads face <paramref name="index"/> of a font file; throws <see cref="InvalidDataException"/> on a malformed file.</summary>
    public static FontFace Load(string path, byte[] file, int index = 0) => Load(path, file, index, null)!;

    /// <summary>As <see cref="Load(string, byte[], int)"/>, but null (and cheap) when the family name lacks <paramref name="familyWord"/>.</summary>
    public static FontFace? Load(string path, byte[] file, int index, string? familyWord)
    {
        try
        {
            int offset = 0;
            bool collection = file.Length >= 12 && Tag(file, 0) == "ttcf";
            if (collection)
            {
                int n = (int)U32(file, 8);
                if (index < 0 || index >= n) throw new InvalidDataException($"face {index} is not in the collection of {n}");
                offset = (int)U32(file, 12 + 4 * index);
            }
            else if (index != 0) throw new InvalidDataException($"face {index} asked of a file with one face");
            var tables = ReadDirectory(file, offset);
            string family = tables.TryGetValue("name", out var nameT) ? ReadFamily(file, nameT.Offset, nameT.Length) : System.IO.Path.GetFileNameWithoutExtension(path);
            if (familyWord is not null && !family.Contains(familyWord, StringComparison.OrdinalIgnoreCase)) return null;
            if (!tables.TryGetValue("cmap", out var cmapT)) throw new InvalidDataException("no character map (cmap table)");
            var cps = ReadCmap(file, cmapT.Offset, cmapT.Length);
            byte[] data = collection ? Standalone(file, offset, tables) : file;
            return new FontFace(path, index, family, data, cps);
        }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentOutOfRangeException or ArgumentException)
        {
            throw new InvalidDataException("truncated or malformed font data", ex);
        }
    }

    private readonly record struct TableEntry(uint Checksum, int Offset, int Length);

    private static Dictionary<string, TableEntry> ReadDirectory(byte[] f, int offset)
    {
        uint version = U32(f, offset);
        if (version != 0x00010000 && Tag(f, offset) != "OTTO" && Tag(f, offset) != "true")
            throw new InvalidDataException("not a TrueType or OpenType font");
        int numTables = U16(f, offset + 4);
        var tables = new Dictionary<string, TableEntry>(StringComparer.Ordinal);
        for (int i = 0; i < numTables; i++)
        {
            int rec = offset + 12 + 16 * i;
            var e = new TableEntry(U32(f, rec + 4), (int)U32(f, rec + 8), (int)U32(f, rec + 12));
            if (e.Offset < 0 || e.Length < 0 || (long)e.Offset + e.Length > f.Length) throw new InvalidDataException($"table '{Tag(f, rec)}' lies outside the file");
            tables[Tag(f, rec)] = e;
        }
        return tables;
    }

    // A single-face sfnt: the same table directory, each table copied after it on 4-byte bounds.
    private static byte[] Standalone(byte[] f, int offset, Dictionary<string, TableEntry> tables)
    {
        int numTables = U16(f, offset + 4);
        int dirSize = 12 + 16 * numTables;
        long total = dirSize;
        foreach (var t in tables.Values) total += (t.Length + 3) & ~3;
        var outp = new byte[total];
        Array.Copy(f, offset, outp, 0, 12);
        int pos = dirSize;
        int i = 0;
        foreach (var (tag, t) in tables.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            int rec = 12 + 16 * i++;
            Encoding.ASCII.GetBytes(tag, 0, 4, outp, rec);
            BinaryPrimitives.WriteUInt32BigEndian(outp.AsSpan(rec + 4), t.Checksum);
            BinaryPrimitives.WriteUInt32BigEndian(outp.AsSpan(rec + 8), (uint)pos);
            BinaryPrimitives.WriteUInt32BigEndian(outp.AsSpan(rec + 12), (uint)t.Length);
            Array.Copy(f, t.Offset, outp, pos, t.Length);
            pos += (t.Length + 3) & ~3;
        }
        return outp;
    }

    private static string ReadFamily(byte[] f, int offset, int length)
    {
        int count = U16(f, offset + 2), strings = offset + U16(f, offset + 4);
        string? best = null;
        int bestRank = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            int rec = offset + 6 + 12 * i;
            int platform = U16(f, rec), encoding = U16(f, rec + 2), lang = U16(f, rec + 4), nameId = U16(f, rec + 6);
            int len = U16(f, rec + 8), off = U16(f, rec + 10);
            if (nameId != 1 && nameId != 16) continue;
            if (strings + off + len > offset + length) continue;
            // Prefer the typographic family (16) in English from the Windows platform.
            int rank = (nameId == 16 ? 0 : 10) + (platform == 3 && lang == 0x409 ? 0 : platform == 3 ? 1 : platform == 1 ? 2 : 5);
            if (rank >= bestRank) continue;
            string? s = platform == 3 || platform == 0 ? Encoding.BigEndianUnicode.GetString(f, strings + off, len)
                : platform == 1 && encoding == 0 ? Encoding.Latin1.GetString(f, strings + off, len) : null;
            if (s is null) continue;
            best = s;
            bestRank = rank;
        }
        return best ?? "unnamed";
    }

    private static HashSet<int> ReadCmap(byte[] f, int offset, int length)
    {
        int n = U16(f, offset + 2);
        int best = -1, bestRank = int.MaxValue;
        for (int i = 0; i < n; i++)
        {
            int rec = offset + 4 + 8 * i;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            int sub = offset + (int)U32(f, rec + 4);
            if (sub + 2 > offset + length) continue;
            int format = U16(f, sub);
            int rank = format == 12 && (platform == 3 && encoding == 10 || platform == 0) ? 0
                : format == 4 && (platform == 3 && encoding == 1 || platform == 0) ? 1 : int.MaxValue;
            if (rank < bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map");
        var cps = new HashSet<int>();
        int fmt = U16(f, best);
        if (fmt == 4)
        {
            int segX2 = U16(f, best + 6);
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s);
                int delta = (short)U16(f, deltas + 2 * s), rangeOff = U16(f, ranges + 2 * s);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (rangeOff == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        int at = ranges + 2 * s + rangeOff + 2 * (c - start);
                        glyph = U16(f, at);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) cps.Add(c);
                }
            }
        }
        else
        {
            int groups = (int)U32(f, best + 12);
            for (int g = 0; g < groups; g++)
            {
                int rec = best + 16 + 12 * g;
                int start = (int)U32(f, rec), end = (int)U32(f, rec + 4);
                uint startGlyph = U32(f, rec + 8);
                if (end > 0x10FFFF || end < start) continue;
                for (int c = start; c <= end; c++)
                    if (startGlyph + (uint)(c - start) != 0) cps.Add(c);
            }
        }
        return cps;
    }

    private static string Tag(byte[] f, int at) => Encoding.ASCII.GetString(f, at, 4);
    private static int U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at, 2));
    private static uint U32(byte[] f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at, 4));
}
