
namespace Hopscape.Desktop.Tests;

public class FullScreenTests
{
    /// <summary>
    /// The program started full screen on a bare X server (no window manager) covers the whole
    /// screen: the 16:9 picture fills the width of a 16:10 screen with black bands above and below,
    /// and the HUD in the picture's top corner is on screen.
    /// </summary>
    [XvfbFact]
    public void Full_screen_fills_the_display_letterboxed_without_a_window_manager()
    {
        using var x = new XServer(1920, 1200);
        using var data = new TempDir();
        using var game = x.RunGame("--fullscreen", "--scene", "GamePlay", "--frames", "3000", "--data-dir", data.Path);

        // Letterbox of a 640x360 picture on 1920x1200: three times, at (0, 60) to (1920, 1140).
        var box = DesktopGame.Letterbox(x.Width, x.Height);
        Assert.Equal(new Microsoft.Xna.Framework.Rectangle(0, 60, 1920, 1080), box);
        int[] screen = [];
        var until = DateTime.UtcNow.AddSeconds(45); // a loaded machine starts the game slowly; it runs 3000 frames
        // The level fades in from black; wait for the whole picture.
        while (DateTime.UtcNow < until && !game.HasExited)
        {
            screen = x.Capture();
            if (SkyShare(screen, x.Width, box) > 0.6 && HasHeart(screen, x.Width, box)) break;
            Thread.Sleep(200);
        }
        Assert.False(game.HasExited, "the game ended early");
        double sky = SkyShare(screen, x.Width, box);
        Assert.True(sky > 0.6, $"the upper picture shows {sky:P0} sky");
        Assert.True(HasHeart(screen, x.Width, box), "no heart of the HUD in the top-left corner");

        // The bands are black.
        for (int y = 0; y < box.Y; y += 7)
            for (int xx = 0; xx < x.Width; xx += 13)
            {
                Assert.Equal(0, screen[y * x.Width + xx]);
                Assert.Equal(0, screen[(x.Height - 1 - y) * x.Width + xx]);
            }
    }

    /// <summary>A heart of the HUD in the picture's top-left corner (virtual 0..80 x 0..30).</summary>
    private static bool HasHeart(int[] screen, int width, Microsoft.Xna.Framework.Rectangle box)
    {
        for (int y = box.Y; y < box.Y + 90; y++)
            for (int x = box.X; x < box.X + 240; x++)
            {
                int c = screen[y * width + x];
                if ((c >> 16 & 255) > 170 && (c >> 8 & 255) < 80 && (c & 255) < 90) return true;
            }
        return false;
    }

    /// <summary>The bands of the meadow's sky, top to bottom (content/ART.md, "Sky").</summary>
    private static readonly (int R, int G, int B)[] SkyRamp =
        [(0x3b, 0x86, 0xc6), (0x4f, 0x98, 0xd2), (0x62, 0xaa, 0xdd), (0x7c, 0xc4, 0xea), (0xa0, 0xd8, 0xf0), (0xc8, 0xee, 0xfa)];

    /// <summary>How much of the picture's upper band (virtual y 40..120, x 100..540) is the level's sky.</summary>
    private static double SkyShare(int[] screen, int width, Microsoft.Xna.Framework.Rectangle box)
    {
        int sky = 0, all = 0;
        float s = box.Width / (float)DesktopGame.VirtualWidth;
        for (int vy = 40; vy < 120; vy += 4)
            for (int vx = 100; vx < 540; vx += 4)
            {
                int c = screen[(box.Y + (int)(vy * s)) * width + box.X + (int)(vx * s)];
                int r = c >> 16 & 255, g = c >> 8 & 255, b = c & 255;
                if (SkyRamp.Any(k => Math.Abs(r - k.R) < 24 && Math.Abs(g - k.G) < 24 && Math.Abs(b - k.B) < 24)) sky++;
                all++;
            }
        return sky / (double)all;
    }
}
