namespace Hopscape.Engine.Audio;

/// <summary>
/// Decoded sound: interleaved float samples in -1..1, one or two channels, at the rate it was made
/// at (the mixer resamples while it plays, so clips keep their own rate). Clips are shared assets.
/// A clip may be made on demand (synthesised music): its samples are rendered the first time it is
/// played, on a worker thread, so a track that is switched off costs neither the time nor the memory.
/// </summary>
public sealed class AudioClip : IAsset
{
    private float[] samples;
    private int channels;
    private Func<AudioClip>? make;
    private Task<AudioClip>? making;
    private readonly object gate = new();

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

    private AudioClip(string name, int sampleRate, Func<AudioClip> make)
    {
        Name = name;
        SampleRate = sampleRate;
        samples = Array.Empty<float>();
        channels = 1;
        this.make = make;
    }

    /// <summary>A clip whose samples <paramref name="make"/> renders (at <paramref name="sampleRate"/>) when first needed.</summary>
    public static AudioClip OnDemand(string name, int sampleRate, Func<AudioClip> make) => new(name, sampleRate, make);

    public string Name { get; }
    /// <summary>Interleaved samples (left, right, left, ... for stereo); an on-demand clip is rendered first, waiting for it.</summary>
    public float[] Samples { get { Ensure(); return samples; } }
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
            channels = made.channels;
            make = null;
            making = null;
        }
    }
    public int Frames => Samples.Length / Channels;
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
        if (Samples.Length == 0) return 0;
        double sum = 0;
        foreach (var s in Samples) sum += (double)s * s;
        return (float)Math.Sqrt(sum / Samples.Length);
    }

    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {Length:0.###} s)";
}
