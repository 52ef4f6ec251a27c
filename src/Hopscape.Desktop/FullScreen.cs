using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hopscape.Desktop;

/// <summary>
/// Switches the window between a normal window and full screen. MonoGame's desktop full screen only
/// asks the window manager for it and sizes the back buffer to the display at once; with no window
/// manager (a bare X server, a kiosk) nobody answers, the window keeps its size and shows the
/// corner of a display-sized picture. So the window is first made borderless and moved and sized
/// over the whole display by hand, which needs no window manager, and only then marked full screen
/// for the window managers that are there.
/// </summary>
internal sealed class FullScreen(Microsoft.Xna.Framework.Game game, GraphicsDeviceManager graphics)
{
    private Rectangle windowed = new(0, 0, 1280, 720);
    private bool placed;

    public bool IsOn => graphics.IsFullScreen;

    public void Toggle() => Set(!graphics.IsFullScreen);

    public void Set(bool on)
    {
        if (on == graphics.IsFullScreen) return;
        var window = game.Window;
        if (on)
        {
            windowed = window.ClientBounds;
            placed = true;
            var mode = game.GraphicsDevice.Adapter.CurrentDisplayMode;
            window.IsBorderless = true;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.ApplyChanges();
            window.Position = Point.Zero;
            graphics.IsFullScreen = true;
            graphics.ApplyChanges();
        }
        else
        {
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = windowed.Width;
            graphics.PreferredBackBufferHeight = windowed.Height;
            graphics.ApplyChanges();
            window.IsBorderless = false;
            if (placed) window.Position = windowed.Location;
        }
    }
}
