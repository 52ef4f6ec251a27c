namespace Hopscape.Engine.Audio;

/// <summary>
/// The runtime's audio: the mixer, the clip library, the listener volume and the output. Each
/// end of frame it feeds the device; with no device it still advances the voices by the frame's
/// real duration, so a sound ends (and <see cref="AudioSource.IsPlaying"/> turns false) at the same
/// moment with or without speakers. The game's time scale does not slow the audio clock.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    public const string NoDeviceLogKey = "audio-no-device";

    private readonly Runtime runtime;
    private readonly float[] scratch = new float[2 * 1024];
    private double pendingFrames;

    private AudioSystem(Runtime runtime)
    {
        this.runtime = runtime;
        Clips = new AudioClips(runtime.Logger);
    }

    /// <summary>The runtime's audio system, created on first use.</summary>
    public static AudioSystem For(Runtime rt)
    {
        var s = rt.GetSystem<AudioSystem>();
        if (s is not null) return s;
        s = new AudioSystem(rt);
        rt.AddSystem(s);
        return s;
    }

    public int Order => 1000;

    public AudioMixer Mixer { get; } = new();
    public AudioClips Clips { get; }
    public IAudioOutput? Output { get; private set; }
    public bool HasDevice => Output is not null;

    /// <summary>When there is no device, advance the voices by real frame time (on by default; tests that render by hand turn it off).</summary>
    public bool AdvanceWithoutDevice { get; set; } = true;

    public float ListenerVolume
    {
        get => Mixer.ListenerVolume;
        set => Mixer.ListenerVolume = value;
    }

    /// <summary>
    /// Tries to open the sound device. On any failure the game carries on silently and the log
    /// says so once. Returns whether a device is open.
    /// </summary>
    public bool OpenDevice(Func<IAudioOutput> factory)
    {
        if (Output is not null) return true;
        try
        {
            Output = factory();
            runtime.Logger.Info($"audio: {Output.Description}");
            return true;
        }
        catch (Exception ex)
        {
            ReportNoDevice(ex);
            return false;
        }
    }

    private void ReportNoDevice(Exception ex)
    {
        var inner = ex is TypeInitializationException { InnerException: { } ie } ? ie : ex;
        runtime.Logger.WarnOnce(NoDeviceLogKey, $"no sound device ({inner.GetType().Name}: {inner.Message}); the game runs silently");
    }

    public void EndOfFrame()
    {
        Mixer.TimeScale = runtime.Time.TimeScale;
        if (Output is not null)
        {
            try
            {
                Output.Pump(Mixer);
                return;
            }
            catch (Exception ex)
            {
                // The device went away mid-game: drop it and keep time as if it were there.
                try { Output.Dispose(); } catch (Exception) { /* already broken */ }
                Output = null;
                ReportNoDevice(ex);
            }
        }
        if (AdvanceWithoutDevice) Advance(runtime.Time.UnscaledDeltaTime);
    }

    /// <summary>Mixes and discards <paramref name="seconds"/> of audio, keeping the fraction of a frame for next time.</summary>
    public void Advance(double seconds)
    {
        pendingFrames += seconds * AudioMixer.SampleRate;
        int frames = (int)pendingFrames;
        pendingFrames -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, scratch.Length / 2);
            Mixer.Render(scratch.AsSpan(0, n * 2));
            frames -= n;
        }
    }

    public void Dispose()
    {
        Mixer.StopAll();
        Output?.Dispose();
        Output = null;
    }
}
