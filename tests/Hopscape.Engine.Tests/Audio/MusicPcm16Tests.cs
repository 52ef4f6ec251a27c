using Hopscape.Engine.Audio;

namespace Hopscape.Engine.Tests.Audio;

/// <summary>A track rendered piece by piece into 16 bits is the whole render, rounded, sample for sample.</summary>
public class MusicPcm16Tests
{
    private const string Head = """
        tempo 150
        rows 4
        instrument lead square duty=0.25 release=0.2 pan=-0.3 vibrato=0.2,5,0.1
        instrument pad saw release=3 volume=0.2
        instrument hat noise pitch=9000 decay=0.03 sustain=0 release=0.01 pan=0.4
        instrument bass triangle release=0.02
        """;

    public static TheoryData<string, string> Scores() => new()
    {
        // a loop whose last notes ring over the seam, low-passed from the state its end leaves
        { "loop, low-passed", Head + "\nlowpass 6000\npattern a\nlead C5 . E5 . G5 . . C6\nhat x . x . x . x x\norder a a a" },
        // a release three seconds long on a loop under one second: the tail wraps more than once
        { "tail longer than the loop", Head + "\npattern a\npad - - - C4\nbass C3 . G2 .\norder a" },
        // a jingle keeps its tail after its rows
        { "jingle", Head + "\nloop off\nlowpass 3000\npattern a\nlead C5 D5 E5 F5\npad C4 . . .\norder a" },
        // nothing panned: stored in one channel
        { "unpanned", "tempo 120\nrows 4\ninstrument b triangle release=0.3\npattern a\nb C3 . E3 . G3 . C4 .\norder a a" },
        // long enough for many pieces, notes crossing the edges of pieces
        { "many pieces", Head + "\nlowpass 9000\npattern a\nlead C5 . . . . . . . . . . . . . . .\nbass C3 G2 C3 G2 C3 G2 C3 G2 C3 G2 C3 G2 C3 G2 C3 G2\norder a a a a a a" },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void The_pieces_make_the_whole_render_rounded(string what, string score)
    {
        var whole = MusicScore.Synthesise(score, what).ToPcm16();
        var pieces = MusicScore.RenderPcm16(MusicScore.Parse(score), what);
        Assert.Equal(whole.Channels, pieces.Channels);
        Assert.Equal(whole.Frames, pieces.Frames);
        Assert.True(whole.Frames > MusicScore.ChunkFrames, $"{what}: the song should span several pieces");
        Assert.Equal(whole.Samples, pieces.Samples);
    }
}
