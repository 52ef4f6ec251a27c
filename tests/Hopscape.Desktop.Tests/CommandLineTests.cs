
/*
 * Checks how command lines become launch options, and how bad ones are refused. Most tests call
 * the parser directly and look at either the options it returns or the message of the
 * UsageException it throws. A few go on through Program to check the exit code: 0 for a finished
 * headless run, 2 for a usage error.
 */
namespace Hopscape.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each case pairs a command line with a fragment its message must contain, so the rest of the
    /// wording may change freely. Numbers outside the int range must be reported as too large or
    /// too small, not as text that is no number: 99999999999 is over 2147483647, while 12x is no
    /// whole number at all.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames x", "expects a whole number")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--headless", "--headless needs --frames")]
    [InlineData("--headless --frames 5 --screenshot a.png", "cannot be combined")]
    [InlineData("--help=yes", "takes no value")]
    [InlineData("game.tmj", "unknown option 'game.tmj'")]
    [InlineData("--seed 99999999999", "--seed 99999999999 is too large (at most 2147483647)")]
    [InlineData("--seed -99999999999", "is too small")]
    [InlineData("--seed 12x", "expects a whole number, not '12x'")]
    [InlineData("--frames 5 --frames 6", "--frames is given twice")]
    [InlineData("--fullscreen --fullscreen", "--fullscreen is given twice")]
    [InlineData("--seed 1 --seed=1", "--seed is given twice")]
    [InlineData("--level 0", "--level must be at least 1")]
    [InlineData("--level two", "--level expects a whole number")]
    [InlineData("--level 2 --level-file a.tmj", "cannot be combined with --level-file")]
    [InlineData("--level 2 --scene Demo", "cannot be combined with --scene Demo")]
    [InlineData("--remote-config file:///etc/passwd", "--remote-config expects an http or https address, not 'file:///etc/passwd'")]
    [InlineData("--remote-config javascript:alert(1)", "--remote-config expects an http or https address")]
    [InlineData("--remote-config config.json", "--remote-config expects an http or https address")]
    [InlineData("--remote-config ftp://a.invalid/c.json", "--remote-config expects an http or https address")]
    [InlineData("--camera left", "--camera expects start, middle, end or a world point X or X,Y, not 'left'")]
    [InlineData("--camera 3,4,5", "--camera expects start, middle, end or a world point")]
    [InlineData("--camera 3,NaN", "--camera expects start, middle, end or a world point")]
    [InlineData("--camera end --scene Showcase", "cannot be combined with --scene Showcase")]
    public void Bad_command_lines_give_one_clear_message(string args, string fragment)
    {
        // Splitting at each space means no argument here can itself contain a space; the blank
        // folder names therefore have their own test, which builds its array by hand.
        var ex = Assert.Throws<UsageException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.Contains(fragment, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Theory]
    [InlineData("--data-dir", " ")]
    [InlineData("--data-dir", "\t")]
    [InlineData("--data-dir= ", null)]
    public void A_blank_data_folder_is_refused_with_exit_code_2(string option, string? value)
    {
        // A null value means the option already carries its value after the equals sign, so it
        // takes one array element instead of two. The headless options that follow are valid,
        // which leaves the folder name as the only thing to refuse.
        string[] args = value is null ? new[] { option, "--headless", "--frames", "1" } : new[] { option, value, "--headless", "--frames", "1" };
        var ex = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains("--data-dir needs a folder name", ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
        // The same arguments go through the real entry point, which must turn the exception into
        // exit code 2 instead of letting it escape.
        Assert.Equal(2, Program.Main(args));
    }

    [Fact]
    public void Good_command_lines_are_understood()
    {
        // Mixes the two ways to give a value, after a space and after an equals sign. The -4 must
        // be read as the seed's value although it starts with a dash like an option.
        var o = CommandLine.Parse(new[] { "--headless", "--frames", "600", "--data-dir=/tmp/x", "--seed", "-4" });
        Assert.True(o.Headless);
        Assert.Equal(600, o.Frames);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(-4, o.Seed);
        Assert.True(CommandLine.Parse(new[] { "--help" }).Help);
        Assert.True(CommandLine.Parse(new[] { "-h" }).Help);
        Assert.Contains("-h, --help", CommandLine.HelpText());
        Assert.Contains("--screenshot FILE", CommandLine.HelpText());
        Assert.Contains("--level N", CommandLine.HelpText());
        // A screenshot without a frame count falls back to the default frame; the next line shows
        // that an explicit count wins over it.
        Assert.Equal(CommandLine.DefaultScreenshotFrame, CommandLine.Parse(new[] { "--screenshot", "a.png" }).Frames);
        Assert.Equal(7, CommandLine.Parse(new[] { "--screenshot", "a.png", "--frames", "7" }).Frames);
        // A level may be named together with the GamePlay scene, whereas the same option with the
        // Demo scene is among the refused cases above.
        Assert.Equal(2, CommandLine.Parse(new[] { "--level", "2", "--scene", "GamePlay" }).Level);
        Assert.Equal("https://a.invalid/c.json", CommandLine.Parse(new[] { "--remote-config", "https://a.invalid/c.json" }).RemoteConfigUrl);
        Assert.Null(CommandLine.Parse(new[] { "--headless", "--frames", "1" }).RemoteConfigUrl); // offline unless asked
    }

    [Fact]
    public void Headless_run_plays_frames_and_exits_cleanly()
    {
        using var dir = new TempDir();
        // The options are built directly, so this run does not pass through the parser; the call
        // to Main below does, and stops at the missing value.
        int code = Program.RunHeadless(new LaunchOptions { Headless = true, Frames = 600, DataDir = dir.Path });
        Assert.Equal(0, code);
        Assert.Equal(2, Program.Main(new[] { "--frames" }));
    }

    /// <summary>
    /// The first case leaves out --render-loops and expects 1, the default; the second sets it to
    /// 2. Input and output are the two arguments straight after --render-sound, and either a file
    /// or a folder name is accepted for them.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--render-sound", "in.sfx.json", "out.wav" }, "in.sfx.json", "out.wav", 1)]
    [InlineData(new[] { "--render-sound", "content", "/tmp/all", "--render-loops", "2" }, "content", "/tmp/all", 2)]
    public void The_command_line_takes_an_input_and_an_output(string[] args, string input, string output, int loops)
    {
        var o = CommandLine.Parse(args);
        Assert.Equal((input, output), o.RenderSound);
        Assert.Equal(loops, o.RenderLoops);
    }

    /// <summary>
    /// In the second case another option follows the input. It must not be taken for the output
    /// path, so the message is the same as when nothing follows.
    /// </summary>
    [Theory]
    [InlineData("--render-sound", "in.sfx.json")]
    [InlineData("--render-sound", "in.sfx.json", "--frames", "3")]
    public void The_command_line_refuses_a_render_without_an_output(params string[] args)
    {
        var ex = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains("--render-sound needs IN OUT", ex.Message);
    }
}
