using System.Buffers.Binary;

namespace Hopscape.Engine.Audio;

/// <summary>
/// Reads RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and float of 32 or 64 bits, mono or
/// stereo (also in the extensible header), at any rate. Writes 16-bit PCM.
/// Files from the wild are often a little wrong: a RIFF size that does not match, chunks before
/// the format chunk, a data chunk cut short. Those are read as far as they go, with a warning;
/// only a file with no usable format or data is refused.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>Decodes a whole file image. Throws <see cref="AudioFormatException"/> when nothing usable is in it.</summary>
    public static AudioClip Read(ReadOnlySpan<byte> file, string name, Action<string>? warn = null)
    {
        if (file.Length < 12) throw new AudioFormatException($"too short for a WAV file ({file.Length} bytes)");
        if (!file[..4].SequenceEqual("RIFF"u8))
            throw new AudioFormatException(file[..4].SequenceEqual("RIFX"u8) ? "big-endian WAV (RIFX) is not supported" : "not a WAV file (no RIFF header)");
        if (!file.Slice(8, 4).SequenceEqual("WAVE"u8)) throw new AudioFormatException("RIFF file is not WAVE audio");

        int pos = 12;
        bool haveFormat = false;
        int formatTag = 0, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        int dataStart = -1, dataLength = 0;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            long available = file.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16) throw new AudioFormatException($"format chunk is too short ({Math.Min(size, available)} bytes)");
                var f = file.Slice(body, (int)Math.Min(size, available));
                formatTag = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(f[4..]));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (formatTag == FormatExtensible)
                {
                    // The real format is the first two bytes of the sub-format GUID.
                    if (f.Length < 26) throw new AudioFormatException("extensible format chunk is too short");
                    formatTag = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (dataStart < 0)
                {
                    dataStart = body;
                    if (size > available)
                    {
                        warn?.Invoke($"data chunk is cut short ({available} of {size} bytes); playing what is there");
                        size = available;
                    }
                    dataLength = (int)size;
                }
            }
            if (size > available) break;
            pos = body + (int)size + (int)(size & 1); // chunks are padded to an even length
        }

        if (!haveFormat) throw new AudioFormatException("no format chunk");
        if (dataStart < 0) throw new AudioFormatException("no data chunk");
        if (formatTag != FormatPcm && formatTag != FormatFloat)
            throw new AudioFormatException($"compressed WAV (format {formatTag}) is not supported; use PCM or OGG");
        if (channels is < 1 or > 2) throw new AudioFormatException($"{channels} channels; only mono and stereo are supported");
        if (rate is < 1000 or > 384000) throw new AudioFormatException($"implausible sample rate {rate} Hz");
        bool isFloat = formatTag == FormatFloat;
        if (isFloat ? bits is not (32 or 64) : bits is not (8 or 16 or 24 or 32))
            throw new AudioFormatException($"{bits}-bit {(isFloat ? "float" : "PCM")} samples are not supported");

        int bytesPerSample = bits / 8;
        int frameBytes = bytesPerSample * channels;
        if (blockAlign != frameBytes && blockAlign != 0)
            warn?.Invoke($"block align {blockAlign} does not match {channels} × {bits}-bit; using {frameBytes}");
        int frames = dataLength / frameBytes;
        if (dataLength % frameBytes != 0 && dataLength >= frameBytes)
            warn?.Invoke("data ends in the middle of a frame; the partial frame is dropped");

        var data = file.Slice(dataStart, frames * frameBytes);
        var samples = new float[frames * channels];
        for (int i = 0, o = 0; i < samples.Length; i++, o += bytesPerSample)
        {
            var s = data.Slice(o, bytesPerSample);
            samples[i] = (isFloat, bits) switch
            {
                (false, 8) => (s[0] - 128) / 128f,
                (false, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (false, 24) => ((s[0] << 8 | s[1] << 16 | s[2] << 24) >> 8) / 8388608f,
                (false, _) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (true, 32) => Sanitise(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => Sanitise((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }
        return new AudioClip(name, samples, channels, rate);
    }

    // A float file can carry NaN or wild values; keep them out of the mix.
    private static float Sanitise(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>Encodes interleaved float samples as 16-bit PCM WAV, clamping to full scale.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int rate)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), (uint)(rate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), (uint)dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), ToPcm16(samples[i]));
        return b;
    }

    /// <summary>Float to 16-bit on the same scale the reader uses, so reading and writing round-trip exactly.</summary>
    public static short ToPcm16(float v)
    {
        if (float.IsNaN(v)) return 0;
        float x = MathF.Round(v * 32768f);
        return x >= 32767f ? (short)32767 : x <= -32768f ? (short)-32768 : (short)x;
    }

    public static void Write(string path, AudioClip clip) => File.WriteAllBytes(path, Encode(clip.Samples, clip.Channels, clip.SampleRate));
}
