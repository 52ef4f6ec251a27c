/*
 * Checks reading and writing of WAV data, and loading of WAV and Ogg files through AudioClips. WAV
 * inputs are mostly built in memory with the Riff, Fmt and Chunk helpers, then passed to
 * WavFile.Read, which returns a clip, reports tolerable damage through a callback or throws
 * AudioFormatException. AudioClips.LoadFile turns such a failure into one log entry and a silent
 * clip. Samples are expected as interleaved floats from -1 to 1.
 */
using System.Buffers.Binary;
using Hopscape.Engine.Audio;
using static Hopscape.Engine.Tests.Audio.AudioTestKit;

namespace Hopscape.Engine.Tests.Audio;

public class WavFileTests
{
    public static TheoryData<string, byte[], int, int, float[]> Formats()
    {
        var d = new TheoryData<string, byte[], int, int, float[]>();
        // 8-bit WAV is unsigned with silence at 128, so a byte b becomes (b - 128) / 128: 255
        // gives 127/128, 0 gives -1 and 192 gives 0.5.
        d.Add("8-bit mono 8 kHz", Riff(Fmt(1, 1, 8000, 8), Chunk("data", new byte[] { 128, 255, 0, 192 })), 1, 8000,
            new[] { 0f, 127 / 128f, -1f, 0.5f });
        // Four 16-bit samples, or two stereo frames, shared by several rows. Division by 32768
        // makes 16384 into 0.5 and -32768 into exactly -1, while 32767 stays just below 1.
        var pcm16 = new byte[8];
        BinaryPrimitives.WriteInt16LittleEndian(pcm16, 16384);
        BinaryPrimitives.WriteInt16LittleEndian(pcm16.AsSpan(2), -32768);
        BinaryPrimitives.WriteInt16LittleEndian(pcm16.AsSpan(4), 32767);
        BinaryPrimitives.WriteInt16LittleEndian(pcm16.AsSpan(6), 0);
        d.Add("16-bit stereo 48 kHz", Riff(Fmt(1, 2, 48000, 16), Chunk("data", pcm16)), 2, 48000,
            new[] { 0.5f, -1f, 32767 / 32768f, 0f });
        // Chunks a file may carry before the format, with an odd length that needs padding.
        d.Add("16-bit with odd LIST chunk first", Riff(Chunk("LIST", new byte[] { 1, 2, 3 }), Fmt(1, 2, 22050, 16), Chunk("data", pcm16)), 2, 22050,
            new[] { 0.5f, -1f, 32767 / 32768f, 0f });
        // Three bytes a sample, lowest first: 0x400000 / 0x800000 is 0.5, and 0xC00000 has its
        // sign bit set, giving -0.5.
        d.Add("24-bit mono", Riff(Fmt(1, 1, 44100, 24), Chunk("data", new byte[] { 0, 0, 0x40, 0, 0, 0xC0 })), 1, 44100,
            new[] { 0.5f, -0.5f });
        // NaN must be replaced by 0 on reading, without a warning, since the test below expects
        // none.
        var f32 = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(f32, 0.25f);
        BinaryPrimitives.WriteSingleLittleEndian(f32.AsSpan(4), float.NaN);
        d.Add("32-bit float, NaN silenced", Riff(Fmt(3, 1, 44100, 32), Chunk("data", f32)), 1, 44100, new[] { 0.25f, 0f });
        // 0xFFFE marks the extensible layout, where the real sample format is given later in the
        // format chunk.
        d.Add("extensible 16-bit", Riff(Fmt(0xFFFE, 2, 32000, 16), Chunk("data", pcm16)), 2, 32000,
            new[] { 0.5f, -1f, 32767 / 32768f, 0f });
        return d;
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void Reads_pcm_and_float_layouts(string label, byte[] file, int channels, int rate, float[] expected)
    {
        var warnings = new List<string>();
        var clip = WavFile.Read(file, label, warnings.Add);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(expected.Length, clip.Samples.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], clip.Samples[i], 5);
        Assert.Empty(warnings);
    }

    [Fact]
    public void Encode_then_read_gives_the_samples_back_to_16_bit_precision()
    {
        // The 0.8 peak stays away from full scale, so clipping cannot add to the rounding error
        // measured below.
        var samples = Enumerable.Range(0, 2000).Select(i => MathF.Sin(i * 0.05f) * 0.8f).ToArray();
        var clip = WavFile.Read(WavFile.Encode(samples, 2, 22050), "round trip");
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        // 2000 interleaved samples over two channels make 1000 frames.
        Assert.Equal(1000, clip.Frames);
        // Half a step is the largest error rounding to the nearest 16-bit value can cause;
        // truncating would exceed it.
        for (int i = 0; i < samples.Length; i++) Assert.InRange(Math.Abs(samples[i] - clip.Samples[i]), 0f, 0.5f / 32768f);
        // Read back and written again, 16-bit files stay bit for bit the same.
        var again = WavFile.Encode(clip.Samples, 2, 22050);
        Assert.Equal(WavFile.Encode(samples, 2, 22050), again);
    }

    /// <summary>
    /// Rows of a label, the file's bytes and a fragment of the expected message. Apart from the
    /// first few, each spoils one thing in an otherwise well-formed file, so the message can be
    /// tied to that fault.
    /// </summary>
    public static TheoryData<string, byte[], string> Malformed()
    {
        var data = Chunk("data", new byte[] { 0, 0, 0, 0 });
        var fmt = Fmt(1, 1, 44100, 16);
        // A valid file for rows to spoil. Its first 24 bytes are the 12-byte RIFF header, the
        // 8-byte chunk header and just 4 bytes of format, too few to describe the audio.
        var full = Riff(fmt, data);
        return new TheoryData<string, byte[], string>
        {
            { "empty", Array.Empty<byte>(), "too short" },
            { "text", "hello, this is not audio"u8.ToArray(), "no RIFF header" },
            { "big-endian", "RIFX"u8.ToArray().Concat(full.Skip(4)).ToArray(), "RIFX" },
            { "RIFF of another kind", "RIFF\0\0\0\0AVI "u8.ToArray(), "not WAVE" },
            { "no format chunk", Riff(data), "no format chunk" },
            { "no data chunk", Riff(fmt), "no data chunk" },
            { "header cut inside the format", full[..24], "format chunk is too short" },
            { "compressed", Riff(Fmt(2, 1, 44100, 4), data), "compressed WAV (format 2)" },
            { "six channels", Riff(Fmt(1, 6, 44100, 16), data), "6 channels" },
            { "12-bit", Riff(Fmt(1, 1, 44100, 12), data), "12-bit PCM" },
            { "rate zero", Riff(Fmt(1, 1, 0, 16), data), "sample rate 0" },
        };
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_file_gives_one_line_naming_it_and_a_silent_clip(string label, byte[] file, string problem)
    {
        var dir = TempDir();
        var path = Path.Combine(dir, "broken.wav");
        File.WriteAllBytes(path, file);
        var log = new Logger(writeToStderr: false);

        var clip = AudioClips.LoadFile(path, log, "sounds/broken.wav");

        // The label is the failure message, so a failing row can be told from the others.
        Assert.True(clip.IsFallback, label);
        Assert.Equal(0, clip.Frames);
        var line = Assert.Single(log.Recent);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("sounds/broken.wav", line.Message);
        Assert.Contains(problem, line.Message);
    }

    [Fact]
    public void A_data_chunk_cut_short_plays_what_is_there_with_one_warning()
    {
        var pcm = new byte[400]; // 100 stereo 16-bit frames
        for (int i = 0; i < 200; i++) BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2), 8192);
        var file = Riff(Fmt(1, 2, 44100, 16), Chunk("data", pcm));
        var cut = file[..(file.Length - 101)]; // loses 25 frames and leaves a partial one
        var warnings = new List<string>();

        var clip = WavFile.Read(cut, "cut", warnings.Add);

        // The cut leaves 299 of the 400 data bytes. At 4 bytes a frame that is 74 whole frames,
        // and the 3 bytes left over are dropped.
        Assert.Equal(74, clip.Frames);
        // 8192 / 32768 is exactly 0.25, so any sample built from stray or missing bytes would
        // show.
        Assert.All(clip.Samples, s => Assert.Equal(0.25f, s));
        Assert.Contains(warnings, w => w.Contains("cut short"));
    }

    [Fact]
    public void Random_bytes_and_every_truncation_never_escape_as_anything_but_a_format_error()
    {
        // A fixed seed keeps the cases the same from run to run, so a failure can be repeated.
        var rng = new Random(1234);
        var valid = Riff(Chunk("LIST", new byte[] { 9 }), Fmt(1, 2, 44100, 16), Chunk("data", new byte[64]));
        var cases = new List<byte[]>();
        // Runs from the empty file up to and including the complete one.
        for (int cut = 0; cut <= valid.Length; cut++) cases.Add(valid[..cut]);
        for (int i = 0; i < 300; i++)
        {
            var b = (byte[])valid.Clone();
            // Flip a few bytes, often in the header where sizes live.
            for (int k = 0; k < 3; k++) b[rng.Next(Math.Min(b.Length, 48))] = (byte)rng.Next(256);
            cases.Add(b);
            var noise = new byte[rng.Next(0, 80)];
            rng.NextBytes(noise);
            // The RIFF tag in front gets the noise past the first signature check and into the
            // chunk parsing.
            cases.Add("RIFF"u8.ToArray().Concat(noise).ToArray());
        }
        foreach (var c in cases)
        {
            // Either outcome is accepted: a clip with whole frames and samples in range, or a
            // format error. Any other exception, such as an index out of range, leaves the loop
            // and fails the test.
            try
            {
                var clip = WavFile.Read(c, "fuzz");
                Assert.True(clip.Samples.Length % clip.Channels == 0);
                Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
            }
            catch (AudioFormatException) { }
        }
    }

    [Fact]
    public void Ogg_vorbis_decodes_with_its_own_rate_and_channels()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone-stereo-22k.ogg");
        var log = new Logger(writeToStderr: false);

        var clip = AudioClips.LoadFile(path, log);

        Assert.Empty(log.Recent);
        // No name was passed to LoadFile, so the clip takes the file's name without its extension.
        Assert.Equal("tone-stereo-22k", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        // Vorbis is lossy, so length and peak are held to ranges, not exact values.
        Assert.InRange(clip.Length, 0.24f, 0.26f);
        Assert.InRange(clip.Peak(), 0.45f, 0.56f);
    }

    [Fact]
    public void A_damaged_ogg_is_one_line_and_silence()
    {
        var good = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone-stereo-22k.ogg"));
        var dir = TempDir();
        var path = Path.Combine(dir, "bad.ogg");
        // Forty bytes end inside the first Vorbis header, so the file starts like Ogg but cannot
        // be decoded.
        File.WriteAllBytes(path, good[..40]);
        var log = new Logger(writeToStderr: false);

        var clip = AudioClips.LoadFile(path, log, "music/bad.ogg");

        Assert.Equal(0, clip.Frames);
        var line = Assert.Single(log.Recent);
        Assert.Contains("music/bad.ogg", line.Message);
    }
}
