/*
 * Holds the shipped audio to measurable limits: length, peak, loudness, silent edges and seamless
 * loops. Kinds and Tracks feed the theories from the AudioType enum and the track table, so a new
 * entry is tested without further work. A test looks up the file in its table, loads it as a clip
 * and measures the samples, which are interleaved by channel. Warning counts and IsFallback are
 * checked as well, so that a substitute clip is not measured in place of the real one.
 */
using Hopscape.Engine;
using Hopscape.Engine.Audio;
using Hopscape.Engine.Content;

namespace Hopscape.Game.Tests.core;

/// <summary>
/// The shipped sounds and music: every file of the two tables loads without a warning and keeps
/// to the levels written down in content/sounds/FORMAT.md.
/// </summary>
public class SoundContentTests
{
    /// <summary>
    /// Converts a linear level to decibels relative to full scale: 0.5 gives about -6.02 and 1
    /// gives 0. Silence becomes negative infinity, which falls outside the ranges below and so
    /// fails them.
    /// </summary>
    private static double Db(float v) => v <= 0 ? double.NegativeInfinity : 20 * Math.Log10(v);

    public static TheoryData<AudioType> Kinds()
    {
        var d = new TheoryData<AudioType>();
        foreach (var k in Enum.GetValues<AudioType>()) d.Add(k);
        return d;
    }

    /// <summary>
    /// Reads the table while the theory's cases are being collected, before any test host exists,
    /// hence the logger of its own.
    /// </summary>
    public static TheoryData<string> Tracks()
    {
        var d = new TheoryData<string>();
        foreach (var (track, _) in SoundTable.ReadTracks(new Logger(writeToStderr: false))) d.Add(track);
        return d;
    }

    [Fact]
    public void The_effects_table_gives_every_kind_a_file_of_its_own()
    {
        var log = new Logger(writeToStderr: false);
        var files = SoundTable.ReadEffects(log);
        Assert.Equal(0, log.WarningCount);
        Assert.All(files, f => Assert.NotNull(f));
        // Equal counts before and after Distinct mean that no two kinds share a file.
        Assert.Equal(files.Length, files.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_effect_loads_cleanly_is_short_starts_and_ends_on_silence_and_keeps_its_level(AudioType kind)
    {
        using var t = new TestHost();
        // The table is an array indexed by the numeric value of the kind, so its order has to
        // follow the enum.
        var file = SoundTable.ReadEffects(t.Log)[(int)kind]!;
        var clip = AudioSystem.For(t.Runtime).Clips.Load(file);

        Assert.Equal(0, t.Log.WarningCount);
        Assert.False(clip.IsFallback);
        Assert.InRange(clip.Length, 0.04f, 2f);
        Assert.InRange(Db(clip.Peak()), -9, -5);        // effects peak about -6 dBFS
        Assert.InRange(Db(clip.Rms()), -23, -11.5);
        // A clip that begins or ends far from zero makes an audible click, so the outermost
        // samples must stay within 0.01.
        Assert.InRange(Math.Abs(clip.Samples[0]), 0, 0.01f);
        Assert.InRange(Math.Abs(clip.Samples[^1]), 0, 0.01f);
    }

    [Theory]
    [InlineData(AudioType.spin)]
    [InlineData(AudioType.finish)]
    public void The_looped_effects_join_without_a_click(AudioType kind)
    {
        using var t = new TestHost();
        var clip = AudioSystem.For(t.Runtime).Clips.Load(SoundTable.ReadEffects(t.Log)[(int)kind]!);
        int frames = clip.Frames, ch = clip.Channels;
        // The last 5 ms are silent and the first note rises from silence, so the seam cannot click.
        int edge = AudioMixer.SampleRate / 200;
        // Frames are multiplied by the channel count because samples are interleaved; with 2
        // channels, the last edge frames are the last 2 * edge samples.
        for (int i = (frames - edge) * ch; i < frames * ch; i++)
            Assert.InRange(Math.Abs(clip.Samples[i]), 0, 0.002f);
        // The first ch samples are the first frame, one sample per channel.
        for (int c = 0; c < ch; c++)
            Assert.InRange(Math.Abs(clip.Samples[c]), 0, 0.002f);
    }

    [Fact]
    public void The_music_table_has_the_title_a_level_a_water_and_a_boss_track()
    {
        var log = new Logger(writeToStderr: false);
        var names = SoundTable.ReadTracks(log).Select(x => x.Track).ToList();
        Assert.Equal(0, log.WarningCount);
        // The first argument is the allowed superset, so the four names must be in the table while
        // further tracks may join them.
        Assert.Subset(names.ToHashSet(), new HashSet<string> { "title", "level", "water", "boss" });
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Every_track_loads_cleanly_sits_under_the_effects_and_loops_seamlessly(string track)
    {
        using var t = new TestHost();
        var file = SoundTable.TrackFile(track, t.Log)!;
        var clip = AudioSystem.For(t.Runtime).Clips.Load(file);

        Assert.Equal(0, t.Log.WarningCount);
        Assert.False(clip.IsFallback);
        Assert.InRange(clip.Length, 8f, 60f);
        Assert.InRange(Db(clip.Rms()), -20.5, -17.5);   // music about -19 dBFS RMS
        Assert.InRange(Db(clip.Peak()), -12, -5);

        // The seam (last sample to first) is no bigger a step than the music's own biggest steps.
        int ch = clip.Channels, frames = clip.Frames;
        var steps = new List<float>(frames * ch);
        // Steps are taken within one channel, ch samples apart; neighbouring samples in the array
        // belong to different channels when there is more than one.
        for (int c = 0; c < ch; c++)
            for (int i = 1; i < frames; i++) steps.Add(Math.Abs(clip.Samples[i * ch + c] - clip.Samples[(i - 1) * ch + c]));
        steps.Sort();
        // The 99.9th percentile and not the maximum, so a few extreme jumps cannot loosen the
        // limit. Of 100,000 sorted steps this picks index 99,900, leaving 99 above it.
        float typical = steps[(int)(steps.Count * 0.999)];
        // Compares the first frame with the last one channel by channel, since playback jumps
        // between them when the track loops.
        for (int c = 0; c < ch; c++)
            Assert.InRange(Math.Abs(clip.Samples[c] - clip.Samples[(frames - 1) * ch + c]), 0, typical);
    }

    [Theory]
    [InlineData("sounds/jump")]
    [InlineData("sounds/coin")]
    [InlineData("sounds/button_click")]
    [InlineData("music/meadow")]
    public void The_example_sounds_load_cleanly_at_a_sensible_level(string path)
    {
        var log = new Logger(writeToStderr: false);
        var clip = new AudioClips(log).Load(path);
        Assert.Empty(log.Recent);
        Assert.False(clip.IsFallback);
        // In decibels the range runs from about -12 to -2 dBFS.
        Assert.InRange(clip.Peak(), 0.25f, 0.8f); // audible, with headroom for overlaps
        Assert.True(File.Exists(ContentRoot.Resolve(clip.Source)));
    }
}
