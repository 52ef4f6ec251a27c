using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hopscape.Desktop;

/// <summary>
/// Start-up timestamps for the benchmark, printed when HOPSCAPE_STARTUP_PROBE is set: the first
/// present, the first present with anything but black on it, the level built and its first step.
/// Each line carries the raw Stopwatch timestamp (CLOCK_MONOTONIC on Linux), which the benchmark
/// that started the process compares with its own clock.
/// </summary>
public sealed class StartupProbe
{
    public const string Variable = "HOPSCAPE_STARTUP_PROBE";
    private bool presented, visible, showsSomething;
    private Color[]? pixels;

    public static StartupProbe? FromEnvironment() => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } ? new StartupProbe() : null;

    public void Mark(string what) => Console.WriteLine($"startup-probe {Stopwatch.GetTimestamp()} {what}");

    /// <summary>Reads what is about to be shown, until a frame has anything but black on it.</summary>
    public void BeforePresent(GraphicsDevice device)
    {
        if (visible || showsSomething) return;
        var pp = device.PresentationParameters;
        int n = pp.BackBufferWidth * pp.BackBufferHeight;
        if (pixels is null || pixels.Length != n) pixels = new Color[n];
        device.GetBackBufferData(pixels);
        foreach (var c in pixels)
            if (c.R > 8 || c.G > 8 || c.B > 8) { showsSomething = true; return; }
    }

    public void Presented()
    {
        if (!presented) { presented = true; Mark("first present"); }
        if (!visible && showsSomething) { visible = true; Mark("first visible"); }
    }
}
