/*
 * Runs the program headless on data folders that are damaged, already in use or hold a pipe where
 * the preference file belongs. Each test prepares the folder, runs to the end, then checks the
 * exit code and what is left on disk. PreferenceStore is opened directly as well, to read back
 * what a run saved or to hold the folder while another run uses it.
 */
using System.Text;
using Hopscape.Engine;
using Hopscape.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Desktop.Tests;

/// <summary>The program starts and plays whatever it finds in its data folder.</summary>
public class DataFolderTests
{
    private static int Run(TempDir dir) =>
        Program.RunHeadless(new LaunchOptions { Headless = true, Frames = 30, DataDir = dir.Path });

    /// <summary>
    /// The byte 0xFF can never occur in valid UTF-8. It sits inside the string value of x, so the
    /// JSON around it is still well formed and Gem and MapIndex can be recovered.
    /// </summary>
    private static readonly byte[] BadText = Encoding.UTF8.GetBytes("{\"format\":\"hopscape-prefs\",\"int\":{\"Gem\":40,\"MapIndex\":2},\"string\":{\"x\":\"a")
        .Append((byte)0xFF).Concat(Encoding.UTF8.GetBytes("\"}}")).ToArray();

    [Fact]
    public void A_bad_value_in_the_store_costs_only_its_key_and_the_run_succeeds()
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File("prefs.json"), BadText);
        Assert.Equal(0, Run(dir));
        using var store = new PreferenceStore(dir.Path, new Logger(false));
        Assert.Equal((40, 2, false), (store.GetInt("Gem"), store.GetInt("MapIndex"), store.HasKey("x")));
        // The damaged file must be kept byte for byte under a new name, and Single also fails if
        // there is more than one such copy.
        Assert.Equal(BadText, File.ReadAllBytes(Directory.GetFiles(dir.Path, "prefs.json.damaged-*").Single()));
    }

    /// <summary>Level 1 with the right arrow held: the player runs over the first row of coins.</summary>
    private static string RunRight(TempDir dir)
    {
        string path = dir.File("right.input");
        File.WriteAllText(path, string.Join('\n',
            InputRecording.HeaderLine(1, Hopscape.Game.GamePlayScene.SceneName),
            InputRecording.FrameLine(1, InputFrame.Empty with { Keys = new[] { Keys.Right } }),
            InputRecording.FrameLine(150, InputFrame.Empty)) + "\n");
        return path;
    }

    private static int Replay(string recording, string dataDir) =>
        Program.RunHeadless(new LaunchOptions { Headless = true, ReplayPath = recording, DataDir = dataDir });

    [Fact]
    public void A_second_copy_on_a_folder_in_use_plays_but_never_saves_over_the_first_copys_coins()
    {
        using var dir = new TempDir();
        string recording = RunRight(dir);
        // Alone, the run takes coins and saves them.
        string alone = dir.File("alone");
        Assert.Equal(0, Replay(recording, alone));
        // The run has to earn coins here, or the unchanged file in the second half would prove
        // nothing about saving.
        using (var check = new PreferenceStore(alone, new Logger(false))) Assert.True(check.GetInt("Gem") > 0);

        string shared = dir.File("shared");
        // This store stays open until the test ends, so the replay below finds the folder in use.
        using var first = new PreferenceStore(shared, new Logger(false));
        first.SetInt("Gem", 500);
        first.Save();
        byte[] saved = File.ReadAllBytes(first.FilePath);
        Assert.Equal(0, Replay(recording, shared)); // plays, says the folder is in use, saves nothing
        Assert.Equal(saved, File.ReadAllBytes(first.FilePath));
        Assert.False(File.Exists(first.BackupPath));
        // The first holder must still be able to save after the other run has come and gone.
        first.SetInt("Gem", 520);
        Assert.True(first.Save());
    }

    [Fact]
    public async Task A_fifo_in_place_of_the_store_does_not_hang_start_up()
    {
        // On other systems the test returns at once and counts as passed, as it depends on the
        // mkfifo command.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        System.Diagnostics.Process.Start("mkfifo", dir.File("prefs.json")).WaitForExit();
        var run = Task.Run(() => Run(dir));
        // Opening a pipe for reading can block until something writes to it. The run is therefore
        // on its own task, and if the 30 second delay finishes first the test fails instead of
        // hanging.
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))));
        Assert.Equal(1, await run); // reported as an error: this run's progress is not saved
        Assert.True(File.Exists(dir.File("prefs.json")));
        // The pipe is still there and only the lock file has joined it: no damaged copy and no
        // backup.
        Assert.Equal(new[] { "prefs.json", "prefs.json.lock" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
    }
}
