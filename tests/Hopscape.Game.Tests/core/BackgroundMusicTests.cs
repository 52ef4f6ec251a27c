/*
 * Drives BackgroundMusic through a looping constant-level clip, so that loudness can be read
 * straight off the source or the mixed output. The two switches are stored first and the object is
 * created second, because creation is what turns them into the music's and the listener's volume.
 * From there the tests step frames by hand to follow the fades, the removal of a second instance
 * and the mix under a muted listener. The last test puts InitialPlayerPrefs ahead of the music to
 * check that defaults written there reach it.
 */
using Hopscape.Engine;
using Hopscape.Engine.Audio;
using static Hopscape.Game.Tests.core.SoundKit;

namespace Hopscape.Game.Tests.core;

public class BackgroundMusicTests
{
    /// <summary>
    /// The source gets its loop flag and clip before BackgroundMusic is added, and the object joins
    /// the scene last, so start-up finds it fully set up. Store the switches before calling this:
    /// some callers assert straight afterwards, without running a frame.
    /// </summary>
    private static BackgroundMusic Music(TestHost t, string name = "BackgroundMusic")
    {
        var go = new GameObject(name);
        var src = go.AddComponent<AudioSource>();
        src.Loop = true;
        src.Clip = Constant(MusicLevel, Second / 10, "bgm");
        var m = go.AddComponent<BackgroundMusic>();
        t.Scene.Add(go);
        return m;
    }

    /// <summary>
    /// A null leaves the key unwritten, which is a different case from a stored 0.
    /// </summary>
    private static void Store(TestHost t, string key, int? value)
    {
        if (value is { } v) t.Runtime.Prefs!.SetInt(key, v);
    }

    [Theory]
    [InlineData(null, null, 0f, 0f)]   // no initialiser ran: the listener is muted, the music silent
    [InlineData(1, 1, 1f, 1f)]
    [InlineData(0, 1, 0f, 1f)]
    [InlineData(1, 0, 1f, 0f)]
    public void Creation_sets_the_music_volume_from_music_on_and_the_listener_from_sound_on(int? musicOn, int? soundOn, float music, float listener)
    {
        using var t = new TestHost();
        Store(t, BackgroundMusic.MusicOnKey, musicOn);
        Store(t, BackgroundMusic.SoundOnKey, soundOn);
        var m = Music(t);

        Assert.Same(m, BackgroundMusic.Instance);
        Assert.Same(m.GetComponent<AudioSource>(), m.m_audioSource);
        Assert.True(m.m_audioSource!.IgnoreListenerVolume);
        Assert.Equal(music, m.m_audioSource.Volume);
        Assert.Equal(listener, AudioListener.Volume);
        // The object was added to the test's scene, so finding it here shows that creation moved
        // it out.
        Assert.Same(t.Runtime.Scenes.Persistent, m.GameObject.Scene);
    }

    [Fact]
    public void A_muted_listener_silences_the_sound_manager_but_not_the_background_music()
    {
        using var t = new TestHost();
        var audio = ManualAudio(t);
        Store(t, BackgroundMusic.MusicOnKey, 1);
        // Keeps the manager's own music out of the mix, so that it cannot add to the level
        // measured below.
        Store(t, SoundMng.MusicKey, 0);
        var mng = Manager(t);
        Music(t);                      // "sound_on" missing: the listener goes to 0
        t.Frame();
        mng.PlayOneShot(AudioType.coin, 1);
        // The coin does hold a voice, yet the settled output equals the music's level alone: the
        // sound is playing but muted.
        Assert.Equal(1, mng.soundAudio!.VoiceCount);
        Assert.Equal(MusicLevel, Settled(audio), 4);
    }

    [Fact]
    public void A_later_instance_is_gone_at_once_and_the_first_stays()
    {
        using var t = new TestHost();
        var audio = ManualAudio(t);
        Store(t, BackgroundMusic.MusicOnKey, 1);
        Store(t, BackgroundMusic.SoundOnKey, 1);
        var first = Music(t, "first");
        var second = Music(t, "second");
        // Checked before any frame runs: the duplicate has to be inactive and silent at once,
        // although it is only destroyed by the next frame.
        Assert.False(second.GameObject.ActiveSelf);
        Assert.False(second.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Null(second.m_audioSource); // stopped before taking anything over
        t.Frame();
        // The variable still holds a reference, so this relies on the engine's own == treating a
        // destroyed object as null; Assert.Null would look at the reference and fail.
        Assert.True(second == null);
        Assert.Same(first, BackgroundMusic.Instance);
        Assert.Equal(MusicLevel, Settled(audio), 4);
    }

    [Theory]
    [InlineData(1f / 60)]
    [InlineData(1f / 30)]
    [InlineData(0.007f)]
    [InlineData(0.1f)]
    public void The_fade_in_rises_over_about_a_second_and_ends_at_exactly_1(float frame)
    {
        using var t = new TestHost(frame);
        Store(t, BackgroundMusic.MusicOnKey, 1);
        var m = Music(t);
        t.Frame();
        Assert.Equal(1f, m.m_audioSource!.Volume);

        m.FadeIn();
        var volumes = new List<float> { m.m_audioSource.Volume };
        int frames = 0;
        // The cap makes a fade that never ends fail on the routine count below instead of hanging
        // the run.
        while (m.RunningRoutineCount > 0 && frames < 1000)
        {
            t.Frame();
            frames++;
            volumes.Add(m.m_audioSource.Volume);
        }
        Assert.Equal(0, m.RunningRoutineCount);
        Assert.Equal(1f, m.m_audioSource.Volume);
        Assert.True(volumes.Zip(volumes.Skip(1)).All(p => p.Second >= p.First), "never falls");
        // The first sample is taken right after FadeIn, so it may hold one frame's rise at most:
        // about 0.017 at 60 frames a second.
        Assert.InRange(volumes[0], 0f, frame * 1.01f);  // starts from silence
        // The count is turned back into seconds, so one range serves all frame lengths: 11 frames
        // of 0.1 s make 1.1 s.
        Assert.InRange(frames * frame, 0.9f, 1.3f);
    }

    [Fact]
    public void The_fade_out_ends_at_exactly_0()
    {
        using var t = new TestHost();
        Store(t, BackgroundMusic.MusicOnKey, 1);
        var m = Music(t);
        t.Frame();
        m.FadeOut();
        // 40 frames are about 0.67 s, which leaves a one-second fade near a third; the 60 after
        // them carry it well past its end.
        t.Frames(40);
        Assert.InRange(m.m_audioSource!.Volume, 0.2f, 0.5f);
        t.Frames(60);
        Assert.Equal(0, m.RunningRoutineCount);
        Assert.Equal(0f, m.m_audioSource.Volume);
    }

    [Fact]
    public void Nothing_fades_while_music_on_is_0()
    {
        using var t = new TestHost();
        Store(t, BackgroundMusic.MusicOnKey, 0);
        var m = Music(t);
        t.Frame();
        // 0.4 is neither end of a fade, so a fade in either direction would show as a change.
        m.m_audioSource!.Volume = 0.4f;
        m.FadeIn();
        m.FadeOut();
        Assert.Equal(0, m.RunningRoutineCount);
        t.Frames(90);
        Assert.Equal(0.4f, m.m_audioSource.Volume);
    }

    [Theory]
    [InlineData(null, null, 1, 1)]
    [InlineData(0, null, 0, 1)]
    [InlineData(null, 0, 1, 0)]
    [InlineData(0, 0, 0, 0)]
    public void The_initialiser_switches_on_only_what_was_never_written(int? musicOn, int? soundOn, int music, int sound)
    {
        using var t = new TestHost();
        Store(t, BackgroundMusic.MusicOnKey, musicOn);
        Store(t, BackgroundMusic.SoundOnKey, soundOn);
        var init = new GameObject("init");
        init.AddComponent<InitialPlayerPrefs>();
        t.Scene.Add(init);
        // The default of -1 tells a key that is still missing from one stored as 0.
        Assert.Equal(music, Prefs.GetInt(BackgroundMusic.MusicOnKey, -1));
        Assert.Equal(sound, Prefs.GetInt(BackgroundMusic.SoundOnKey, -1));

        // Created after it in the same scene, the music follows what it wrote.
        var m = Music(t);
        Assert.Equal(music, m.m_audioSource!.Volume);
        Assert.Equal(sound, AudioListener.Volume);
    }
}
