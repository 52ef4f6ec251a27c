namespace Hopscape.Engine.Audio;

/// <summary>
/// Mixes the playing voices into interleaved stereo float buffers at 44.1 kHz. Everything runs on
/// the game's thread and in our own code, so a test can render a block and measure it exactly;
/// the device output only converts finished blocks.
///
/// Every voice reads its source's volume, pan, pitch and loop flag as it is mixed, so changing the
/// source changes every voice it is playing. Gain changes glide over a few milliseconds and
/// stopped voices fade out just as briefly, so neither clicks.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    /// <summary>Frames over which a change of gain glides (about 6 ms).</summary>
    public const int GainRampFrames = 256;
    /// <summary>Frames over which a stopped voice fades out (about 3 ms).</summary>
    public const int StopFadeFrames = 128;

    private readonly List<Voice> voices = new();
    // Finished voices are reused, so playing sounds makes no garbage once the game has warmed up.
    private readonly Stack<Voice> free = new();
    private float listenerVolume = 1;

    /// <summary>The global listener volume (0..1): scales every source that does not ignore it.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The game's time scale, for sources that ask to follow it.</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>Bend mixes louder than full scale smoothly back under it instead of clipping hard.</summary>
    public bool SoftLimit { get; set; } = true;

    /// <summary>Frames mixed since the start: the audio clock.</summary>
    public long FramesMixed { get; private set; }

    public int VoiceCount => voices.Count;

    /// <summary>Voices sounding at once; past this a new sound cuts the oldest one-shot short.</summary>
    public int MaxVoices { get; set; } = 96;

    /// <summary>
    /// With a sound card the mix must not stall the frame: a voice of an on-demand clip not due when
    /// played, still being rendered, stays silent (and in place) until it is ready. Without one (headless, tests) the mix waits
    /// for it, so every run hears and times the same samples. An effect is never late: it is
    /// made ready when it starts (see <see cref="AudioClip.DueWhenPlayed"/>).
    /// </summary>
    public bool WaitForClips { get; set; } = true;

    internal Voice Start(AudioSource? source, AudioClip clip, float volumeScale, bool oneShot)
    {
        if (clip.DueWhenPlayed) clip.MakeReady();
        else clip.Prepare();
        if (Sounding() >= MaxVoices) StealOldestOneShot();
        var v = free.Count > 0 ? free.Pop() : new Voice();
        v.Reset(source, clip, volumeScale, oneShot);
        v.Gain = v.TargetGain(this);
        voices.Add(v);
        return v;
    }

    internal void StopVoice(Voice v)
    {
        if (v.Stopping || v.Done) return;
        v.Stopping = true;
        v.FadeLeft = StopFadeFrames;
        v.Source = null; // the source no longer counts it as playing
    }

    private int Sounding()
    {
        int n = 0;
        foreach (var v in voices) if (!v.Stopping && !v.Done) n++;
        return n;
    }

    private void StealOldestOneShot()
    {
        foreach (var v in voices)
            if (v.OneShot && !v.Stopping && !v.Done)
            {
                v.Source?.VoiceEnded(v);
                StopVoice(v);
                return;
            }
    }

    /// <summary>True while a voice that is not fading out plays <paramref name="clip"/>.</summary>
    public bool IsPlaying(AudioClip clip)
    {
        foreach (var v in voices) if (!v.Stopping && !v.Done && ReferenceEquals(v.Clip, clip)) return true;
        return false;
    }

    /// <summary>Stops every voice at once (scene teardown).</summary>
    public void StopAll()
    {
        foreach (var v in voices) StopVoice(v);
    }

    /// <summary>Mixes the next <c>buffer.Length / 2</c> frames into <paramref name="buffer"/> (overwritten).</summary>
    public void Render(Span<float> buffer)
    {
        buffer.Clear();
        int frames = buffer.Length / 2;
        for (int i = 0; i < voices.Count; i++) voices[i].Mix(this, buffer, frames);
        int kept = 0;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.Done) voices[kept++] = v;
            else
            {
                v.Release();
                free.Push(v);
            }
        }
        voices.RemoveRange(kept, voices.Count - kept);
        if (SoftLimit)
            for (int i = 0; i < buffer.Length; i++) buffer[i] = Limit(buffer[i]);
        FramesMixed += frames;
    }

    private const float Knee = 0.8f;

    /// <summary>Unchanged up to 0.8; above it, a tanh curve that levels off at full scale.</summary>
    public static float Limit(float x)
    {
        float a = Math.Abs(x);
        if (a <= Knee) return float.IsNaN(x) ? 0 : x;
        float y = Knee + (1 - Knee) * MathF.Tanh((a - Knee) / (1 - Knee));
        return x < 0 ? -y : y;
    }
}

/// <summary>One clip playing: the main play of a source, or one of its overlapping one-shots.</summary>
internal sealed class Voice
{
    public AudioSource? Source;
    public AudioClip Clip = null!;
    public float VolumeScale;
    public bool OneShot;
    public double Position; // in clip frames
    public float Gain;
    public bool Paused, Stopping, Done;
    public int FadeLeft;
    private float rampTarget, rampStep;
    private int rampLeft;
    private float lastPan;
    private float lastPitch = 1;
    // The clip's samples, taken once it is ready.
    private float[]? data;
    private short[]? pcm;
    private int ch, n;
    // A streamed clip's place in its song (taken when the voice starts, given back when it ends), and
    // the passes played: the song's frames run on past the end of a pass into the next.
    private MusicStream.Cursor? stream;
    private long pass;

    public void Reset(AudioSource? source, AudioClip clip, float volumeScale, bool oneShot)
    {
        Source = source;
        Clip = clip;
        VolumeScale = volumeScale;
        OneShot = oneShot;
        Position = 0;
        Gain = 0;
        Paused = Stopping = Done = false;
        FadeLeft = 0;
        rampTarget = float.NaN;
        rampStep = 0;
        rampLeft = 0;
        lastPan = 0;
        lastPitch = 1;
        data = null;
        pcm = null;
        pass = 0;
        stream = clip.Stream?.Open();
        if (stream is not null)
        {
            ch = 2;
            n = clip.Stream!.Period;
        }
    }

    /// <summary>Moves the play to <paramref name="position"/> (clip frames); a streamed clip picks up its song there.</summary>
    public void Seek(double position)
    {
        Position = position;
        if (stream is null) return;
        pass = 0;
        stream.Seek((long)position);
    }

    /// <summary>Drops the references of a finished voice before it waits for reuse.</summary>
    public void Release()
    {
        if (stream is not null) Clip.Stream!.Close(stream);
        stream = null;
        Source = null;
        Clip = null!;
        data = null;
        pcm = null;
    }

    public bool Loop => !OneShot && Source is { Loop: true };

    public float TargetGain(AudioMixer m)
    {
        var s = Source;
        if (s is null) return 0;
        float g = s.Volume * VolumeScale;
        if (!s.IgnoreListenerVolume) g *= m.ListenerVolume;
        if (s.Mute) g = 0;
        return g;
    }

    public void Mix(AudioMixer m, Span<float> buffer, int frames)
    {
        if (Done) return;
        var src = Source;
        if (Paused && !Stopping) return;
        if (!m.WaitForClips && !Clip.IsReady) return;
        if (stream is null && data is null && pcm is null)
        {
            pcm = Clip.Pcm16;
            data = pcm is null ? Clip.Samples : null;
            ch = Clip.Channels;
            n = Clip.Frames;
        }
        if (n == 0)
        {
            // The stand-in for a file that failed to load: nothing to play, even on a loop.
            Done = true;
            src?.VoiceEnded(this);
            return;
        }

        float pan = src?.Pan ?? lastPan;
        lastPan = pan;
        float panL = pan > 0 ? 1 - pan : 1, panR = pan < 0 ? 1 + pan : 1;
        double step = Clip.SampleRate / (double)AudioMixer.SampleRate * (src?.Pitch ?? lastPitch);
        if (src is { FollowTimeScale: true }) step *= m.TimeScale;
        lastPitch = src?.Pitch ?? lastPitch;
        if (!(step > 0) && !Stopping) return; // frozen with the game's clock
        bool loop = Loop;

        if (!Stopping)
        {
            float target = TargetGain(m);
            if (target != rampTarget)
            {
                rampTarget = target;
                rampLeft = AudioMixer.GainRampFrames;
                rampStep = (target - Gain) / rampLeft;
            }
        }
        else if (rampLeft >= 0)
        {
            rampLeft = -1;
            rampStep = -Gain / Math.Max(1, FadeLeft);
        }

        for (int i = 0; i < frames; i++)
        {
            if (Stopping)
            {
                if (FadeLeft-- <= 0) { Done = true; return; }
                Gain = Math.Max(0, Gain + rampStep);
            }
            else if (rampLeft > 0)
            {
                Gain += rampStep;
                if (--rampLeft == 0) Gain = rampTarget;
            }

            int i0 = (int)Position;
            float frac = (float)(Position - i0);
            int i1 = i0 + 1;
            if (i1 >= n) i1 = loop ? 0 : i0;
            float l, r;
            if (stream is not null)
            {
                long f = pass * n + i0;
                stream.Read(f, out l, out r);
                // At a whole frame (the music's own rate) the next one is not needed: the song is read block after block.
                if (frac != 0 && (loop || i0 + 1 < n))
                {
                    stream.Read(f + 1, out float b, out float d);
                    l += (b - l) * frac;
                    r += (d - r) * frac;
                }
                // Over full scale clips before the volume, as a 16-bit copy of the track did.
                l = Math.Clamp(l, -1f, 1f);
                r = Math.Clamp(r, -1f, 1f);
            }
            else if (ch == 1)
            {
                float a = At(i0), b = At(i1);
                l = r = a + (b - a) * frac;
            }
            else
            {
                float a = At(i0 * 2), b = At(i1 * 2), c = At(i0 * 2 + 1), d = At(i1 * 2 + 1);
                l = a + (b - a) * frac;
                r = c + (d - c) * frac;
            }
            buffer[i * 2] += l * Gain * panL;
            buffer[i * 2 + 1] += r * Gain * panR;

            Position += Math.Max(0, step);
            if (Position >= n)
            {
                if (loop && stream is not null)
                {
                    long passes = (long)(Position / n);
                    Position -= passes * (double)n;
                    pass += passes;
                }
                else if (loop) Position %= n;
                else { Done = true; Source?.VoiceEnded(this); return; }
            }
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private float At(int k) => pcm is not null ? pcm[k] * (1f / 32767f) : data![k];
}
