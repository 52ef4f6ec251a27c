using Hopscape.Engine;
using Hopscape.Engine.Audio;

namespace Hopscape.Game;

/// <summary>
/// The game's sound service: a music source and one shared effects source. Effects play by
/// <see cref="AudioType"/>; one looping effect can run on the same source, so an effect's volume
/// also becomes the loop's volume. The music and sound switches are kept under "Music" and "Sound".
/// The first instance lives for the whole run; a later one removes itself at the end of its first
/// frame.
/// </summary>
public sealed class SoundMng : Singleton<SoundMng>
{
    public const string MusicKey = "Music";
    public const string SoundKey = "Sound";

    public List<AudioClip> audioClips = new();
    public AudioSource? musicAudio;
    public AudioSource? soundAudio;
    public bool musicOn = true;
    public bool soundOn = true;

    // The kept instance of the persistent rule. One per runtime thread, so parallel test runs do not
    // share it; everyone else reaches the manager through Singleton<SoundMng>.singleton.
    [ThreadStatic] private static SoundMng? instance;

    // Names of the effects started this frame, for the per-frame trace. Cleared lazily when a new
    // frame's first effect starts or when it is read in a later frame.
    private static readonly string[] KindNames = Enum.GetNames<AudioType>();
    private readonly FrameLog raised = new();

    /// <summary>The music track last asked for by name (see <see cref="PlayMusic"/>), or "".</summary>
    public string CurrentTrack { get; private set; } = "";

    protected override void Start()
    {
        // A duplicate goes at the end of the frame; it still reads its switches until then.
        Persistent.Claim(ref instance, this);
        int music = Prefs.GetInt(MusicKey, 1);
        int sound = Prefs.GetInt(SoundKey, 1);
        musicOn = music == 1;
        soundOn = sound == 1;
        UpdateMusicAudio(music);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Plays one effect over whatever the effects source plays; its volume becomes the source's (and the loop's) volume.</summary>
    public void PlayOneShot(AudioType audioType, float volumn)
    {
        if (!soundOn || soundAudio == null) return;
        if (ClipFor(audioType) is not { } clip) return;
        soundAudio.Volume = volumn;
        soundAudio.PlayOneShot(clip);
        Raise(audioType);
    }

    /// <summary>Starts <paramref name="audioType"/> looping on the effects source, replacing any loop.</summary>
    public void PlayLoopTime(AudioType audioType)
    {
        if (!soundOn || soundAudio == null) return;
        if (ClipFor(audioType) is not { } clip) return;
        soundAudio.Loop = true;
        soundAudio.Clip = clip;
        soundAudio.Play();
        Raise(audioType);
    }

    /// <summary>Stops the loop; does nothing while sound is off, so a loop started before survives a sound-off.</summary>
    public void StopLoopTime()
    {
        if (!soundOn || soundAudio == null) return;
        soundAudio.Loop = false;
        soundAudio.Clip = null;
        soundAudio.Stop();
    }

    /// <summary>1 switches the music on (the source restarts its clip), anything else off.</summary>
    public void UpdateMusicAudio(int on)
    {
        musicOn = on == 1;
        if (musicAudio != null) musicAudio.Enabled = musicOn;
    }

    public void UpdateSoundAudio(bool on) => soundOn = on;

    /// <summary>
    /// Switches the music to a track of the music table ("title", "level", "water", "boss").
    /// The track already playing carries on; an unknown track is reported and leaves the music as it is.
    /// </summary>
    public void PlayMusic(string track, string tracksTable = SoundTable.TracksPath)
    {
        if (track == CurrentTrack && musicAudio != null && musicAudio.Clip is not null) return;
        var file = SoundTable.TrackFile(track, Runtime.Current.Logger, tracksTable);
        if (file is null) return;
        CurrentTrack = track;
        SetMusic(AudioSystem.For(Runtime.Current).Clips.Load(file));
    }

    /// <summary>Puts a clip on the music source, looping; it starts now when music is on, else when music is switched on.</summary>
    public void SetMusic(AudioClip? clip)
    {
        if (musicAudio == null) return;
        musicAudio.Loop = true;
        if (ReferenceEquals(musicAudio.Clip, clip)) return;
        musicAudio.Clip = clip;
        if (musicAudio.IsActiveAndEnabled) musicAudio.Play();
    }

    /// <summary>Names of the effects started in the current frame (one-shots and loops, in order).</summary>
    public IReadOnlyList<string> SoundsThisFrame => raised.ThisFrame;

    /// <summary>The effects started in the current frame by the live sound manager (empty when there is none).</summary>
    public static IReadOnlyList<string> RaisedThisFrame => Singleton<SoundMng>.singleton is { } live ? live.SoundsThisFrame : Array.Empty<string>();

    private void Raise(AudioType type) => raised.Add(KindNames[(int)type]);

    private AudioClip? ClipFor(AudioType type)
    {
        int i = (int)type;
        if (i >= 0 && i < audioClips.Count && audioClips[i] is { } clip) return clip;
        Log.WarnOnce($"sound-missing-{i}", $"sound manager: no clip for effect {type} ({audioClips.Count} clips); it is not played");
        return null;
    }

    // --- building ---------------------------------------------------------------------------

    /// <summary>
    /// The sound manager for a scene, in one call. When one already lives on from an earlier scene
    /// it is returned and only switches to <paramref name="track"/>; otherwise a new one is built
    /// in <paramref name="scene"/> with its music and effects sources, the effects of the effects
    /// table and the music of the track (null: no music). It takes its switches from the
    /// preferences at its start.
    /// </summary>
    public static SoundMng Create(Scene scene, string? track = null,
        string effectsTable = SoundTable.EffectsPath, string tracksTable = SoundTable.TracksPath)
    {
        if (Singleton<SoundMng>.singleton is { } existing)
        {
            if (track is not null) existing.PlayMusic(track, tracksTable);
            return existing;
        }
        var rt = Runtime.Current;
        var clips = AudioSystem.For(rt).Clips;
        var root = new GameObject("SoundMng");
        var mng = root.AddComponent<SoundMng>();

        var music = new GameObject("Music");
        music.Transform.SetParent(root.Transform);
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.Loop = true;
        musicSource.PlayOnEnable = true;
        // Off until the manager reads the "Music" switch at its start, so a muted player never hears a frame of it.
        musicSource.Enabled = false;
        if (track is not null && SoundTable.TrackFile(track, rt.Logger, tracksTable) is { } file)
        {
            musicSource.Clip = clips.Load(file);
            mng.CurrentTrack = track;
        }

        var sound = new GameObject("Sound");
        sound.Transform.SetParent(root.Transform);
        var soundSource = sound.AddComponent<AudioSource>();
        soundSource.PlayOnEnable = false;

        mng.musicAudio = musicSource;
        mng.soundAudio = soundSource;
        mng.audioClips = SoundTable.LoadEffects(clips, rt.Logger, effectsTable);
        scene.Add(root);
        return mng;
    }
}
