using System.Diagnostics;
using Hopscape.Engine.Hosting;

namespace Hopscape.Desktop.Tests;

/// <summary>Runs only where an X server for tests can be started (Xvfb on the path).</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (TestDisplay.XvfbPath is null) Skip = "Xvfb is not installed";
    }
}

/// <summary>A private Xvfb on a display number it picks itself, stopped on dispose.</summary>
internal sealed class TestDisplay : IDisposable
{
    private readonly Process xvfb;

    public static string? XvfbPath { get; } = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(d => Path.Combine(d, "Xvfb"))
        .FirstOrDefault(File.Exists);

    public TestDisplay()
    {
        var psi = new ProcessStartInfo(XvfbPath!, "-displayfd 1 -screen 0 640x360x24 -nolisten tcp")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        xvfb = Process.Start(psi)!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        // With -displayfd the server writes its display number once it accepts clients.
        var line = xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        Name = ":" + (line ?? throw new InvalidOperationException("Xvfb did not start")).Trim();
    }

    public string Name { get; }

    public void Dispose()
    {
        try { xvfb.Kill(); xvfb.WaitForExit(5000); } catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}

public class WindowReplayTests
{
    [Fact]
    public void The_window_runs_the_headless_frame_time_and_paces_itself_to_it()
    {
        Assert.Equal(BitConverter.SingleToInt32Bits(HeadlessHost.DefaultFrameSeconds), BitConverter.SingleToInt32Bits(DesktopGame.FrameSeconds));
        Assert.Equal(1f / 60, DesktopGame.FrameSeconds);
    }

    [XvfbFact]
    public void A_replay_played_in_the_window_writes_the_same_trace_as_headless()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("run.input"), ReplayTests.Script());
        Assert.Equal(0, Program.RunHeadless(new LaunchOptions
        {
            Headless = true, ReplayPath = dir.File("run.input"), TracePath = dir.File("headless.jsonl"), DataDir = dir.File("data-headless"),
        }));

        using var display = new TestDisplay();
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "hopscape.dll"), "--replay", dir.File("run.input"), "--trace", dir.File("window.jsonl"), "--data-dir", dir.File("data-window") })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment.Remove("SDL_VIDEODRIVER");
        using var game = Process.Start(psi)!;
        var err = game.StandardError.ReadToEndAsync();
        var outText = game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(120_000), "the window run did not finish");
        Assert.True(game.ExitCode == 0, $"the window run failed ({game.ExitCode}): {err.Result}{outText.Result}");

        var headless = File.ReadAllLines(dir.File("headless.jsonl"));
        var window = File.ReadAllLines(dir.File("window.jsonl"));
        Assert.Equal(201, headless.Length);
        Assert.Equal(headless, window);
    }
}
