using Hopscape.Engine.Rendering;

namespace Hopscape.Desktop.Tests;

public class ScreenshotTests
{
    /// <summary>
    /// A screenshot run ends by itself and writes the frame asked for (by default one after the
    /// level's fade-in), not whichever frame a slow start had reached by its first draw.
    /// </summary>
    [XvfbTheory]
    [InlineData(null, CommandLine.DefaultScreenshotFrame, true)]
    [InlineData(3, 3, false)] // still behind the black cover the level fades in from
    public void A_screenshot_shows_the_frame_asked_for_and_the_program_ends(int? frames, int expected, bool faded)
    {
        using var x = new XServer(1280, 720);
        using var dir = new TempDir();
        string png = dir.File("shot.png");
        var args = new List<string> { "--screenshot", png, "--scene", "GamePlay", "--data-dir", dir.File("data") };
        if (frames is int n) args.AddRange(["--frames", n.ToString()]);
        using var game = x.RunGame(args.ToArray());
        Assert.True(game.Finish(30), "the program did not end");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains(game.Output, l => l.Contains($"wrote {png} (1280x720, frame {expected})"));

        var image = PngCodec.Decode(png, File.ReadAllBytes(png));
        double lit = image.Pixels.Count(c => c.R + c.G + c.B > 60) / (double)image.Pixels.Length;
        Assert.True(faded ? lit > 0.9 : lit < 0.1, $"{lit:P0} of the picture is lit");
    }
}
