using Hopscape.Engine.Audio;
using static Hopscape.Engine.Tests.Audio.AudioTestKit;

namespace Hopscape.Engine.Tests.Audio;

/// <summary>
/// Clips rendered when first needed, played through a source while the mixer feeds a sound card
/// (it does not wait for clips): an effect still starts in the block after the frame that played
/// it, built then if it was not yet; music may start a moment late instead of stalling a frame.
/// </summary>
public class OnDemandClipTests
{
    // whether the clip is due when played → the level heard in the first block after Play
    [Theory]
    [InlineData(true, 0.25f)]
    [InlineData(false, 0f)]
    public void An_effect_not_yet_built_is_heard_at_once_and_music_may_wait(bool due, float heard)
    {
        using var host = ManualHost(out var audio, out _);
        audio.Mixer.WaitForClips = false; // as with a sound card
        // The build takes a while: an effect's is waited for, a track's worker is busy until released.
        using var release = new ManualResetEventSlim(false);
        var clip = AudioClip.OnDemand("pending", AudioMixer.SampleRate, () =>
        {
            release.Wait(due ? TimeSpan.FromMilliseconds(200) : TimeSpan.FromSeconds(30));
            return Constant(0.25f, AudioMixer.SampleRate);
        }, dueWhenPlayed: due);
        var src = Source(host.Runtime.Scenes.Active);
        host.RunFrame();

        src.PlayOneShot(clip);
        Assert.Equal(heard, MeanLeft(Render(audio, 1024), 512, 1024), 3);

        release.Set();
        SpinWait.SpinUntil(() => clip.IsReady, TimeSpan.FromSeconds(30));
        Assert.Equal(0.25f, Settled(audio), 3); // the late one plays once it is there
    }

    [Fact]
    public void An_effect_file_is_read_at_load_and_built_with_the_same_samples()
    {
        using var dir = new TempDir();
        string json = """{ "notes": [ { "wave": "square", "pitch": "C5", "length": 0.1, "pan": 0.3 }, { "wave": "noise", "pitch": 6000, "length": 0.05 } ] }""";
        string path = dir.File("blip.sfx.json");
        File.WriteAllText(path, json);
        var log = new Logger(writeToStderr: false);

        var clip = AudioClips.LoadFile(path, log);
        Assert.True(clip.DueWhenPlayed);
        Assert.Equal(SoundDescription.Synthesise(json, "blip").Samples, clip.Samples);

        File.WriteAllText(path, """{ "notes": [ { "wave": "square", "pitch": "C5", "lenght": 0.1 } ] }""");
        Assert.True(AudioClips.LoadFile(path, log).IsFallback); // a bad one is still caught at load
        Assert.Equal(1, log.WarningCount);
    }
}
