using System.Diagnostics;
using System.Globalization;

namespace Hopscape.Game.Tests.progress;

/// <summary>
/// Kills a game in the middle of winning a level, at random moments from the door to the next
/// level, and checks that the store on disk always holds one whole moment of the win: nothing yet,
/// the door's record, the level's items as well, or the next level chosen; never a mix.
/// </summary>
public class WinKillTests
{
    private const int Runs = 4, KillsPerRun = 6;

    [Fact]
    public async Task A_game_killed_while_winning_keeps_one_whole_moment_of_the_win()
    {
        string child = Path.Combine(AppContext.BaseDirectory, "Hopscape.WinLoop.dll");
        Assert.True(File.Exists(child), child);
        var runs = Enumerable.Range(0, Runs).Select(seed => Task.Run(() => KillRepeatedly(child, seed)));
        var seen = (await Task.WhenAll(runs)).SelectMany(s => s).ToList();
        Assert.Equal(Runs * KillsPerRun, seen.Count);
        Assert.True(seen.Distinct().Count() >= 3, "the kills should land in different moments: " + string.Join(",", seen));
    }

    private static List<int> KillRepeatedly(string child, int seed)
    {
        var random = new Random(seed);
        var stages = new List<int>();
        for (int k = 0; k < KillsPerRun; k++)
        {
            using var dir = new TempDir();
            // Frames 1..450 cover the win: about 30 to the door, 150 more to the window, 190 to count level 1's time and click.
            var (frame, acknowledged) = RunAndKill(child, dir.Path, random.Next(1, 450));
            var disk = SavedFile.Read(dir.Path);
            int stage = StageOf(disk);
            Assert.True(stage >= 0, $"kill after frame {frame}: the store holds a mix: " + string.Join(", ", disk.Keys.Select(p => p.Key + "=" + p.Value)));
            Assert.True(stage >= acknowledged, $"kill after frame {frame}: the disk is at {stage}, the game had saved {acknowledged}");
            Assert.Empty(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"));
            stages.Add(stage);
        }
        return stages;
    }

    private static int StageOf(SavedFile f) => WinStage.Of(f.Get);

    /// <summary>Starts the game, kills it once it reports <paramref name="target"/>; the last frame and stage it reported.</summary>
    private static (int Frame, int Stage) RunAndKill(string child, string dataDir, int target)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(child);
        psi.ArgumentList.Add(dataDir);
        psi.ArgumentList.Add("1");
        using var p = Process.Start(psi)!;
        int frame = 0, stage = 0;
        string? line;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (frame < target && DateTime.UtcNow < deadline && (line = p.StandardOutput.ReadLine()) is not null)
        {
            var parts = line.Split(' ');
            frame = int.Parse(parts[0], CultureInfo.InvariantCulture);
            stage = int.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        p.Kill();
        p.WaitForExit();
        Assert.True(frame >= target, $"the game stopped at frame {frame}: " + p.StandardError.ReadToEnd());
        return (frame, stage);
    }
}
