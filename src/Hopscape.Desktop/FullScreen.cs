using System.Runtime.InteropServices;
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
    private Point frame;

    public void Toggle() => Set(!graphics.IsFullScreen);

    public void Set(bool on)
    {
        if (on == graphics.IsFullScreen) return;
        var window = game.Window;
        if (on)
        {
            windowed = window.ClientBounds;
            frame = FrameOffset(window.Handle);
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
            // A window manager places the frame, not the inside, where it is told.
            window.Position = windowed.Location - frame;
            window.IsBorderless = false;
        }
    }

    /// <summary>How far the window manager's frame reaches left of and above the inside of the window (none without one).</summary>
    private static Point FrameOffset(IntPtr window)
    {
        try
        {
            return SDL_GetWindowBordersSize(window, out int top, out int left, out _, out _) == 0 ? new Point(left, top) : Point.Zero;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return Point.Zero;
        }
    }

    // MonoGame has loaded SDL already; this finds the same library by its name on each system.
    static FullScreen()
    {
        try
        {
            NativeLibrary.SetDllImportResolver(typeof(FullScreen).Assembly, (name, assembly, path) =>
            {
                if (name != Sdl) return IntPtr.Zero;
                foreach (var file in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so" })
                    if (NativeLibrary.TryLoad(file, assembly, path, out var handle)) return handle;
                return IntPtr.Zero;
            });
        }
        catch (InvalidOperationException)
        {
            // The program set a resolver of its own; the default search may still find SDL.
        }
    }

    private const string Sdl = "SDL2";

    [DllImport(Sdl)]
    private static extern int SDL_GetWindowBordersSize(IntPtr window, out int top, out int left, out int bottom, out int right);
}
