using Hopscape.Engine;
using Hopscape.Engine.Audio;

namespace Hopscape.Game.Tests.core;

public class MusicOnDemandTests
{
    // "Music" as stored → whether the level's track has been rendered once the level runs
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_level_renders_its_music_only_when_music_is_on(int musicSwitch, bool rendered)
    {
        using var t = new TestHost();
        GamePlayScene.Register(t.Runtime);
        Prefs.SetInt(LoadMapMng.MapIndexKey, 1);
        Prefs.SetInt(SoundMng.MusicKey, musicSwitch);
        t.Runtime.Scenes.Load(GamePlayScene.SceneName);
        t.Frames(30);
        var clip = Singleton<SoundMng>.singleton!.musicAudio!.Clip!;
        Assert.Equal("level", Singleton<SoundMng>.singleton!.CurrentTrack);
        Assert.Equal(rendered, clip.IsReady);
        if (rendered) Assert.True(clip.Rms() > 0.01f);
    }

    // the scene loaded after level 1 → whether level 1's rendered track is still held
    [Theory]
    [InlineData(StartScene.SceneName, false)]
    [InlineData(GamePlayScene.SceneName, true)]
    public void A_track_the_next_scene_does_not_play_is_let_go_and_one_it_plays_is_kept(string next, bool kept)
    {
        using var t = new TestHost();
        GamePlayScene.Register(t.Runtime);
        StartScene.Register(t.Runtime);
        Prefs.SetInt(LoadMapMng.MapIndexKey, 1);
        Prefs.SetInt(SoundMng.MusicKey, 1);
        t.Runtime.Scenes.Load(GamePlayScene.SceneName);
        t.Frames(30);
        var meadow = Singleton<SoundMng>.singleton!.musicAudio!.Clip!;
        Assert.True(meadow.IsReady);
        // Kept as 16-bit samples: two bytes a sample.
        Assert.Equal(meadow.Frames * (long)meadow.Channels * 2, meadow.SampleBytes);

        t.Runtime.Scenes.Load(next);
        t.Frames(30);
        Assert.Equal(kept, meadow.SampleBytes > 0);
        var playing = Singleton<SoundMng>.singleton!.musicAudio!.Clip!;
        Assert.True(playing.IsReady);
        Assert.True(playing.Rms() > 0.01f);
        if (kept) Assert.Same(meadow, playing);
    }

    [Fact]
    public void A_track_let_go_plays_the_same_samples_when_it_is_played_again()
    {
        var clip = MusicScore.OnDemand(File.ReadAllText(Path.Combine(Hopscape.Engine.Content.ContentRoot.Path, "music", "meadow.music.txt")), "meadow");
        var first = clip.Samples;
        Assert.True(clip.Unload());
        Assert.Equal(0, clip.SampleBytes);
        Assert.Equal(first, clip.Samples);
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

    // Every shipped track as the game keeps it: the same samples as a whole render rounded to
    // 16 bits, made without a float buffer of the whole song (twice the size of what is kept).
    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_is_rendered_into_16_bits_without_a_float_copy_of_the_whole_song(string file)
    {
        string text = File.ReadAllText(Path.Combine(Hopscape.Engine.Content.ContentRoot.Path, "music", file));
        var whole = MusicScore.Synthesise(text, file).ToPcm16();
        var clip = MusicScore.OnDemand(text, file);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(whole.Frames, clip.Frames); // renders it, on this thread
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(whole.SampleBytes, clip.SampleBytes);
        Assert.True(allocated < clip.SampleBytes * 5 / 4 + (1 << 20),
            $"{file}: rendering allocated {allocated} bytes for {clip.SampleBytes} bytes of samples");
        Assert.Equal(whole.Samples, clip.Samples);
    }
}
