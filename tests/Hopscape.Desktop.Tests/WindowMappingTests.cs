using Hopscape.Engine.Input;
using Microsoft.Xna.Framework;

namespace Hopscape.Desktop.Tests;

public class WindowMappingTests
{
    // window size → a window point and the virtual point it must land on
    [Theory]
    [InlineData(1280, 720, 1106f, 281f, 553f, 140.5f)]   // exact 2x
    [InlineData(1280, 720, 0f, 0f, 0f, 0f)]
    [InlineData(1920, 1080, 1920f, 1080f, 640f, 360f)]   // 3x
    [InlineData(1000, 720, 500f, 360f, 320f, 180f)]      // letterboxed: bars above and below
    [InlineData(1600, 720, 160f, 0f, 0f, 0f)]            // pillarboxed: the picture starts 160 in
    public void Window_pixels_map_onto_the_virtual_screen_through_the_letterbox(int w, int h, float wx, float wy, float vx, float vy)
    {
        var box = DesktopGame.Letterbox(w, h);
        var v = MonoGameInput.WindowToVirtual(new Vector2(wx, wy), box, new Vector2(640, 360));
        Assert.Equal(vx, v.X, 0);
        Assert.Equal(vy, v.Y, 0);
    }
}
