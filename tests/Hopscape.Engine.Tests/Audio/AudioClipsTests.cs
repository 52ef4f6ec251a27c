/*
 * Checks loading by content path: a bad path must give a fallback clip and a single log message
 * naming both path and problem, while a bare name that resolves must log nothing and be cached.
 */
using Hopscape.Engine.Audio;

namespace Hopscape.Engine.Tests.Audio;

public class AudioClipsTests
{
    [Theory]
    [InlineData("../outside/secret.wav", "leaves the content folder")]
    [InlineData("/etc/passwd.wav", "must be relative")]
    [InlineData("sounds/no_such_sound", "no file with any of .wav, .ogg, .sfx.json, .music.txt")]
    [InlineData("sounds/no_such_sound.wav", "cannot read the file")]
    public void A_path_that_leaves_content_or_finds_nothing_is_one_line_and_silence(string path, string problem)
    {
        var log = new Logger(writeToStderr: false);
        var clip = new AudioClips(log).Load(path);
        Assert.True(clip.IsFallback);
        var line = Assert.Single(log.Recent).Message;
        Assert.Contains(path, line);
        Assert.Contains(problem, line);
    }

    [Fact]
    public void A_name_without_extension_finds_the_description_and_is_loaded_once()
    {
        var log = new Logger(writeToStderr: false);
        var clips = new AudioClips(log);
        var a = clips.Load("sounds/coin");
        Assert.Equal("coin", a.Name);
        Assert.Equal("sounds/coin.sfx.json", a.Source);
        // Assert.Same compares references, so the second call has to hand back the very object of
        // the first, not an equal clip read again.
        Assert.Same(a, clips.Load("sounds/coin"));
        Assert.Empty(log.Recent);
    }
}
