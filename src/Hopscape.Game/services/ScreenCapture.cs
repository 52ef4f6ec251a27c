using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The drawn frame, for sharing. The window host installs a grabber that reads its picture back
/// from the GPU; a headless run has no picture and leaves it empty.
/// </summary>
public static class ScreenCapture
{
    public delegate bool Grabber(out int width, out int height, out Color[] pixels);

    [ThreadStatic] public static Grabber? grab;

    public static bool TryCapture(out int width, out int height, out Color[] pixels)
    {
        if (grab is { } g && g(out width, out height, out pixels) && pixels.Length == width * height && width > 0) return true;
        width = height = 0;
        pixels = Array.Empty<Color>();
        return false;
    }
}
