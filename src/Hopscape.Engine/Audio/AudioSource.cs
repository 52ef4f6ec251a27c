namespace Hopscape.Engine.Audio;

/// <summary>
/// Plays clips from an object. The main play (<see cref="Play"/>) uses <see cref="Clip"/> and
/// <see cref="Loop"/>; <see cref="PlayOneShot"/> adds overlapping voices. All of them follow the
/// source's current volume, pan, pitch and mute as they play, so one volume change reaches every
/// voice. Disabling the source (or its object) stops everything; enabling it starts the clip when
/// <see cref="PlayOnEnable"/> is set. Playback runs on real time: the game's time scale does not
/// touch it unless <see cref="FollowTimeScale"/> is set.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1, pitch = 1, pan;
    private AudioClip? clip;
    [NotCopied] private Voice? main;
    [NotCopied] private List<Voice>? oneShots;
    [NotCopied] private bool paused;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            // A new clip ends the old main play; one-shots carry on.
            StopMain();
        }
    }

    /// <summary>0..1, read live by every voice of this source.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed (1 = as recorded), 0.05..4.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1 : Math.Clamp(value, 0.05f, 4f);
    }

    /// <summary>-1 left .. 1 right.</summary>
    public float Pan
    {
        get => pan;
        set => pan = float.IsNaN(value) ? 0 : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Read live: turning it off lets the main play run to the end of the clip and stop.</summary>
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; } = true;
    /// <summary>Not scaled by the global listener volume (music that keeps its own switch).</summary>
    public bool IgnoreListenerVolume { get; set; }
    public bool Mute { get; set; }
    /// <summary>Speed (and a pause at time scale 0) follow the game's time scale.</summary>
    public bool FollowTimeScale { get; set; }

    /// <summary>True while the main play or any one-shot is sounding (paused voices do not count).</summary>
    public bool IsPlaying => !paused && VoiceCount > 0;

    /// <summary>Voices this source is playing: the main play plus the one-shots.</summary>
    public int VoiceCount => (main is not null ? 1 : 0) + (oneShots?.Count ?? 0);

    public bool IsPaused => paused;

    /// <summary>Position of the main play in seconds (0 when it is not playing).</summary>
    public float Time
    {
        get => main is null ? 0 : (float)(main.Position / main.Clip.SampleRate);
        set { main?.Seek(Math.Clamp(value * main.Clip.SampleRate, 0, Math.Max(0, main.Clip.Frames - 1))); }
    }

    private AudioMixer? Mixer => Runtime.HasCurrent ? AudioSystem.For(Runtime.Current).Mixer : null;

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing the main play. Ignored while the source is disabled.</summary>
    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled) return;
        var m = Mixer;
        if (m is null) return;
        StopMain();
        main = m.Start(this, clip, 1, oneShot: false);
        main.Paused = paused = false;
        ResumeOthers();
    }

    /// <summary>Plays a clip once over whatever is playing, scaled by <paramref name="volumeScale"/> and by the source's live volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1)
    {
        if (oneShot is null || !IsActiveAndEnabled) return;
        var m = Mixer;
        if (m is null) return;
        var v = m.Start(this, oneShot, float.IsNaN(volumeScale) ? 0 : Math.Max(0, volumeScale), oneShot: true);
        (oneShots ??= new()).Add(v);
    }

    /// <summary>Stops the main play and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (oneShots is not null)
        {
            var m = Mixer;
            foreach (var v in oneShots) m?.StopVoice(v);
            oneShots.Clear();
        }
        paused = false;
    }

    public void Pause()
    {
        paused = true;
        if (main is not null) main.Paused = true;
        if (oneShots is not null) foreach (var v in oneShots) v.Paused = true;
    }

    public void UnPause()
    {
        paused = false;
        ResumeOthers();
    }

    private void ResumeOthers()
    {
        if (main is not null) main.Paused = false;
        if (oneShots is not null) foreach (var v in oneShots) v.Paused = false;
    }

    private void StopMain()
    {
        if (main is null) return;
        Mixer?.StopVoice(main);
        main = null;
    }

    internal void VoiceEnded(Voice v)
    {
        if (ReferenceEquals(v, main)) main = null;
        else oneShots?.Remove(v);
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable && clip is not null) Play();
    }

    protected override void OnDisable() => Stop();
}
