using System.Collections;
using Hopscape.Engine;
using Hopscape.Engine.Audio;

namespace Hopscape.Game;

/// <summary>
/// The settings kit's background music: one player for the whole run with a fade in and out. It
/// keeps its own switch ("music_on") and ignores the listener volume, which it sets from
/// "sound_on" so the kit's sound toggle mutes everything else.
/// </summary>
public sealed class BackgroundMusic : Component
{
    public const string MusicOnKey = "music_on";
    public const string SoundOnKey = "sound_on";

    public enum Fade { In = 0, Out = 1 }

    // One per runtime thread, so parallel test runs do not share it.
    [ThreadStatic] public static BackgroundMusic? Instance;

    public AudioSource? m_audioSource;

    protected override void Awake()
    {
        if (Instance != null)
        {
            // Gone at once for the player: silent now, removed at the end of the frame.
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        Instance = this;
        m_audioSource = GetComponent<AudioSource>();
        if (m_audioSource != null)
        {
            m_audioSource.IgnoreListenerVolume = true;
            m_audioSource.Volume = Prefs.GetInt(MusicOnKey, 0);
        }
        AudioListener.Volume = Prefs.GetInt(SoundOnKey, 0);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void FadeIn()
    {
        if (Prefs.GetInt(MusicOnKey, 0) == 1) StartRoutine(FadeAudio(1f, Fade.In));
    }

    public void FadeOut()
    {
        if (Prefs.GetInt(MusicOnKey, 0) == 1) StartRoutine(FadeAudio(1f, Fade.Out));
    }

    /// <summary>Moves the music volume from one end to the other over about <paramref name="time"/> seconds, landing exactly on the end.</summary>
    public IEnumerator FadeAudio(float time, Fade fadeType)
    {
        float start = fadeType == Fade.In ? 0f : 1f;
        float end = fadeType == Fade.In ? 1f : 0f;
        float i = 0f;
        float step = 1f / time;
        do
        {
            i += step * Time.DeltaTime;
            if (m_audioSource != null) m_audioSource.Volume = start + (end - start) * Math.Clamp(i, 0f, 1f);
            yield return Wait.Seconds(step * Time.DeltaTime);
        }
        while (i <= 1f);
    }
}
