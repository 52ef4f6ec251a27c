using Hopscape.Engine.Hosting;

namespace Hopscape.Desktop.Tests;

public class WindowReplayTests
{
    [Fact]
    public void The_window_runs_the_headless_frame_time_and_paces_itself_to_it()
    {
        Assert.Equal(BitConverter.SingleToInt32Bits(HeadlessHost.DefaultFrameSeconds), BitConverter.SingleToInt32Bits(DesktopGame.FrameSeconds));
        Assert.Equal(1f / 60, DesktopGame.FrameSeconds);
    }

    [XvfbFact]
    public void A_replay_played_in_the_window_writes_the_same_trace_as_headless()
        => Assert.Equal(201, PlayInAWindowAndHeadless(nativeProgram: null).Length);

    /// <summary>
    /// Plays the replay script headless and in a window of its own (the built program, or a native
    /// build of it) and asserts both traces are the same; returns the headless one.
    /// </summary>
    internal static string[] PlayInAWindowAndHeadless(string? nativeProgram)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("run.input"), ReplayTests.Script());
        Assert.Equal(0, Program.RunHeadless(new LaunchOptions
        {
            Headless = true, ReplayPath = dir.File("run.input"), TracePath = dir.File("headless.jsonl"), DataDir = dir.File("data-headless"),
        }));

        using var display = new XServer(640, 360);
        using var game = display.RunProgram(nativeProgram, "--replay", dir.File("run.input"), "--trace", dir.File("window.jsonl"), "--data-dir", dir.File("data-window"));
        Assert.True(game.Finish(120), "the window run did not finish");
        Assert.True(game.ExitCode == 0, $"the window run failed ({game.ExitCode}): {string.Join('\n', game.Output)}");

        var headless = File.ReadAllLines(dir.File("headless.jsonl"));
        Assert.Equal(headless, File.ReadAllLines(dir.File("window.jsonl")));
        return headless;
    }
}
