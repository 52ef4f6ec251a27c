/*
 * Checks how command-line text turns into launch options and exit codes. Bad input must end in a
 * UsageException with a single-line message, and good input in filled option properties. The last
 * test goes past parsing and runs the program itself, once headless and once through Main.
 */
using Hopscape.Desktop;

namespace Hopscape.Engine.Tests.Desktop;

public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames x", "expects a whole number")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--headless", "--headless needs --frames")]
    [InlineData("--headless --frames 5 --screenshot a.png", "cannot be combined")]
    [InlineData("--help=yes", "takes no value")]
    [InlineData("game.tmj", "unknown option 'game.tmj'")]
    public void Bad_command_lines_give_one_clear_message(string args, string fragment)
    {
        // Splitting on spaces makes "--frames x" two arguments, so no case here can carry a value
        // that itself contains a space.
        var ex = Assert.Throws<UsageException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.Contains(fragment, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void Good_command_lines_are_understood()
    {
        // Mixes the "--name value" and "--name=value" forms. The -4 must be taken as the seed's
        // value although it starts with a dash.
        var o = CommandLine.Parse(new[] { "--headless", "--frames", "600", "--data-dir=/tmp/x", "--seed", "-4" });
        Assert.True(o.Headless);
        Assert.Equal(600, o.Frames);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(-4, o.Seed);
        Assert.True(CommandLine.Parse(new[] { "--help" }).Help);
        Assert.Contains("--screenshot FILE", CommandLine.HelpText());
    }

    [Fact]
    public void Headless_run_plays_frames_and_exits_cleanly()
    {
        using var dir = new TempDir();
        int code = Program.RunHeadless(new LaunchOptions { Headless = true, Frames = 600, DataDir = dir.Path });
        Assert.Equal(0, code);
        // Main turns the usage error into exit code 2 instead of letting the exception escape.
        Assert.Equal(2, Program.Main(new[] { "--frames" }));
    }
}
