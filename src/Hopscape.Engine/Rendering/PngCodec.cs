/*
 * Converts between PNG bytes and straight-alpha pixels on the CPU. Decoding checks the start of
 * the file, lets StbImageSharp unpack it and regroups the resulting bytes into colours for a new
 * image. Encoding writes the container itself: the signature, a header chunk, one compressed data
 * chunk and an end chunk, all through one helper that adds length and checksum. The only shared
 * state is a read-only checksum table built with the class.
 */
using System.IO.Compression;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Rendering;

/// <summary>
/// PNG to and from straight-alpha pixels on the CPU, so sprites load without a GPU and text sprites
/// can be exported for an artist to paint over.
/// </summary>
public static class PngCodec
{
    /// <summary>Decodes any PNG the usual tools write; throws <see cref="InvalidDataException"/> with the reason.</summary>
    public static PixelImage Decode(string name, byte[] bytes)
    {
        // The length test runs first, so empty or short input gets this error instead of an index
        // failure.
        if (bytes.Length < 8 || bytes[0] != 0x89 || bytes[1] != (byte)'P' || bytes[2] != (byte)'N' || bytes[3] != (byte)'G')
            throw new InvalidDataException("not a PNG file");
        StbImageSharp.ImageResult img;
        try { img = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception ex) { throw new InvalidDataException($"cannot decode PNG: {ex.Message}"); }
        var px = new Color[img.Width * img.Height];
        var d = img.Data;
        // Four components were requested, so the stride is 4 whatever colour type the file had:
        // pixel 2 reads bytes 8 to 11.
        for (int i = 0; i < px.Length; i++) px[i] = new Color(d[i * 4], d[i * 4 + 1], d[i * 4 + 2], d[i * 4 + 3]);
        return new PixelImage(name, img.Width, img.Height, px);
    }

    /// <summary>An 8-bit RGBA PNG of the pixels.</summary>
    public static byte[] Encode(int width, int height, Color[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size");
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)width);
        WriteBE(ihdr, 4, (uint)height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // Must be disposed before raw is read, because disposing flushes the last compressed
            // data and the zlib trailer; leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                var row = new byte[1 + width * 4];
                for (int y = 0; y < height; y++)
                {
                    // Each row starts with its filter type, 0 for unfiltered, so a row of 3 pixels
                    // takes 13 bytes.
                    row[0] = 0;
                    for (int x = 0; x < width; x++)
                    {
                        var c = pixels[y * width + x];
                        int o = 1 + x * 4;
                        row[o] = c.R; row[o + 1] = c.G; row[o + 2] = c.B; row[o + 3] = c.A;
                    }
                    z.Write(row);
                }
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBE(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length; the running value passes from one
        // call to the next and is inverted only at the end.
        uint crc = Crc(head.AsSpan(4, 4), 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        WriteBE(tail, 0, crc);
        s.Write(tail);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// High byte first, as PNG requires: 13 is stored as 0, 0, 0, 13.
    /// </summary>
    private static void WriteBE(byte[] b, int o, uint v)
    {
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }
}
