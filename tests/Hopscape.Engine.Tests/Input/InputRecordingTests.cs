/*
 * Checks that recorded input can be written to text and fed back unchanged. The tests go from
 * InputService through InputRecorder to a file and back through InputReplay, or build the text
 * directly with HeaderLine and FrameLine and parse it with Read. Frames are compared as InputFrame
 * snapshots taken with Capture before the host moves on.
 */
using Hopscape.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Engine.Tests.Input;

public class InputRecordingTests
{
    /// <summary>
    /// One entry per frame, each changing the state left by the one before. The third does nothing,
    /// so its snapshot repeats the second, which covers a frame without any change.
    /// </summary>
    private static readonly Action<InputService>[] Script =
    {
        i => i.SetKeys(new[] { Keys.Right }),
        i => i.SetKeys(new[] { Keys.Right, Keys.Up }),
        i => { },
        i => { i.SetKeys(Array.Empty<Keys>()); i.SetGamepad(new Vector2(0.75f, -0.1f), PadButtons.A); },
        i => { i.SetTouches(new() { (3, new Vector2(100.5f, 200.25f)) }); i.SetMouse(new Vector2(12, 34), true); },
        i => { i.SetTouches(new()); i.SetMouse(new Vector2(12, 34), false); i.SetGamepad(Vector2.Zero, PadButtons.None); },
    };

    [Fact]
    public void A_replay_feeds_exactly_what_was_recorded_frame_by_frame()
    {
        using var dir = new TempDir();
        var path = dir.File("run.input");
        var recorded = new List<InputFrame>();
        using (var t = new TestHost())
        {
            var input = InputService.Current;
            // Declared inside the host's block, so it is disposed before the host and before Load
            // opens the same path.
            using var rec = new InputRecorder(path, seed: 7, start: "Level1");
            foreach (var step in Script)
            {
                step(input);
                rec.Record(input);
                // The snapshot is taken between Record and Frame, so it sees exactly the state the
                // recorder saw.
                recorded.Add(input.Capture());
                t.Frame();
            }
        }

        var replay = InputReplay.Load(path);
        Assert.Equal(7, replay.Seed);
        Assert.Equal("Level1", replay.Start);
        using (var t = new TestHost())
        {
            var input = InputService.Current;
            foreach (var expected in recorded)
            {
                replay.Feed(input);
                Assert.True(expected.SameAs(input.Capture()));
                t.Frame();
            }
        }
        Assert.True(replay.Finished);
        Assert.True(File.ReadAllLines(path).Length <= recorded.Count + 2); // unchanged frames are not written
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"format\":\"something-else\"}", "not an input recording")]
    [InlineData("{\"format\":\"hopscape-input\",\"version\":1}\n{\"f\":0,\"keys\":[\"NoSuchKey\"]}", "line 2: unknown key")]
    [InlineData("{\"format\":\"hopscape-input\",\"version\":1}\n{\"f\":0,\"keys\":[\n", "line 2")]
    public void A_bad_recording_is_refused_with_the_line(string text, string fragment)
    {
        var ex = Assert.Throws<FormatException>(() => InputRecording.Read(text, "run.input"));
        Assert.Contains("run.input", ex.Message);
        Assert.Contains(fragment, ex.Message);
    }

    [Fact]
    public void A_recording_whose_last_frame_is_the_largest_int_still_ends()
    {
        // The only frame entry sits at int.MaxValue. Feeding frame 0 must leave Up released, and
        // feeding the last frame must still set Finished, although no larger int exists for the
        // frame counter to step to.
        var replay = InputRecording.Read(InputRecording.HeaderLine(1, "TestLevel") + "\n" + InputRecording.FrameLine(int.MaxValue, InputFrame.Empty with { Keys = new[] { Keys.Up } }) + "\n", "long.input");
        using var t = new TestHost();
        var input = InputService.Current;
        replay.Feed(input);
        Assert.False(input.GetKey(Keys.Up));
        replay.Frame = int.MaxValue;
        Assert.False(replay.Finished);
        replay.Feed(input);
        Assert.True(input.GetKey(Keys.Up));
        Assert.True(replay.Finished);
    }

    [Fact]
    public void Every_field_a_recorder_writes_reads_back_the_same()
    {
        // Each field gets a non-default value, including a touch with id 0 and a negative scroll.
        // The fractions (.25, .5, .75) are exact in binary, so the text round trip has no rounding
        // to excuse a difference.
        var frame = new InputFrame(new[] { Keys.Space, Keys.Left }, new Vector2(-3.5f, 400), true, true, -120,
            new Vector2(-1, 0.25f), PadButtons.A | PadButtons.RightShoulder, new[] { (0, new Vector2(1, 2)), (7, new Vector2(639.75f, 0)) });
        var replay = InputRecording.Read(InputRecording.HeaderLine(-9, "Demo", "maps/x.tmj") + "\n" + InputRecording.FrameLine(0, frame) + "\n", "r");
        Assert.Equal((-9, "Demo", "maps/x.tmj"), (replay.Seed, replay.Start, replay.Level));
        using var t = new TestHost();
        replay.Feed(InputService.Current);
        Assert.True(frame.SameAs(InputService.Current.Capture()));
    }
}
