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
        var args = new List<string> { "--screenshot", png, "--data-dir", dir.File("data") };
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

public class LevelShotTests
{
    /// <summary>
    /// Shots of one level at its start, middle and end, as tools/level_shots.sh takes them: each run
    /// ends by itself and writes a picture, and the three show different parts of the level.
    /// </summary>
    [XvfbFact]
    public void A_level_is_shot_at_its_start_middle_and_end()
    {
        using var x = new XServer(1280, 720);
        using var dir = new TempDir();
        var shots = new List<Hopscape.Engine.Rendering.PixelImage>();
        foreach (var place in new[] { "start", "middle", "end" })
        {
            string png = dir.File(place + ".png");
            using var game = x.RunGame("--level", "1", "--camera", place, "--frames", "70", "--screenshot", png, "--data-dir", dir.File("data"));
            Assert.True(game.Finish(30), $"the {place} run did not end");
            Assert.Equal(0, game.ExitCode);
            shots.Add(PngCodec.Decode(png, File.ReadAllBytes(png)));
        }
        for (int i = 0; i < shots.Count; i++)
            for (int j = i + 1; j < shots.Count; j++)
            {
                int differ = 0;
                for (int k = 0; k < shots[i].Pixels.Length; k += 7) if (shots[i].Pixels[k] != shots[j].Pixels[k]) differ++;
                Assert.True(differ > shots[i].Pixels.Length / 7 / 10, $"shots {i} and {j} are nearly the same");
            }
    }
}
