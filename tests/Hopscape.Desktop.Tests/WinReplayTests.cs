using System.Text.Json;
using Hopscape.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Desktop.Tests;

/// <summary>A recorded run through the whole of level 1, into the exit house and on with the window's button.</summary>
public class WinReplayTests
{
    // Frames at which the player presses jump (held 14 frames) while running right: over the ledge,
    // out of the dip, onto the planks, five wall jumps up the shaft. tools/find_win_route.py finds
    // them again when the level changes.
    private static readonly int[] Jumps = { 106, 185, 240, 265, 281, 306, 333, 355, 489, 505, 521, 537, 553, 569, 893 };
    private const int StopRunning = 1120, ClickNext = 1500, End = 1700;
    // The window's next-level button on the 640 × 360 screen.
    private static readonly Vector2 NextButton = new(320, 244);

    private static string Script()
    {
        var lines = new List<string> { InputRecording.HeaderLine(3, "GamePlay") };
        var keys = new SortedDictionary<int, Keys[]> { [5] = new[] { Keys.Right }, [StopRunning] = Array.Empty<Keys>() };
        foreach (int j in Jumps)
        {
            keys[j] = new[] { Keys.Right, Keys.Up };
            keys[j + 14] = new[] { Keys.Right };
        }
        foreach (var (f, k) in keys) lines.Add(InputRecording.FrameLine(f, InputFrame.Empty with { Keys = k }));
        void Mouse(int f, bool down) => lines.Add(InputRecording.FrameLine(f, InputFrame.Empty with { Mouse = NextButton, MouseLeft = down }));
        Mouse(ClickNext, false);
        Mouse(ClickNext + 1, true);
        Mouse(ClickNext + 3, false);
        lines.Add(InputRecording.FrameLine(End, InputFrame.Empty));
        return string.Join('\n', lines) + "\n";
    }

    [Fact]
    public void Completing_level_1_saves_the_win_and_the_button_goes_on_to_level_2()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("win.input"), Script());
        string data = dir.File("data");
        Assert.Equal(0, Program.RunHeadless(new LaunchOptions
        {
            Headless = true, ReplayPath = dir.File("win.input"), TracePath = dir.File("win.jsonl"), DataDir = data,
        }));

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        var ints = prefs.RootElement.GetProperty("int");
        var strings = prefs.RootElement.GetProperty("string");
        Assert.Equal(2, ints.GetProperty("MapIndex").GetInt32());          // the button chose level 2
        // What this way took, recorded alike in every place that keeps it: its stars under "Level1"
        // and in the progress record, its pieces in the level's list and in the progress record.
        int stars = ints.GetProperty("Level1").GetInt32();
        using var progress = JsonDocument.Parse(strings.GetProperty("UserData").GetString()!);
        var user = progress.RootElement;
        Assert.Equal(2, user.GetProperty("maxLevel").GetInt32());
        Assert.Equal(stars, user.GetProperty("starLevels")[0].GetProperty("star").GetInt32());
        Assert.Equal(0, user.GetProperty("starLevels")[1].GetProperty("star").GetInt32());
        var pieces = strings.GetProperty("Puzz_1").GetString()!.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(pieces);
        Assert.Equal(pieces.Length, user.GetProperty("amountPuzzle").EnumerateArray().Sum(a => a.GetInt32()));
        Assert.StartsWith("{\"mapStatusModels\":[{\"id\":0,\"statusBlocks\":[2,", strings.GetProperty("MapStatus").GetString());
        Assert.True(ints.GetProperty("Gem").GetInt32() > 20, "the coins taken and the time counted into coins");

        // The run ends back at a level's start: level 2 was loaded.
        var last = JsonDocument.Parse(File.ReadLines(dir.File("win.jsonl")).Last()).RootElement;
        Assert.Equal(3f, last.GetProperty("pos")[0].GetSingle(), 1);
    }
}
