/*
 * Builds the inputs of the audio tests and reads back what the mixer makes of them. A test takes a
 * runtime from Host or ManualHost, puts an AudioSource in its scene with Source, then pulls
 * samples with Render or Settled, each call moving playback on. The WAV helpers nest: Fmt wraps
 * its fields with Chunk, and Riff joins finished chunks into one image in memory.
 */
using System.Buffers.Binary;
using Hopscape.Engine.Audio;
using Hopscape.Engine.Hosting;

namespace Hopscape.Engine.Tests.Audio;

/// <summary>Fixtures for the audio tests: hand-built WAV images, constant clips and a headless runtime that mixes on request.</summary>
internal static class AudioTestKit
{
    /// <summary>
    /// Callback errors are rethrown so that a failing component fails the test, and messages stay
    /// off stderr for the test to read from log.
    /// </summary>
    public static HeadlessHost Host(out Logger log)
    {
        log = new Logger(writeToStderr: false);
        return new HeadlessHost(new RuntimeOptions { RethrowCallbackErrors = true, Logger = log });
    }

    /// <summary>A host whose audio only advances when the test renders it.</summary>
    public static HeadlessHost ManualHost(out AudioSystem audio, out Logger log)
    {
        var host = Host(out log);
        audio = AudioSystem.For(host.Runtime);
        // Without this, frames run by the host would use up clip frames between two renders.
        audio.AdvanceWithoutDevice = false;
        return host;
    }

    /// <summary>A clip that holds one level: the mix then shows gains directly.</summary>
    public static AudioClip Constant(float level, int frames, string name = "dc") =>
        new(name, Enumerable.Repeat(level, frames).ToArray(), 1, AudioMixer.SampleRate);

    public static AudioSource Source(Scene scene, string name = "source", bool playOnEnable = false)
    {
        var go = new GameObject(name);
        var s = go.AddComponent<AudioSource>();
        // Set before the object joins the scene, so the setting is in place should joining enable
        // the source.
        s.PlayOnEnable = playOnEnable;
        scene.Add(go);
        return s;
    }

    public static float[] Render(AudioSystem audio, int frames)
    {
        var b = new float[frames * 2];
        audio.Mixer.Render(b);
        return b;
    }

    /// <summary>Mean of the left channel over frames [from, to).</summary>
    public static float MeanLeft(float[] stereo, int from, int to)
    {
        // Needs to > from: an empty range would divide 0 by 0 and return NaN.
        double sum = 0;
        for (int i = from; i < to; i++) sum += stereo[i * 2];
        return (float)(sum / (to - from));
    }

    /// <summary>Level a steady block settles to (skips the gain glide at its start).</summary>
    public static float Settled(AudioSystem audio)
    {
        // Costs 1024 frames of playback, of which only the last 512 are averaged.
        var b = Render(audio, 1024);
        return MeanLeft(b, 512, 1024);
    }

    // --- WAV images --------------------------------------------------------------------------

    public static byte[] Chunk(string id, byte[] body)
    {
        // Chunks are padded to an even length, but the size field keeps the true one: a 3-byte
        // body gives 12 bytes with size 3.
        var b = new byte[8 + body.Length + (body.Length & 1)];
        System.Text.Encoding.ASCII.GetBytes(id).CopyTo(b, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)body.Length);
        body.CopyTo(b, 8);
        return b;
    }

    public static byte[] Fmt(int format, int channels, int rate, int bits, byte[]? extensibleSubFormat = null)
    {
        // 0xFFFE marks the extensible format, whose body is 40 bytes instead of 16.
        int size = format == 0xFFFE ? 40 : 16;
        var f = new byte[size];
        BinaryPrimitives.WriteUInt16LittleEndian(f, (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(4), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(8), (uint)(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(14), (ushort)bits);
        if (format == 0xFFFE)
        {
            // 22 is the number of extension bytes after this field (40 - 18). The sub-format
            // starts at byte 24, and its default 1, 0 means PCM.
            BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(18), (ushort)bits);
            (extensibleSubFormat ?? new byte[] { 1, 0 }).CopyTo(f, 24);
        }
        return Chunk("fmt ", f);
    }

    public static byte[] Riff(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        var b = new byte[12 + body.Length];
        "RIFF"u8.CopyTo(b);
        // Counts "WAVE" and the chunks but not the first 8 bytes: 24 bytes of chunks give 28.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(4 + body.Length));
        "WAVE"u8.CopyTo(b.AsSpan(8));
        body.CopyTo(b, 12);
        return b;
    }

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "hopscape-audio-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
