using Hopscape.Engine;

namespace Hopscape.Desktop.Tests;

[CollectionDefinition(nameof(ConsoleCapture), DisableParallelization = true)]
public sealed class ConsoleCapture;

/// <summary>Whole runs of the program in-process, with what it prints to the terminal.</summary>
[Collection(nameof(ConsoleCapture))]
public class ProgramRunTests
{
    private static (int Code, string[] Lines) Run(params string[] args)
    {
        var err = new StringWriter();
        var before = Console.Error;
        Console.SetError(err);
        try
        {
            int code = Program.Main(args);
            return (code, err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally { Console.SetError(before); }
    }

    [Theory]
    [InlineData("--scene Nope", "hopscape: error: there is no scene 'Nope'; the scenes are TestLevel, GamePlay, StartScene, Demo")]
    [InlineData("--level 99", "hopscape: error: --level 99: there is no such level (the levels are 1 to ")]
    [InlineData("--level 99999999999", "hopscape: error: --level 99999999999 is too large")]
    public void A_bad_start_is_one_line_and_exit_code_2(string args, string line)
    {
        using var dir = new TempDir();
        var (code, lines) = Run([.. args.Split(' '), "--headless", "--frames", "2", "--data-dir", dir.Path]);
        Assert.Equal(CommandLine.UsageError, code);
        Assert.StartsWith(line, Assert.Single(lines));
    }

    [Fact]
    public void A_damaged_preference_file_is_reported_once_as_a_warning_and_the_run_succeeds()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), "{\"format\":\"hopscape-prefs\",\"int\":{\"Gem\":");
        var (code, lines) = Run("--headless", "--frames", "5", "--data-dir", dir.Path);
        Assert.Equal(0, code);
        var line = Assert.Single(lines);
        Assert.StartsWith("hopscape: warning: preferences:", line);
        Assert.Contains("prefs.json is damaged", line);
    }

    /// <summary>--level plays that level and the game goes on from it: it is stored as the level being played.</summary>
    [Fact]
    public void Level_starts_the_chosen_level_and_the_next_start_goes_on_from_it()
    {
        using var dir = new TempDir();
        string Environment(string trace) => File.ReadLines(dir.File(trace)).Last().Split("\"environment\":\"")[1].Split('"')[0];

        Assert.Equal(0, Run("--headless", "--frames", "10", "--data-dir", dir.Path, "--level", "2", "--trace", dir.File("a.jsonl")).Code);
        Assert.Equal("water", Environment("a.jsonl")); // level 2 is the reef
        Assert.Equal(2, new PreferenceStore(dir.Path, new Logger(false)).GetInt("MapIndex"));

        Assert.Equal(0, Run("--headless", "--frames", "10", "--data-dir", dir.Path, "--scene", "GamePlay", "--trace", dir.File("b.jsonl")).Code);
        Assert.Equal("water", Environment("b.jsonl"));

        Assert.Equal(0, Run("--headless", "--frames", "10", "--data-dir", dir.Path, "--level", "1", "--trace", dir.File("c.jsonl")).Code);
        Assert.Equal("normal", Environment("c.jsonl"));
    }
}
