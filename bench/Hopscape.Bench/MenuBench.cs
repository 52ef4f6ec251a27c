/*
 * Measures one headless host in two stages: start-up until the first frame is laid out, then the
 * world map held open for many frames. A single stopwatch runs through start-up and is read after
 * each step, so the parts printed are differences between readings. A simulated swipe then sets
 * the map gliding before SteadyFrames repeats a frame and a layout together.
 */
using System.Diagnostics;
using Hopscape.Desktop;
using Hopscape.Engine;
using Hopscape.Engine.Hosting;
using Hopscape.Engine.UI;
using Hopscape.Game;

namespace Hopscape.Bench;

/// <summary>
/// The start scene: start-up to the end of its first frame and layout (what the first drawn frame
/// waits for), then the world map's frame cost with the map open and gliding, and bytes per frame.
/// </summary>
public static class MenuBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 6000;
        var dataDir = Path.Combine(Path.GetTempPath(), "hopscape-menubench-" + System.Environment.ProcessId);
        var sw = Stopwatch.StartNew();
        // Read before the host is made, so that its construction counts in the CPU time as it does
        // in the wall time.
        double cpu0 = ThreadCpu.Ms();
        using var host = new HeadlessHost(new RuntimeOptions { RandomSeed = 1 });
        var options = new LaunchOptions { Headless = true, DataDir = dataDir };
        Boot.Configure(host.Runtime, options);
        double configuredMs = sw.Elapsed.TotalMilliseconds;
        Boot.StartFirstScene(host.Runtime, options);
        double builtMs = sw.Elapsed.TotalMilliseconds;
        host.RunFrame();
        var ui = UISystem.For(host.Runtime);
        ui.Layout();
        double startMs = sw.Elapsed.TotalMilliseconds;
        double startCpu = ThreadCpu.Ms() - cpu0;

        // The map open, a drag released so the glide runs, then steady frames.
        Singleton<UIManagerStartScene>.singleton.ShowMapButton();
        var input = Engine.Input.InputService.For(host.Runtime);
        // A frame runs at each position, so that the game sees the finger move 100 units left; two
        // calls without a frame between them would leave only the last position.
        input.SetTouch(1, new Microsoft.Xna.Framework.Vector2(400, 250));
        host.RunFrame();
        input.SetTouch(1, new Microsoft.Xna.Framework.Vector2(300, 250));
        host.RunFrame();
        input.ReleaseTouch(1);
        var r = SteadyFrames.Measure(() => { host.RunFrame(); ui.Layout(); }, frames);
        Console.WriteLine("start scene (headless)");
        Console.WriteLine($"  start-up to the first frame laid out: {startMs:F1} ms (target under 350 ms)");
        // Readings of 40, 90 and 120 ms would print as 40, 50 and 30.
        Console.WriteLine($"    of which configuring {configuredMs:F1} ms, building the scene {builtMs - configuredMs:F1} ms, its first frame {startMs - builtMs:F1} ms");
        Console.WriteLine($"    main thread's CPU time for it:     {startCpu:F1} ms (the wall time less waiting on a busy machine; load {LoadAverage()})");
        Console.WriteLine($"  world map, ms per frame + layout:    {r.MsPerFrame:F4}");
        Console.WriteLine($"  bytes allocated per frame:           {r.BytesPerFrame:F1} (gen0 collections: {r.Gen0})");
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return 0;
    }

    private static string LoadAverage()
    {
        // Keeps the three load averages and drops the fields after them. Where the system has no
        // such file, the exception for a missing file or folder is an IOException, so the result
        // is "unknown".
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
