using Hopscape.Engine;
using Hopscape.Engine.Audio;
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
        Assert.Equal("meadow", mng.musicAudio!.Clip!.Name);
        Assert.True(mng.musicAudio.Loop);
        Assert.True(mng.musicAudio.IsPlaying);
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
        t.Runtime.Prefs!.SetInt(SoundMng.MusicKey, 0);
        var mng = SoundMng.Create(t.Scene, "title");
        Assert.False(mng.musicAudio!.IsPlaying);
        t.Frame();
        Assert.False(mng.musicAudio.IsPlaying);
        Assert.Equal(0f, Settled(audio));

        mng.UpdateMusicAudio(1);
        Assert.True(mng.musicAudio.IsPlaying);
        Assert.Equal("title", mng.musicAudio.Clip!.Name);
    }

    [Fact]
    public void A_later_scene_gets_the_same_manager_switched_to_its_track()
    {
        using var t = new TestHost();
        ManualAudio(t);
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
        Assert.Empty(t.Scene.FindAll<SoundMng>(includeInactive: true));
        Assert.Equal("boss", first.CurrentTrack);
        Assert.Equal("boss", first.musicAudio!.Clip!.Name);
        Assert.True(first.musicAudio.IsPlaying);

        // The same track again carries on rather than restarting.
        float at = first.musicAudio.Time;
        AudioSystem.For(t.Runtime).Advance(0.5);
        first.PlayMusic("boss");
        Assert.True(first.musicAudio.Time > at);
    }

    [Fact]
    public void Two_creates_in_one_frame_make_one_manager()
    {
        using var t = new TestHost();
        ManualAudio(t);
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
        t.Runtime.Prefs!.SetInt(SoundMng.MusicKey, 0);
        var mng = SoundMng.Create(t.Scene, null, effectsTable: "sounds/no-such-table.json");
        t.Frame();
        Assert.Equal(18, mng.audioClips.Count);
        foreach (var k in Enum.GetValues<AudioType>()) mng.PlayOneShot(k, 1);
        mng.PlayLoopTime(AudioType.spin);
        mng.StopLoopTime();
        Assert.Equal(0f, Settled(audio));
        Assert.Single(t.Log.Recent, r => r.Level == LogLevel.Warning);
    }
}
