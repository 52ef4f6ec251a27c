namespace Hopscape.Engine.Audio;

/// <summary>
/// Decoded sound: interleaved float samples in -1..1, one or two channels, at the rate it was made
/// at (the mixer resamples while it plays, so clips keep their own rate). Clips are shared assets.
/// A clip may be made on demand (a synthesised effect): its samples are rendered on a worker thread
/// from when it loads, and kept. A long
/// clip may keep 16-bit samples instead (half the memory; the device plays 16-bit anyway). Music is
/// streamed: the clip holds its score's notes and every voice synthesises them as it plays (see
/// <see cref="MusicStream"/>), so a track holds no samples and one that is switched off costs nothing.
/// </summary>
public sealed class AudioClip : IAsset
{
    private float[] samples;
    private short[]? pcm16;
    private int channels;
    private Func<AudioClip>? make;
    private Task<AudioClip>? making;
    private readonly object gate = new();
    private readonly MusicStream? stream;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (samples.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(samples));
        Name = name;
        this.samples = samples;
        this.channels = channels;
        SampleRate = sampleRate;
    }

    private AudioClip(string name, int sampleRate, Func<AudioClip> make, bool dueWhenPlayed)
    {
        Name = name;
        SampleRate = sampleRate;
        samples = Array.Empty<float>();
        channels = 1;
        this.make = make;
        DueWhenPlayed = dueWhenPlayed;
    }

    private AudioClip(string name, short[] pcm16, int channels, int sampleRate)
        : this(name, Array.Empty<float>(), channels, sampleRate)
    {
        if (pcm16.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(pcm16));
        this.pcm16 = pcm16;
    }

    private AudioClip(string name, MusicStream stream)
        : this(name, Array.Empty<float>(), stream.Mono ? 1 : 2, stream.SampleRate)
    {
        this.stream = stream;
    }

    /// <summary>A clip played from <paramref name="stream"/> as it goes; its <see cref="Samples"/> are one pass, rendered when asked (tools).</summary>
    public static AudioClip Streamed(string name, MusicStream stream) => new(name, stream);

    /// <summary>The song a streamed clip is played from, else null.</summary>
    public MusicStream? Stream => stream;

    /// <summary>The same sound kept as 16-bit samples (rounded, clamped to full scale).</summary>
    public AudioClip ToPcm16()
    {
        Ensure();
        if (pcm16 is not null) return this;
        var all = Samples;
        var pcm = new short[all.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = ToPcm16(all[i]);
        return new AudioClip(Name, pcm, channels, SampleRate) { IsFallback = IsFallback, Source = Source };
    }

    /// <summary>A float sample as 16 bits: rounded, clamped to full scale.</summary>
    public static short ToPcm16(float sample) => (short)Math.Clamp(MathF.Round(sample * 32767f), -32767f, 32767f);

    /// <summary>A clip of 16-bit samples, interleaved like <see cref="Samples"/>.</summary>
    public static AudioClip FromPcm16(string name, short[] pcm, int channels, int sampleRate) => new(name, pcm, channels, sampleRate);

    /// <summary>
    /// A clip whose samples <paramref name="make"/> renders (at <paramref name="sampleRate"/>) when first
    /// needed (or on a worker, from <see cref="Prepare"/>), then keeps.
    /// </summary>
    /// <remarks>
    /// A clip <paramref name="dueWhenPlayed"/> (an effect) is never heard late: playing it before it is
    /// ready renders it then, or waits for the worker rendering it; any other may start a moment late instead.
    /// </remarks>
    public static AudioClip OnDemand(string name, int sampleRate, Func<AudioClip> make, bool dueWhenPlayed = false)
        => new(name, sampleRate, make, dueWhenPlayed);

    /// <summary>True for a clip that must be ready the moment it is played (see <see cref="OnDemand"/>).</summary>
    public bool DueWhenPlayed { get; }

    /// <summary>Renders an on-demand clip now, or waits for the worker rendering it.</summary>
    public void MakeReady() => Ensure();

    public string Name { get; }
    /// <summary>
    /// Interleaved samples (left, right, left, ... for stereo); an on-demand clip is rendered first,
    /// waiting for it. A 16-bit clip gives a float copy and a streamed one a render of one pass
    /// (tools and tests; the mixer reads the 16-bit data, or streams).
    /// </summary>
    public float[] Samples
    {
        get
        {
            Ensure();
            if (stream is not null)
            {
                if (floatCopy?.TryGetTarget(out var pass) == true) return pass;
                var rendered = stream.RenderPass();
                floatCopy = new WeakReference<float[]>(rendered);
                return rendered;
            }
            var pcm = pcm16;
            if (pcm is null) return samples;
            if (floatCopy?.TryGetTarget(out var kept) == true && kept.Length == pcm.Length) return kept;
            var f = new float[pcm.Length];
            for (int i = 0; i < f.Length; i++) f[i] = pcm[i] / 32767f;
            floatCopy = new WeakReference<float[]>(f);
            return f;
        }
    }

    // A caller reading Samples[i] in a loop gets one copy, not one per read; the GC may take it back.
    private WeakReference<float[]>? floatCopy;

    /// <summary>The 16-bit samples of a compact clip, else null (then <see cref="Samples"/> are the clip's own).</summary>
    internal short[]? Pcm16 { get { Ensure(); return pcm16; } }

    /// <summary>Bytes its samples take now (0 for an on-demand clip not rendered yet, and for a streamed one).</summary>
    public long SampleBytes { get { lock (gate) return make is not null ? 0 : pcm16 is not null ? pcm16.Length * 2L : samples.Length * 4L; } }

    public int Channels { get { Ensure(); return channels; } }
    public int SampleRate { get; }

    /// <summary>False while an on-demand clip has not been rendered yet.</summary>
    public bool IsReady
    {
        get
        {
            if (make is null) return true;
            if (making is { IsCompleted: true }) { Ensure(); return true; }
            return false;
        }
    }

    /// <summary>True while a worker started by <see cref="Prepare"/> has not handed the samples over.</summary>
    public bool Preparing { get { lock (gate) return make is not null && making is not null; } }

    /// <summary>Starts rendering an on-demand clip on a worker thread, once; returns at once.</summary>
    public void Prepare()
    {
        if (make is null || making is not null) return;
        lock (gate) making ??= Task.Run(make);
    }

    private void Ensure()
    {
        if (make is null) return;
        lock (gate)
        {
            if (make is null) return;
            var made = making is not null ? making.GetAwaiter().GetResult() : make();
            samples = made.samples;
            pcm16 = made.pcm16;
            channels = made.channels;
            make = null;
            making = null;
        }
    }
    public int Frames { get { Ensure(); return stream?.Period ?? (pcm16?.Length ?? samples.Length) / channels; } }
    public float Length => Frames / (float)SampleRate;

    /// <summary>True for the silent stand-in made when a file could not be read.</summary>
    public bool IsFallback { get; init; }

    /// <summary>Where the clip came from (content path), for messages and tools.</summary>
    public string Source { get; internal set; } = "";

    public static AudioClip Silent(string name) => new(name, Array.Empty<float>(), 1, AudioMixer.SampleRate) { IsFallback = true };

    /// <summary>Largest absolute sample value.</summary>
    public float Peak()
    {
        float p = 0;
        foreach (var s in Samples) p = Math.Max(p, Math.Abs(s));
        return p;
    }

    /// <summary>Root mean square over all samples.</summary>
    public float Rms()
    {
        var all = Samples;
        if (all.Length == 0) return 0;
        double sum = 0;
        foreach (var s in all) sum += (double)s * s;
        return (float)Math.Sqrt(sum / all.Length);
    }

    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {Length:0.###} s)";
}
