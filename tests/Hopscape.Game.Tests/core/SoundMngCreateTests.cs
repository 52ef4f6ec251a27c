/*
 * Tests SoundMng.Create, which builds a complete sound manager for a scene or, when one already
 * exists, returns it switched to the requested track. The audio is set to advance by hand, so what
 * is playing and how loud can be checked without a sound card. The cases cover normal creation,
 * music stored as off, repeated creation within and across scenes, and bad tables or track names.
 * The last two look at timing: where the effects are synthesised, and whether a click is heard in
 * the frame that raises it.
 */
using Hopscape.Engine;
using Hopscape.Engine.Audio;
using Hopscape.Engine.Content;
using Hopscape.Engine.UI;
using Hopscape.Game.Tests.menus;
using static Hopscape.Game.Tests.core.SoundKit;

namespace Hopscape.Game.Tests.core;

/// <summary>The one-line set-up the game's scenes use, over the real content tables.</summary>
public class SoundMngCreateTests
{
    [Fact]
    public void Create_builds_both_sources_and_every_effect_and_plays_the_track()
    {
        using var t = new TestHost();
        ManualAudio(t);
        var mng = SoundMng.Create(t.Scene, "level");
        t.Frame();

        Assert.Equal(0, t.Log.WarningCount);
        Assert.Same(mng, Singleton<SoundMng>.singleton);
        Assert.Equal(18, mng.audioClips.Count);
        Assert.All(mng.audioClips, c => Assert.False(c.IsFallback));
        // The track is asked for by its table name, "level", but the clip carries the name of the
        // file behind it.
        Assert.Equal("meadow", mng.musicAudio!.Clip!.Name);
        Assert.True(mng.musicAudio.Loop);
        Assert.True(mng.musicAudio.IsPlaying);
        // The effects source must stay quiet until an effect is asked for.
        Assert.False(mng.soundAudio!.IsPlaying);
        Assert.NotSame(mng.musicAudio, mng.soundAudio);
        Assert.Equal("level", mng.CurrentTrack);

        mng.PlayOneShot(AudioType.coin, 1);
        Assert.True(mng.soundAudio.IsPlaying);
    }

    [Fact]
    public void With_music_stored_off_the_track_never_sounds_not_even_for_the_first_frame()
    {
        using var t = new TestHost();
        var audio = ManualAudio(t);
        // Stored before Create, because the manager must find music off as it is built; writing it
        // later could let the track start first.
        t.Runtime.Prefs!.SetInt(SoundMng.MusicKey, 0);
        var mng = SoundMng.Create(t.Scene, "title");
        Assert.False(mng.musicAudio!.IsPlaying);
        t.Frame();
        Assert.False(mng.musicAudio.IsPlaying);
        // Exactly zero, with no tolerance: a track started and then muted would leave traces in
        // the first rendered samples.
        Assert.Equal(0f, Settled(audio));

        // Switching music on later must start the track chosen at creation, so that choice is kept
        // while music is off.
        mng.UpdateMusicAudio(1);
        Assert.True(mng.musicAudio.IsPlaying);
        Assert.Equal("title", mng.musicAudio.Clip!.Name);
    }

    [Fact]
    public void A_later_scene_gets_the_same_manager_switched_to_its_track()
    {
        using var t = new TestHost();
        ManualAudio(t);
        // Calls Create on each load just as a real scene would; the loop below then loads it three
        // times over the manager made for the title.
        t.Runtime.Scenes.Register("GamePlay", s => SoundMng.Create(s, "boss"));
        var first = SoundMng.Create(t.Scene, "title");
        t.Frame();

        for (int i = 0; i < 3; i++)
        {
            t.Runtime.Scenes.Load("GamePlay");
            t.Frame();
            t.Frame();
        }
        Assert.Same(first, Singleton<SoundMng>.singleton);
        Assert.Single(t.Runtime.Scenes.Persistent.Roots, r => r.GetComponent<SoundMng>() is not null);
        // The manager lives among the persistent roots, so the current scene must hold none, not
        // even an inactive one.
        Assert.Empty(t.Scene.FindAll<SoundMng>(includeInactive: true));
        Assert.Equal("boss", first.CurrentTrack);
        Assert.Equal("boss", first.musicAudio!.Clip!.Name);
        Assert.True(first.musicAudio.IsPlaying);

        // The same track again carries on rather than restarting.
        float at = first.musicAudio.Time;
        // Moves playback on by half a second by hand. Had PlayMusic restarted the clip, its time
        // would be back at 0 and the strict comparison below would fail.
        AudioSystem.For(t.Runtime).Advance(0.5);
        first.PlayMusic("boss");
        Assert.True(first.musicAudio.Time > at);
    }

    [Fact]
    public void Two_creates_in_one_frame_make_one_manager()
    {
        using var t = new TestHost();
        ManualAudio(t);
        // No frame runs between the two calls, so the second must find a manager that has not yet
        // been through an update. It is reused and the later track wins.
        var a = SoundMng.Create(t.Scene, "title");
        var b = SoundMng.Create(t.Scene, "water");
        Assert.Same(a, b);
        Assert.Equal("water", a.CurrentTrack);
    }

    [Fact]
    public void An_unknown_track_is_one_line_and_no_music()
    {
        using var t = new TestHost();
        ManualAudio(t);
        var mng = SoundMng.Create(t.Scene, "disco");
        t.Frame();
        // One warning in total, and it names both the table and the missing track, so a typing
        // mistake in a scene can be traced from the log.
        var line = Assert.Single(t.Log.Recent, r => r.Level == LogLevel.Warning);
        Assert.Contains("content/music/tracks.json", line.Message);
        Assert.Contains("\"disco\"", line.Message);
        Assert.Null(mng.musicAudio!.Clip);
        Assert.False(mng.musicAudio.IsPlaying);

        // Effects are unaffected, and asking for a real track later starts it.
        mng.PlayMusic("water");
        Assert.Equal("water", mng.musicAudio.Clip!.Name);
        Assert.True(mng.musicAudio.IsPlaying);
    }

    [Fact]
    public void A_broken_effects_table_leaves_a_working_silent_manager()
    {
        using var t = new TestHost();
        var audio = ManualAudio(t);
        // With music off as well, the sound measured at the end can come from effects alone.
        t.Runtime.Prefs!.SetInt(SoundMng.MusicKey, 0);
        var mng = SoundMng.Create(t.Scene, null, effectsTable: "sounds/no-such-table.json");
        t.Frame();
        // The list keeps its full length even without a table, so indexing it by AudioType stays
        // within bounds.
        Assert.Equal(18, mng.audioClips.Count);
        foreach (var k in Enum.GetValues<AudioType>()) mng.PlayOneShot(k, 1);
        mng.PlayLoopTime(AudioType.spin);
        mng.StopLoopTime();
        Assert.Equal(0f, Settled(audio));
        // The missing table is reported once; playing the kinds afterwards adds no further
        // warnings.
        Assert.Single(t.Log.Recent, r => r.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_effects_are_synthesised_off_the_games_thread_each_as_its_file_describes()
    {
        using var t = new TestHost();
        ManualAudio(t);
        // This counter covers the current thread alone, so memory allocated by workers does not
        // show up in the difference. It is read again straight after Create, before the frame and
        // the comparisons below allocate anything.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var mng = SoundMng.Create(t.Scene);
        long onThread = GC.GetAllocatedBytesForCurrentThread() - before;
        t.Frame();

        var files = SoundTable.ReadEffects(t.Log);
        long samples = 0;
        for (int i = 0; i < files.Length; i++)
        {
            var clip = mng.audioClips[i];
            // Synthesises the same description here, on the test's thread, as the reference. The
            // samples must match exactly, which also shows that no clip was mixed up with another.
            var expected = SoundDescription.Synthesise(File.ReadAllText(ContentRoot.Resolve(files[i] + ".sfx.json")), clip.Name);
            Assert.Equal(expected.Samples, clip.Samples);
            samples += clip.SampleBytes;
        }
        // Reading the descriptions is cheap; their samples are made by workers.
        Assert.True(onThread < samples / 4, $"building the manager allocated {onThread} bytes on the game's thread for {samples} bytes of effects");
    }

    [Fact]
    public void With_a_sound_card_the_first_click_of_the_start_scene_is_heard_in_its_own_frame()
    {
        // The scene is not loaded yet, so the audio settings below are in force before its sounds
        // are created. Music is stored as off, so a loud block can only come from an effect.
        using var m = new StartMenu(() => Prefs.SetInt(SoundMng.MusicKey, 0), load: false);
        var audio = ManualAudio(m.Host);
        // The mixer then does not hold up rendering for a clip that is still being made, so a
        // click whose samples are late would show as a silent block.
        audio.Mixer.WaitForClips = false; // as the sound card's output sets it
        m.Host.Runtime.Scenes.Load(StartScene.SceneName);
        m.Host.Frame();
        UISystem.For(m.Host.Runtime).Layout();
        var at = m.Element("Home/Settings").ScreenCentre;
        // Pressed before the first pass of the loop and released after it, so the button sees one
        // frame down and then up.
        m.Input.SetMouse(at, true);
        for (int frame = 0; frame < 20; frame++)
        {
            m.Host.Frame();
            if (frame == 0) m.Input.SetMouse(at, false);
            // The block the card plays after this frame.
            var block = Render(audio, AudioMixer.SampleRate / 60);
            // Blocks from frames without the click are rendered and passed over, which keeps the
            // audio in step with the frames.
            if (!SoundMng.RaisedThisFrame.Contains(nameof(AudioType.buttonClick))) continue;
            Assert.True(block.Max(Math.Abs) > 0.01f, $"the click started in frame {frame} but its block is silent");
            return;
        }
        // Reached when 20 frames pass without a click, so the test cannot succeed by never
        // checking a block.
        Assert.Fail("the settings button never clicked");
    }
}
