using Hopscape.Engine.Audio;
using Hopscape.Engine.Hosting;
using static Hopscape.Engine.Tests.Audio.AudioTestKit;

namespace Hopscape.Engine.Tests.Audio;

/// <summary>
/// A song synthesised block by block as it plays gives the samples of the whole render: over its
/// first pass, across the loop point and from wherever it is moved to, allocating nothing.
/// </summary>
public class MusicStreamTests
{
    private const string Head = """
        tempo 150
        rows 4
        instrument lead square duty=0.25 release=0.2 pan=-0.3 vibrato=0.2,5,0.1
        instrument pad saw release=3 volume=0.2
        instrument hat noise pitch=9000 decay=0.03 sustain=0 release=0.01 pan=0.4
        instrument bass triangle release=0.02
        """;

    private const string Body = "\npattern a\nlead C5 . E5 . G5 . . C6\nbass C3 . . . G2 . . .\nhat x . x . x . x x\n";

    public static TheoryData<string, string> Scores() => new()
    {
        // a loop whose last notes ring over the seam, low-passed from the state its end leaves
        { "loop, low-passed", Head + "\nlowpass 6000" + Body + "order a a a" },
        // a release three seconds long on a loop under one second: the tail wraps more than once
        { "tail longer than the loop", Head + "\npattern a\npad - - - C4\nbass C3 . G2 .\norder a" },
        // a jingle keeps its tail after its rows
        { "jingle", Head + "\nloop off\nlowpass 3000\npattern a\nlead C5 D5 E5 F5\npad C4 . . .\norder a" },
        // nothing panned: one channel
        { "unpanned", "tempo 120\nrows 4\ninstrument b triangle release=0.3\npattern a\nb C3 . E3 . G3 . C4 .\norder a a" },
        // long enough for many blocks, notes crossing the edges of blocks
        { "many blocks", Head + "\nlowpass 9000\npattern a\nlead C5 . . . . . . . . . . . . . . .\nbass C3 G2 C3 G2 C3 G2 C3 G2 C3 G2 C3 G2 C3 G2 C3 G2\norder a a a a a a" },
        // nothing but rests: silence, and no notes to hold
        { "rests only", "tempo 120\nrows 4\nlowpass 5000\ninstrument b triangle\npattern a\nb - - - - - - - -\norder a" },
    };

    /// <summary>The whole render as stereo frames, one pass.</summary>
    private static float[] Whole(string score)
    {
        var clip = MusicScore.Synthesise(score, "whole");
        var s = clip.Samples;
        if (clip.Channels == 2) return s;
        var stereo = new float[s.Length * 2];
        for (int i = 0; i < s.Length; i++) stereo[i * 2] = stereo[i * 2 + 1] = s[i];
        return stereo;
    }

    private static float[] Stream(MusicStream song, long from, int frames)
    {
        var c = song.Open();
        if (from != 0) c.Seek(from);
        var out_ = new float[frames * 2];
        c.Render(out_);
        song.Close(c);
        return out_;
    }

    private static float LargestDifference(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        float d = 0;
        for (int i = 0; i < a.Length; i++) d = Math.Max(d, Math.Abs(a[i] - b[i]));
        return d;
    }

    [Theory]
    [MemberData(nameof(Scores))]
    public void The_first_pass_is_the_whole_render_sample_for_sample(string what, string score)
    {
        var whole = Whole(score);
        var song = MusicScore.Stream(MusicScore.Parse(score));
        Assert.Equal(whole.Length / 2, song.Period);
        Assert.True(song.Period > MusicStream.BlockFrames * 4, $"{what}: the song should span many blocks");
        Assert.Equal(whole, Stream(song, 0, song.Period));
    }

    // Played on by a looping source, every song's next pass is the whole render again: a loop's
    // with the first pass's tails, a jingle's from silence (its low-pass state has died away).
    [Theory]
    [MemberData(nameof(Scores))]
    public void The_next_pass_is_the_whole_render_again(string what, string score)
    {
        var whole = Whole(score);
        var song = MusicScore.Stream(MusicScore.Parse(score));
        var played = Stream(song, 0, song.Period * 2);
        float d = LargestDifference(whole, played.AsSpan(song.Period * 2));
        Assert.True(d < 1e-6f, $"{what}: the second pass differs by {d}");
    }

    // The loop point: the second pass is the whole render again (its tails now truly from the first
    // pass, its low-pass run on from it), and the same as the middle round of a song of three rounds.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Across_the_loop_point_the_stream_plays_on_seamlessly(bool lowPass)
    {
        string head = Head + (lowPass ? "\nlowpass 6000" : "") + Body;
        var whole = Whole(head + "order a");
        var three = Whole(head + "order a a a");
        var song = MusicScore.Stream(MusicScore.Parse(head + "order a"));
        int p = song.Period;
        var played = Stream(song, 0, p * 3);
        Assert.Equal(whole, played.AsSpan(0, p * 2).ToArray());
        for (int pass = 1; pass < 3; pass++)
            Assert.True(LargestDifference(whole, played.AsSpan(pass * p * 2, p * 2)) < 1e-6f, $"pass {pass + 1} is not the loop again");
        Assert.True(LargestDifference(three.AsSpan(p * 2, p * 2), played.AsSpan(p * 2, p * 2)) < 1e-6f, "the second pass is not the middle of three rounds");
        // And the wave moves no more across the seam than anywhere else.
        float seam = Math.Abs(played[p * 2] - played[p * 2 - 2]);
        float typical = 0;
        for (int f = 1; f < p; f++) typical = Math.Max(typical, Math.Abs(played[f * 2] - played[f * 2 - 2]));
        Assert.True(seam <= typical, $"seam step {seam} against largest step {typical}");
    }

    [Theory]
    [MemberData(nameof(Scores))]
    public void Moved_to_a_frame_it_plays_the_whole_render_from_there(string what, string score)
    {
        var whole = Whole(score);
        var song = MusicScore.Stream(MusicScore.Parse(score));
        foreach (int from in new[] { 1, MusicStream.BlockFrames + 3, song.Period / 2, song.Period - 700 })
        {
            int frames = Math.Min(4000, song.Period - from);
            float d = LargestDifference(whole.AsSpan(from * 2, frames * 2), Stream(song, from, frames));
            Assert.True(d < 1e-5f, $"{what}: from frame {from} the stream differs by {d}");
        }
    }

    [Theory]
    [MemberData(nameof(Scores))]
    public void Once_open_a_cursor_renders_without_allocating(string what, string score)
    {
        var song = MusicScore.Stream(MusicScore.Parse(score));
        var c = song.Open();
        var block = new float[MusicStream.BlockFrames * 2];
        c.Render(block);
        // The least of a few rounds: the test process, running other tests alongside, may add a one-off to one.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (long f = 0; f < song.Period * 3L; f += MusicStream.BlockFrames)
            {
                c.Render(block);
                Assert.True(c.NotesSounding <= song.MaxSounding, what);
            }
            c.Seek(song.Period / 3);
            for (int i = 0; i < 8; i++) c.Read(c.Frame + i * 300, out _, out _);
            song.Close(c);
            var again = song.Open(); // the cursor given back is the one a new voice takes
            again.Render(block);
            Assert.Same(c, again);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    // Played by the mixer at the music's own rate, over the loop point: what the 16-bit copy of the
    // whole render played, within its rounding.
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_mixer_plays_a_streamed_track_as_it_played_the_whole_track(float volume)
    {
        string score = Head + "\nlowpass 6000" + Body + "order a a";
        var streamed = AudioClip.Streamed("song", MusicScore.Stream(MusicScore.Parse(score)));
        var pcm = MusicScore.Synthesise(score, "song").ToPcm16();
        float[] Play(AudioClip clip)
        {
            using var host = ManualHost(out var audio, out _);
            audio.Mixer.SoftLimit = false;
            var src = Source(host.Runtime.Scenes.Active);
            src.Loop = true;
            src.Volume = volume;
            src.Clip = clip;
            src.Play();
            return Render(audio, clip.Frames * 2 + 1000);
        }
        // The score peaks over full scale, which the 16-bit copy clipped before the volume: so does the stream.
        Assert.True(pcm.Peak() >= 1f);
        float d = LargestDifference(Play(pcm), Play(streamed));
        Assert.True(d <= volume / 32767f + 1e-6f, $"largest difference {d * 32767:0.00} steps of 16 bits");
    }

    private static AudioClip Track(string score) => AudioClip.Streamed("song", MusicScore.Stream(MusicScore.Parse(score)));

    private static AudioSource Playing(HeadlessHost host, AudioClip clip)
    {
        var src = Source(host.Runtime.Scenes.Active);
        src.Loop = true;
        src.Clip = clip;
        src.Play();
        return src;
    }

    // Paused, a track synthesises nothing and takes up exactly where it stopped.
    [Fact]
    public void A_paused_track_synthesises_nothing_and_plays_on_from_where_it_stopped()
    {
        string score = Head + "\nlowpass 6000" + Body + "order a a";
        using var host = ManualHost(out var audio, out _);
        var clip = Track(score);
        var src = Playing(host, clip);
        var heard = new List<float>(Render(audio, 10000));
        src.Pause();
        long made = clip.Stream!.FramesRendered;
        Assert.All(Render(audio, 5000), v => Assert.Equal(0f, v));
        Assert.Equal(made, clip.Stream.FramesRendered);
        Assert.Equal(10000 / (float)AudioMixer.SampleRate, src.Time, 5);
        src.UnPause();
        heard.AddRange(Render(audio, 10000));

        using var straight = ManualHost(out var audio2, out _);
        Playing(straight, Track(score));
        Assert.Equal(Render(audio2, 20000), heard.ToArray());
    }

    // A new track started over one still fading: the old one is gone after its fade, and the new one
    // plays as it does alone.
    [Fact]
    public void A_new_track_plays_next_to_the_fading_one_then_alone()
    {
        string first = Head + Body + "order a a", second = Head + "\nlowpass 3000\npattern b\nbass E2 . . . A2 . . .\nlead E5 G5 B5 . . . . .\norder b b";
        using var host = ManualHost(out var audio, out _);
        var a = Track(first);
        var b = Track(second);
        var src = Playing(host, a);
        Render(audio, 3000);
        src.Clip = b;
        src.Play();
        Assert.Equal(2, audio.Mixer.VoiceCount); // the old one fading, the new one starting
        var both = Render(audio, 8000);
        Assert.Equal(1, audio.Mixer.VoiceCount);
        Assert.False(audio.Mixer.IsPlaying(a));
        long aMade = a.Stream!.FramesRendered;
        Render(audio, 2000);
        Assert.Equal(aMade, a.Stream.FramesRendered);

        using var alone = ManualHost(out var audio2, out _);
        Playing(alone, Track(second));
        var solo = Render(audio2, 8000);
        int fade = AudioMixer.StopFadeFrames * 2;
        Assert.NotEqual(solo.AsSpan(0, fade).ToArray(), both.AsSpan(0, fade).ToArray());
        Assert.Equal(solo.AsSpan(fade).ToArray(), both.AsSpan(fade).ToArray());
    }
}
