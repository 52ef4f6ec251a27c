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
}
