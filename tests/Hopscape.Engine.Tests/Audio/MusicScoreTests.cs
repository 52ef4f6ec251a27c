/*
 * Checks text scores at two stages: the events or errors that Parse gets from the lines, and the
 * samples that Synthesise makes of the song. Scores are built by adding patterns and an order line
 * to Head, so positions in rows and times follow from its tempo and row count. The synthesis tests
 * compare renders with each other, because a loop must equal the same music played on. The last
 * test goes through AudioClips.LoadFile, where a score error becomes a log line and a silent clip
 * instead of an exception.
 */
using Hopscape.Engine.Audio;
using static Hopscape.Engine.Tests.Audio.AudioTestKit;

namespace Hopscape.Engine.Tests.Audio;

public class MusicScoreTests
{
    private const int Rate = AudioMixer.SampleRate;

    private const string Head = """
        tempo 120
        rows 4
        instrument lead square duty=0.25 release=0.2
        instrument bass triangle release=0.02
        """;

    [Theory]
    [InlineData("tempo fast\norder a", "line 1: tempo (beats a minute) takes one number")]
    [InlineData(Head + "\npattern a\nlead C5 . . .\ndrum x . . .\norder a", "line 7: pattern 'a': no instrument 'drum'")]
    [InlineData(Head + "\npattern a\nlead C5 . Q9 .\norder a", "line 6: 'Q9' is not a note")]
    [InlineData(Head + "\npattern a\nlead C5 . . .\nbass C3 . .\norder a", "line 7: pattern 'a': 'bass' has 3 rows but the pattern's first line has 4")]
    [InlineData(Head + "\npattern a\nlead C5 . . .", "no 'order' line")]
    [InlineData(Head + "\npattern a\nlead C5 . . .\norder a b", "order names pattern 'b', which is not defined")]
    [InlineData(Head + "\npattern a\nlead C5\npattern a\nlead D5\norder a", "line 7: pattern 'a' is defined twice")]
    [InlineData("instrument lead square wobble=3\norder a", "line 1: instrument 'lead': unknown setting 'wobble'")]
    [InlineData("instrument lead square duty=2\norder a", "line 1: instrument 'lead': duty=2 should be a number from 0.01 to 0.99")]
    [InlineData("instrument lead organ\norder a", "line 1: unknown waveform 'organ'")]
    [InlineData("speed 6\norder a", "line 1: unknown keyword 'speed'")]
    public void Score_errors_give_the_line_and_the_problem(string score, string expected)
    {
        var ex = Assert.Throws<AudioFormatException>(() => MusicScore.Parse(score));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void Sharps_are_notes_and_a_spaced_hash_is_a_comment()
    {
        // The empty first line of this raw string supplies the line break that Head lacks; without
        // it the text would run on from the bass line.
        var s = MusicScore.Parse(Head + """

            # a whole-line comment
            pattern a
            lead F#5 . C#4 .   # a comment after the notes
            order a
            """);
        // If the # in F#5 began a comment, the rest of the line would be lost and the note at row
        // 2 with it.
        var notes = s.Events.Where(e => e.Channel == "lead#0").Select(e => e.StartRow).ToList();
        Assert.Equal(new[] { 0, 2 }, notes);
    }

    [Fact]
    public void Notes_hold_across_patterns_and_end_at_an_off_or_a_missing_line()
    {
        var s = MusicScore.Parse(Head + """

            pattern a
            lead C5 . . .
            bass C3 . - .
            pattern b
            lead .  . E5 -
            order a b a
            """);
        // Each pattern is 4 rows long, so row 2 of b is song row 4 + 2 = 6, where E5 cuts off the
        // held C5. EndRow is the first row no longer held, which is why the last note ends at 12,
        // the total.
        var lead = s.Events.Where(e => e.Channel == "lead#0").Select(e => (e.StartRow, e.EndRow)).ToList();
        var bass = s.Events.Where(e => e.Channel == "bass#0").Select(e => (e.StartRow, e.EndRow)).ToList();
        Assert.Equal(new[] { (0, 6), (6, 7), (8, 12) }, lead);   // C5 held into pattern b, E5 off at '-'
        Assert.Equal(new[] { (0, 2), (8, 10) }, bass);          // '-' releases; pattern b has no bass line
        Assert.Equal(12, s.TotalRows);
    }

    [Fact]
    public void A_looping_song_is_exactly_its_rows_long_and_its_tails_fold_onto_the_start()
    {
        // One long-release note at the very end: its tail must come back at the start.
        string score = Head + "\npattern a\nlead - . . C5\norder a";
        var clip = MusicScore.Synthesise(score, "tail");
        // 60 / 480 = 0.125 s a row, so the four rows last half a second, and the clip may not be a
        // frame longer despite the 0.2 release.
        double rowSeconds = 60.0 / (120 * 4);
        Assert.Equal((int)Math.Round(4 * rowSeconds * Rate), clip.Frames);
        // The pattern opens with '-', so no note is struck here, and whatever sounds is the
        // release of the C5 in the last row.
        float startPeak = clip.Samples.Take(2 * (int)(0.05 * Rate)).Max(Math.Abs);
        Assert.True(startPeak > 0.1f, $"the release tail should ring at the start of the loop (peak {startPeak})");

        var once = MusicScore.Synthesise(score.Replace("loop on", "") + "\nloop off", "jingle");
        Assert.True(once.Frames > clip.Frames, "a jingle keeps its tail at the end instead");
    }

    [Fact]
    public void Played_twice_the_loop_is_the_same_as_a_song_of_two_rounds_so_the_seam_is_seamless()
    {
        string body = Head + """

            instrument hat noise pitch=9000 decay=0.03 sustain=0 release=0.01
            pattern a
            lead C5 . E5 . G5 . . C6
            bass C3 . . . G2 . . .
            hat  x  . x  . x  . x  .
            """;
        // In the two-round song the second round starts under the real tails of the first; in the
        // loop those tails were folded onto the start. Agreement within 2e-3 shows that folding
        // gives what playing on would. The comparison takes every seventh sample, an odd step, so
        // in a stereo clip it visits both channels.
        var one = MusicScore.Synthesise(body + "\norder a", "one");
        var two = MusicScore.Synthesise(body + "\norder a a", "two");
        Assert.Equal(one.Frames * 2, two.Frames);
        // The second round of the long song is what the loop plays after its seam.
        for (int i = 0; i < one.Samples.Length; i += 7)
            Assert.True(Math.Abs(one.Samples[i] - two.Samples[one.Samples.Length + i]) < 2e-3f,
                $"frame {i / 2} differs: {one.Samples[i]} vs {two.Samples[one.Samples.Length + i]}");
        // And across the seam the wave moves no more than it does anywhere else.
        int ch = one.Channels;
        // ^ch is the first channel's sample in the last frame, for one channel or two.
        float seam = Math.Abs(one.Samples[0] - one.Samples[^ch]);
        // Despite its name this is the largest step between neighbouring frames, not an average.
        float typical = Enumerable.Range(1, one.Frames - 1).Max(f => Math.Abs(one.Samples[f * ch] - one.Samples[(f - 1) * ch]));
        Assert.True(seam <= typical, $"seam step {seam} against largest step {typical}");
    }

    [Fact]
    public void The_same_score_gives_the_same_samples()
    {
        // The noise instrument is the part that could differ from run to run. The two renders also
        // get different names, so the name must not influence the samples either.
        string score = Head + "\ninstrument n noise pitch=7000 decay=0.05 sustain=0\npattern a\nlead C5 D5 E5 F5\nn x x x x\norder a a";
        Assert.Equal(MusicScore.Synthesise(score, "a").Samples, MusicScore.Synthesise(score, "b").Samples);
    }

    [Fact]
    public void A_bad_score_file_is_one_warning_and_silence()
    {
        var path = Path.Combine(TempDir(), "theme.music.txt");
        File.WriteAllText(path, Head + "\npattern a\nlead C5 . Q9 .\norder a");
        var log = new Logger(writeToStderr: false);

        var clip = AudioClips.LoadFile(path, log, "music/theme.music.txt");

        Assert.True(clip.IsFallback);
        var line = Assert.Single(log.Recent).Message;
        Assert.Contains("music/theme.music.txt", line);
        Assert.Contains("line 6", line);
    }
}
