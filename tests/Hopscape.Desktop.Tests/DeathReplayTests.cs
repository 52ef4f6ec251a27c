using System.Text.Json;
using Hopscape.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Desktop.Tests;

/// <summary>A recorded run of level 3 that ends on the spikes before the ice steps, replayed headless and read back from its trace.</summary>
public class DeathReplayTests
{
    /// <summary>Run right into the spikes, then keep still.</summary>
    private static string Script()
    {
        var lines = new List<string> { InputRecording.HeaderLine(1, "GamePlay") };
        void At(int frame, params Keys[] keys) => lines.Add(InputRecording.FrameLine(frame, InputFrame.Empty with { Keys = keys }));
        At(70, Keys.Right);
        At(300);
        At(900);
        At(901);
        return string.Join('\n', lines) + "\n";
    }

    [Fact]
    public void Dying_on_the_spikes_and_waiting_out_the_countdown_puts_the_player_back_at_the_save_point()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("run.input"), Script());
        Assert.Equal(0, Program.RunHeadless(new LaunchOptions
        {
            Headless = true, ReplayPath = dir.File("run.input"), TracePath = dir.File("t.jsonl"), DataDir = dir.File("data"), Level = 3,
        }));
        var frames = File.ReadAllLines(dir.File("t.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        static (float X, float Y) Pos(JsonElement f) => (f.GetProperty("pos")[0].GetSingle(), f.GetProperty("pos")[1].GetSingle());
        static bool Dead(JsonElement f) => f.GetProperty("isDie").GetBoolean();
        static string Window(JsonElement f) => f.GetProperty("dieWindow").GetString()!;
        static bool Has(JsonElement f, string list, string item) => f.GetProperty(list).EnumerateArray().Any(e => e.GetString() == item);

        var start = Pos(frames[0]);
        int died = frames.FindIndex(Dead);
        Assert.True(died > 0, "the run ends in a death");
        var at = Pos(frames[died]);
        Assert.InRange(at.X, 12.5f, 14f); // at the spikes before the ledge
        Assert.InRange(at.Y, start.Y - 0.05f, start.Y + 0.05f);
        Assert.True(Has(frames[died], "sounds", "playerDie"));
        Assert.True(Has(frames[died], "events", "play_level3"));

        // A second of the puff, then the window counts 4 .. 0, a second each; then the player is back.
        int opened = frames.FindIndex(died, f => Window(f) != "closed");
        Assert.InRange(opened - died, 59, 61);
        Assert.Equal("4", Window(frames[opened]));
        int back = frames.FindIndex(opened, f => !Dead(f));
        Assert.InRange(back - opened, 299, 301);
        var shown = frames.Skip(opened).Take(back - opened).Select(Window).Distinct();
        Assert.Equal(new[] { "4", "3", "2", "1", "0" }, shown);
        Assert.All(frames.Skip(died).Take(back - died), f => Assert.Equal(at, Pos(f))); // still while dead
        Assert.Equal(start, Pos(frames[back])); // the level's save point so far is its start
        Assert.Equal("closed", Window(frames[back]));
        Assert.All(frames.Skip(back), f => Assert.False(Dead(f)));
        Assert.InRange(Pos(frames[^1]).Y, start.Y - 0.05f, start.Y + 0.05f); // standing there
    }
}
