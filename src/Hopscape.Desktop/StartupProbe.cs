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
    private bool presented, visible;
    private Color[]? pixels;

    public static StartupProbe? FromEnvironment() => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } ? new StartupProbe() : null;

    public void Mark(string what) => Console.WriteLine($"startup-probe {Stopwatch.GetTimestamp()} {what}");

    public void Presented(RenderTarget2D? frame)
    {
        if (!presented) { presented = true; Mark("first present"); }
        if (visible || frame is null) return;
        pixels ??= new Color[frame.Width * frame.Height];
        frame.GetData(pixels);
        foreach (var c in pixels)
            if (c.R > 8 || c.G > 8 || c.B > 8)
            {
                visible = true;
                Mark("first visible");
                return;
            }
    }
}
