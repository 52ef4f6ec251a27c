using System.Diagnostics;

namespace Hopscape.Engine.Tests.Storage;

/// <summary>
/// Kills a program that saves every frame at random moments and checks that what it had saved
/// before each kill is on disk and reads back cleanly, and that the kill let go of the folder.
/// </summary>
public class PreferenceKillTests
{
    private const int Folders = 5, KillsPerFolder = 20;

    [Fact]
    public async Task A_game_killed_in_the_middle_of_saving_keeps_everything_saved_before()
    {
        string child = Path.Combine(AppContext.BaseDirectory, "Hopscape.SaveLoop.dll");
        Assert.True(File.Exists(child), child);
        var runs = Enumerable.Range(0, Folders).Select(seed => Task.Run(() => KillRepeatedly(child, seed)));
        int kills = (await Task.WhenAll(runs)).Sum();
        Assert.Equal(Folders * KillsPerFolder, kills);
    }

    private static int KillRepeatedly(string child, int seed)
    {
        using var dir = new TempDir();
        var random = new Random(seed);
        int kills = 0, saved = 0;
        for (int k = 0; k < KillsPerFolder; k++)
        {
            int acknowledged = RunAndKill(child, dir.Path, TimeSpan.FromMilliseconds(random.Next(0, 25)));
            Assert.True(acknowledged > saved, $"run {k}: the saver made no progress (it says {acknowledged}, the disk had {saved})");
            kills++;

            var log = new Logger(false);
            using (var store = new PreferenceStore(dir.Path, log))
            {
                Assert.True(store.CanSave, $"run {k}: the killed saver still holds the folder");
                Assert.Empty(log.Recent);
                saved = store.GetInt("Counter");
                // The frame being saved at the kill may or may not have made it; every earlier one has.
                Assert.InRange(saved, acknowledged, acknowledged + 1);
                Assert.Equal("frame " + saved, store.GetString("Echo"));
                Assert.Equal(saved / 2f, store.GetFloat("Half"));
            }
            Assert.Empty(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"));
        }
        return kills;
    }

    /// <summary>Starts the saver, lets it save for a moment after its first frame, kills it; the last frame it reported.</summary>
    private static int RunAndKill(string child, string dataDir, TimeSpan after)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(child);
        psi.ArgumentList.Add(dataDir);
        using var p = Process.Start(psi)!;
        int last = 0;
        var firstFrame = new ManualResetEventSlim();
        var reader = Task.Run(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) is not null)
            {
                last = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
                firstFrame.Set();
            }
        });
        bool started = firstFrame.Wait(TimeSpan.FromSeconds(20));
        if (started) Thread.Sleep(after);
        p.Kill();
        p.WaitForExit();
        reader.Wait();
        Assert.True(started, "the saver never finished a frame: " + p.StandardError.ReadToEnd());
        return last;
    }
}
