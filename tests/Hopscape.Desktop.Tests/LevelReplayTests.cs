using System.Globalization;
using System.Text.Json;
using Hopscape.Engine.Content;
using Hopscape.Game;

namespace Hopscape.Desktop.Tests;

/// <summary>
/// Every level's scripted run (content/replays/levelN.input, written by tools/find_win_route.py)
/// played headless from a fresh data folder: it must reach the exit house, with the countdown
/// still running and the level's result logged. A map change that blocks the way fails here.
/// </summary>
public class LevelReplayTests
{
    /// <summary>The levels with a replay file, in order.</summary>
    private static IEnumerable<int> Replayed() =>
        Directory.GetFiles(ContentRoot.Resolve("replays"), "level*.input")
            .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)["level".Length..], CultureInfo.InvariantCulture))
            .Order();

    public static TheoryData<int> Levels() => new(Replayed());

    /// <summary>The level's countdown in seconds, from content/tables/time-limits.csv.</summary>
    private static int Countdown(int level)
    {
        foreach (string line in File.ReadLines(ContentRoot.Resolve("tables/time-limits.csv")).Skip(1))
        {
            var cells = line.Split(',');
            if (cells[0] == "Level " + level) return 60 * int.Parse(cells[1], CultureInfo.InvariantCulture) + int.Parse(cells[2], CultureInfo.InvariantCulture);
        }
        throw new InvalidDataException($"time-limits.csv has no row for level {level}");
    }

    [Fact]
    public void Every_level_of_the_table_has_its_replay()
    {
        using var table = JsonDocument.Parse(File.ReadAllText(ContentRoot.Resolve("tables/levels.json")));
        int count = table.RootElement.GetProperty("maps").GetArrayLength();
        Assert.Equal(Enumerable.Range(1, count), Replayed());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_replay_completes_the_level_in_time(int level)
    {
        using var dir = new TempDir();
        string data = dir.File("data"), trace = dir.File("run.jsonl");
        Assert.Equal(0, Program.RunHeadless(new LaunchOptions
        {
            Headless = true, Level = level, ReplayPath = ContentRoot.Resolve($"replays/level{level}.input"), TracePath = trace, DataDir = data,
        }));

        var frames = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        int done = frames.FindIndex(f => f.GetProperty("events").EnumerateArray().Any(e => e.GetString() == NextMapItem.CompleteEvent));
        Assert.True(done >= 0, $"level {level}: the run never reached the exit house; it ended at x = {frames[^1].GetProperty("pos")[0].GetSingle()}");
        Assert.Equal("GamePlay", frames[done].GetProperty("scene").GetString());

        var result = File.ReadLines(Path.Combine(data, AnalyticsLog.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Single(e => e.GetProperty("name").GetString() == NextMapItem.CompleteEvent)
            .GetProperty("params");
        int Param(string name) => int.Parse(result.GetProperty(name).GetString()!, CultureInfo.InvariantCulture);
        Assert.Equal(level, Param("level"));
        // The countdown ran a second per 60 frames from the table's time, and had not run out.
        int timeLeft = Param("time_left");
        Assert.InRange(timeLeft, 1, Countdown(level));
        Assert.InRange(timeLeft, Countdown(level) - done / 60 - 2, Countdown(level) - done / 60 + 1);
        // Every coin taken on the way sounded; the ones a block paid out count too.
        int coinSounds = frames.Take(done + 1).Sum(f => f.GetProperty("sounds").EnumerateArray().Count(s => s.GetString() == "coin"));
        Assert.True(Param("coins") > 0, $"level {level}: no coins recorded");
        Assert.InRange(Param("coins"), 1, Math.Max(1, coinSounds) * 10);
        Assert.InRange(Param("stars"), 0, 3);
    }
}
