/*
 * Writes font files byte by byte, with just a cmap and a name table, so that tests can choose a
 * face's family and letters. Font and Collection both build the tables with Tables and lay them
 * out with WriteDirectory, which fills a directory and a separate data block at once. The caller
 * appends the data after the directories, so it must pass in the position where that data will
 * start.
 */
using System.Buffers.Binary;
using System.Text;

namespace Hopscape.Engine.Tests.Text;

/// <summary>Builds minimal font files (a name and a character map, no outlines) for the font-finding tests.</summary>
internal static class TinyFont
{
    public static byte[] Font(string family, IEnumerable<int> codepoints)
    {
        var tables = Tables(family, codepoints);
        var outp = new List<byte>();
        var data = new List<byte>();
        // The directory takes 12 bytes plus 16 per table, so with two tables the data starts at
        // byte 44.
        WriteDirectory(outp, tables, 12 + 16 * tables.Count, data);
        outp.AddRange(data);
        return outp.ToArray();
    }

    /// <summary>A .ttc collection of several faces.</summary>
    public static byte[] Collection(params (string Family, IEnumerable<int> Codepoints)[] faces)
    {
        var header = 12 + 4 * faces.Length;
        var dirs = faces.Select(f => Tables(f.Family, f.Codepoints)).ToArray();
        int dirSize(SortedDictionary<string, byte[]> t) => 12 + 16 * t.Count;
        int pos = header;
        var dirOffsets = new int[faces.Length];
        // The header lists the directory offsets, so they are worked out before anything is
        // written. With two faces the header is 20 bytes, the directories start at 20 and 64, and
        // the tables at 108.
        for (int i = 0; i < faces.Length; i++) { dirOffsets[i] = pos; pos += dirSize(dirs[i]); }
        var outp = new List<byte>();
        outp.AddRange(Encoding.ASCII.GetBytes("ttcf"));
        U32(outp, 0x00010000);
        U32(outp, (uint)faces.Length);
        foreach (var o in dirOffsets) U32(outp, (uint)o);
        // Directories first, then every face's tables after them.
        var tableStart = pos;
        var dataBlocks = new List<byte>();
        for (int i = 0; i < faces.Length; i++)
        {
            var dir = new List<byte>();
            WriteDirectory(dir, dirs[i], tableStart + dataBlocks.Count, dataBlocks);
            outp.AddRange(dir);
        }
        outp.AddRange(dataBlocks);
        return outp.ToArray();
    }

    /// <summary>
    /// Ordinal sorting keeps the tags in the ascending order a font directory requires. Code points
    /// above U+FFFF are dropped because this cmap format holds 16-bit values, and the rest are
    /// sorted and made distinct because its segments must ascend.
    /// </summary>
    private static SortedDictionary<string, byte[]> Tables(string family, IEnumerable<int> codepoints) => new(StringComparer.Ordinal)
    {
        ["cmap"] = Cmap(codepoints.Where(c => c < 0x10000).Distinct().OrderBy(c => c).ToArray()),
        ["name"] = Name(family),
    };

    private static void WriteDirectory(List<byte> dir, SortedDictionary<string, byte[]> tables, int dataStart, List<byte> data)
    {
        U32(dir, 0x00010000);
        U16(dir, tables.Count);
        U16(dir, 0); U16(dir, 0); U16(dir, 0);
        int first = data.Count;
        foreach (var (tag, bytes) in tables)
        {
            dir.AddRange(Encoding.ASCII.GetBytes(tag));
            U32(dir, 0);
            // Collection passes a block that already holds earlier faces' tables; subtracting
            // first keeps those bytes from being counted twice, as dataStart includes them.
            U32(dir, (uint)(dataStart + data.Count - first));
            // The length is the table's own, without the zeros added below to bring the next table
            // to a multiple of four.
            U32(dir, (uint)bytes.Length);
            data.AddRange(bytes);
            while (data.Count % 4 != 0) data.Add(0);
        }
    }

    /// <summary>
    /// Makes one segment per code point, plus the closing 0xFFFF segment that the format demands.
    /// </summary>
    private static byte[] Cmap(int[] cps)
    {
        var sub = new List<byte>();
        int segs = cps.Length + 1;
        U16(sub, 4); U16(sub, 0); U16(sub, 0);
        U16(sub, segs * 2); U16(sub, 0); U16(sub, 0); U16(sub, 0);
        foreach (var c in cps) U16(sub, c);
        U16(sub, 0xFFFF);
        U16(sub, 0);
        foreach (var c in cps) U16(sub, c);
        U16(sub, 0xFFFF);
        // The delta is added to the code modulo 65536 and gives glyph i + 1. For a first code of
        // 0x20 it is 0xFFE1, and 0x20 + 0xFFE1 wraps to 1.
        for (int i = 0; i < cps.Length; i++) U16(sub, (i + 1 - cps[i]) & 0xFFFF);
        // For the closing segment, 0xFFFF + 1 wraps to glyph 0, the missing glyph.
        U16(sub, 1);
        for (int i = 0; i < segs; i++) U16(sub, 0);
        var len = sub.Count;
        BinaryPrimitives.WriteUInt16BigEndian(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sub).Slice(2, 2), (ushort)len);
        var t = new List<byte>();
        U16(t, 0); U16(t, 1);
        U16(t, 3); U16(t, 1); U32(t, 12);
        t.AddRange(sub);
        return t.ToArray();
    }

    private static byte[] Name(string family)
    {
        var s = Encoding.BigEndianUnicode.GetBytes(family);
        var t = new List<byte>();
        // The text starts at byte 18, after a 6-byte header and one 12-byte record.
        U16(t, 0); U16(t, 1); U16(t, 6 + 12);
        U16(t, 3); U16(t, 1); U16(t, 0x409); U16(t, 1); U16(t, s.Length); U16(t, 0);
        t.AddRange(s);
        return t.ToArray();
    }

    /// <summary>
    /// Font files are big-endian, so the high byte goes first: 0x409 becomes 04 09.
    /// </summary>
    private static void U16(List<byte> b, int v) { b.Add((byte)(v >> 8)); b.Add((byte)v); }
    private static void U32(List<byte> b, uint v) { b.Add((byte)(v >> 24)); b.Add((byte)(v >> 16)); b.Add((byte)(v >> 8)); b.Add((byte)v); }

    /// <summary>
    /// Both ends are included: 0x20 to 0x7E gives 95 values.
    /// </summary>
    public static IEnumerable<int> Range(int from, int to) => Enumerable.Range(from, to - from + 1);
}
