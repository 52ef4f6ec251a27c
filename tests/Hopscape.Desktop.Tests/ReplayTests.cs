/*
 * Writes a scripted input recording, replays it headless twice and compares the traces line by
 * line, then checks that the trace shows the run and jumps the script asks for. The script builder
 * is shared with the Tiled round-trip test, which asks for a shorter run. Command-line checks for
 * recording and level options sit alongside.
 */
using System.Text.Json;
using Hopscape.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Desktop.Tests;

public class ReplayTests
{
    /// <summary>A short run through the movement course: run right, jump, jump again in the air, stop; <paramref name="end"/> frames in all.</summary>
    internal static string Script(int end = 200)
    {
        var lines = new List<string> { InputRecording.HeaderLine(3, "TestLevel") };
        void At(int frame, params Keys[] keys) =>
            lines.Add(InputRecording.FrameLine(frame, InputFrame.Empty with { Keys = keys }));
        // Each line is a change, and its keys stay held until the next one: Right goes down at
        // frame 5 and is still listed at 40 so that the jump happens while running.
        At(5, Keys.Right);
        At(40, Keys.Right, Keys.Up);
        At(46, Keys.Right);
        At(60, Keys.Right, Keys.Up);
        At(66, Keys.Right);
        // Lets go of all keys: frame 150 for an end of 200, 90 for 120. An end under 90 would not
        // place this after frame 66, and a recording whose frame numbers go backwards is rejected.
        At(end * 3 / 4);
        At(end);
        return string.Join('\n', lines) + "\n";
    }

    [Fact]
    public void The_same_recording_gives_the_same_trace_on_every_run()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("run.input"), Script());
        // Each run gets its own data folder, so nothing saved by the first can change the second.
        int Run(string trace) => Program.RunHeadless(new LaunchOptions
        {
            Headless = true, ReplayPath = dir.File("run.input"), TracePath = dir.File(trace), DataDir = dir.File("data-" + trace),
        });
        Assert.Equal(0, Run("a.jsonl"));
        Assert.Equal(0, Run("b.jsonl"));
        var a = File.ReadAllLines(dir.File("a.jsonl"));
        var b = File.ReadAllLines(dir.File("b.jsonl"));
        Assert.Equal(a, b);
        Assert.Equal(201, a.Length); // runs to one frame past the last change

        // The trace shows the run: the player moved right, left the ground and jumped with sound.
        var frames = a.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        float X(JsonElement f) => f.GetProperty("pos")[0].GetSingle();
        Assert.True(X(frames[^1]) > X(frames[0]) + 5);
        Assert.Contains(frames, f => !f.GetProperty("grounded").GetBoolean());
        int jumps = frames.Sum(f => f.GetProperty("sounds").EnumerateArray().Count(s => s.GetString() == "jump"));
        Assert.True(jumps >= 2, $"{jumps} jump sounds");
        Assert.Contains(frames, f => f.GetProperty("countJump").GetInt32() == 1);
    }

    [Fact]
    public void Recording_and_level_options_are_checked()
    {
        Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--record", "a", "--replay", "b" }));
        Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--level-file", "level.png" }));
        var o = CommandLine.Parse(new[] { "--headless", "--replay", "r.input" });
        Assert.Equal("r.input", o.ReplayPath);
        using var dir = new TempDir();
        File.WriteAllText(dir.File("bad.input"), "not a recording");
        Assert.Equal(CommandLine.UsageError, Program.Main(new[] { "--headless", "--replay", dir.File("bad.input"), "--data-dir", dir.Path }));
    }
}
