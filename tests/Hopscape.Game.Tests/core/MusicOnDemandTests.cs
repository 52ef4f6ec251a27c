using Hopscape.Engine;
using Hopscape.Engine.Audio;

namespace Hopscape.Game.Tests.core;

/// <summary>
/// The game's music is synthesised from its score as it plays: nothing while the music is off,
/// no samples held for a track, the whole render's samples over a pass and across the loop point.
/// </summary>
public class MusicOnDemandTests
{
    private static AudioClip LevelTrack(TestHost t, int musicSwitch)
    {
        GamePlayScene.Register(t.Runtime);
        StartScene.Register(t.Runtime);
        Prefs.SetInt(LoadMapMng.MapIndexKey, 1);
        Prefs.SetInt(SoundMng.MusicKey, musicSwitch);
        t.Runtime.Scenes.Load(GamePlayScene.SceneName);
        t.Frames(30);
        Assert.Equal("level", Singleton<SoundMng>.singleton!.CurrentTrack);
        return Singleton<SoundMng>.singleton!.musicAudio!.Clip!;
    }

    // "Music" as stored → whether the level's track is synthesised once the level runs
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_level_synthesises_its_music_only_when_music_is_on(int musicSwitch, bool on)
    {
        using var t = new TestHost();
        var clip = LevelTrack(t, musicSwitch);
        var song = clip.Stream!;
        long made = song.FramesRendered;
        Assert.Equal(0, clip.SampleBytes); // on or off, the track holds no samples
        Assert.Equal(on, Singleton<SoundMng>.singleton!.musicAudio!.IsPlaying);
        t.Frames(60);
        if (!on)
        {
            Assert.Equal(0, song.FramesRendered);
            return;
        }
        // A second of play synthesises a second of music (a block or so ahead), no more.
        long second = song.FramesRendered - made;
        Assert.InRange(second, AudioMixer.SampleRate - MusicStream.BlockFrames, AudioMixer.SampleRate + 2 * MusicStream.BlockFrames);
        Assert.Equal(0, clip.SampleBytes);
    }

    // The pause menu's music switch, tapped where it is on the screen: off stops the synthesis at
    // once, on starts the track again from its beginning.
    [Fact]
    public void The_music_switch_off_synthesises_nothing_and_on_plays_the_track_again()
    {
        using var l = new hud.HudClickTests.PlayedLevel(prefs: () => Prefs.SetInt(SoundMng.MusicKey, 1));
        var music = Singleton<SoundMng>.singleton!.musicAudio!;
        var song = music.Clip!.Stream!;
        l.Tap("PauseButton");
        long made = song.FramesRendered;
        l.Host.Frames(30);
        Assert.True(song.FramesRendered > made, "the music plays on under the pause menu");

        l.Tap("PauseWindow/Panel/MusicSwitch");
        Assert.False(music.IsPlaying);
        l.Host.Frames(2); // the switched-off voice fades out
        made = song.FramesRendered;
        l.Host.Frames(60);
        Assert.Equal(made, song.FramesRendered);
        Assert.Equal(0, AudioSystem.For(l.Host.Runtime).Mixer.VoiceCount);

        l.Tap("PauseWindow/Panel/MusicSwitch");
        l.Host.Frames(30);
        Assert.True(music.IsPlaying);
        Assert.InRange(music.Time, 0.3f, 0.7f);
        Assert.True(song.FramesRendered > made);
    }

    // the scene loaded after level 1 → whether the level's track plays on across the change
    [Theory]
    [InlineData(StartScene.SceneName, false)]
    [InlineData(GamePlayScene.SceneName, true)]
    public void A_track_the_next_scene_plays_carries_on_and_another_replaces_it(string next, bool same)
    {
        using var t = new TestHost();
        var meadow = LevelTrack(t, 1);
        var music = Singleton<SoundMng>.singleton!.musicAudio!;
        float before = music.Time;
        Assert.True(before > 0.3f);

        t.Runtime.Scenes.Load(next);
        t.Frames(30);
        var playing = music.Clip!;
        Assert.Equal(same, ReferenceEquals(meadow, playing));
        Assert.True(music.IsPlaying);
        var mixer = AudioSystem.For(t.Runtime).Mixer;
        Assert.Equal(same, mixer.IsPlaying(meadow));
        // The same track plays on from where it was; another one starts from its beginning.
        Assert.Equal(same, music.Time > before);
        long made = playing.Stream!.FramesRendered;
        long meadowMade = meadow.Stream!.FramesRendered;
        t.Frames(10);
        Assert.True(playing.Stream.FramesRendered > made);
        if (!same) Assert.Equal(meadowMade, meadow.Stream.FramesRendered); // the old one faded and stopped
        Assert.Equal(0, meadow.SampleBytes + playing.SampleBytes);
    }

    /// <summary>A looping source with the meadow track, not playing yet, in audio that advances only when the test mixes.</summary>
    internal static AudioSource MeadowSource(TestHost t, out AudioSystem audio)
    {
        audio = AudioSystem.For(t.Runtime);
        audio.AdvanceWithoutDevice = false;
        var go = new GameObject("music");
        var src = go.AddComponent<AudioSource>();
        src.PlayOnEnable = false;
        src.Loop = true;
        t.Runtime.Scenes.Active.Add(go);
        src.Clip = audio.Clips.Load("music/meadow");
        return src;
    }

    [Fact]
    public void A_track_played_again_plays_the_same_samples_from_its_start()
    {
        using var t = new TestHost();
        var src = MeadowSource(t, out var audio);
        float[] Second()
        {
            src.Play();
            var b = new float[AudioMixer.SampleRate * 2];
            audio.Mixer.Render(b);
            src.Stop();
            audio.Mixer.Render(new float[1024]); // the fade ends; the voice gives its place in the song back
            return b;
        }
        var first = Second();
        Assert.True(first.Max() > 0.05f);
        // Played again, half-way through a seek, and again: the reused cursor starts where a new one does.
        src.Play();
        src.Time = 5;
        audio.Mixer.Render(new float[4096]);
        src.Stop();
        audio.Mixer.Render(new float[1024]);
        Assert.Equal(first, Second());
    }

    [Fact]
    public void A_bad_score_is_still_reported_at_load_with_silence_in_its_place()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "broken.music.txt");
        File.WriteAllText(path, "tempo fast\n");
        var log = new Logger();
        var clip = AudioClips.LoadFile(path, log);
        Assert.True(clip.IsFallback);
        Assert.Equal(1, log.WarningCount);
    }

    public static TheoryData<string> Tracks()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(Hopscape.Engine.Content.ContentRoot.Path, "music"), "*.music.txt").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    // Every shipped track as the game plays it: the whole render's samples over the first pass, the
    // same again (within float rounding of the low-pass run on) over the second, nothing allocated.
    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_streams_the_whole_render_over_its_first_pass_and_across_the_loop(string file)
    {
        string text = File.ReadAllText(Path.Combine(Hopscape.Engine.Content.ContentRoot.Path, "music", file));
        var whole = MusicScore.Synthesise(text, file);
        var clip = AudioClips.LoadFile(Path.Combine(Hopscape.Engine.Content.ContentRoot.Path, "music", file), new Logger());
        var song = clip.Stream!;
        Assert.Equal(whole.Frames, clip.Frames);
        Assert.Equal(whole.Channels, clip.Channels);
        var cursor = song.Open();
        var pass = new float[song.Period * 2];
        var next = new float[song.Period * 2];
        long before = GC.GetAllocatedBytesForCurrentThread();
        cursor.Render(pass);
        long first = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        cursor.Render(next);
        // Either pass: the test process, running other tests alongside, may add a one-off to one.
        Assert.Equal(0, Math.Min(first, GC.GetAllocatedBytesForCurrentThread() - before));
        var w = whole.Samples;
        int ch = whole.Channels;
        float second = 0;
        for (int f = 0; f < song.Period; f++)
            for (int c = 0; c < 2; c++)
            {
                float expected = w[f * ch + (ch == 2 ? c : 0)];
                Assert.True(expected == pass[f * 2 + c], $"{file}: frame {f} side {c}: {pass[f * 2 + c]}, the whole render has {expected}");
                second = Math.Max(second, Math.Abs(expected - next[f * 2 + c]));
            }
        Assert.True(second < 1e-6f, $"{file}: the second pass differs from the loop by {second}");
    }
}

[CollectionDefinition(nameof(WholeProcessAllocation), DisableParallelization = true)]
public sealed class WholeProcessAllocation;

/// <summary>What a playing track costs the GC on every thread, with no other test running.</summary>
[Collection(nameof(WholeProcessAllocation))]
public class MusicAllocationTests
{
    [Fact]
    public void Starting_a_track_and_playing_it_for_600_frames_allocates_no_buffer_of_its_length()
    {
        using var t = new TestHost();
        var src = MusicOnDemandTests.MeadowSource(t, out var audio);
        var clip = src.Clip!;
        var frame = new float[735 * 2]; // a 60th of a second
        audio.Mixer.Render(frame);

        long before = GC.GetTotalAllocatedBytes(precise: true);
        src.Play();
        audio.Mixer.Render(frame);
        long started = GC.GetTotalAllocatedBytes(precise: true) - before;
        // Once playing, the least of three stretches of 200 frames (a one-off from the runner may land in one).
        long steady = long.MaxValue;
        for (int stretch = 0; stretch < 3; stretch++)
        {
            long steadyBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) audio.Mixer.Render(frame);
            steady = Math.Min(steady, GC.GetAllocatedBytesForCurrentThread() - steadyBefore);
        }
        long all = GC.GetTotalAllocatedBytes(precise: true) - before;
        long oldSize = clip.Frames * (long)clip.Channels * 2; // what a 16-bit copy of the whole track takes

        Assert.True(frame.Max() > 0.01f, "the track should be heard");
        Assert.True(all < oldSize / 20, $"starting and playing the track allocated {all} bytes ({started} at its start; the whole track is {oldSize})");
        Assert.Equal(0, steady);
    }
}
