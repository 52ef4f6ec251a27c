using System.Diagnostics;
using Hopscape.Desktop;
using Hopscape.Engine;
using Hopscape.Engine.Hosting;
using Hopscape.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Bench;

/// <summary>
/// The movement course headless with the player running and jumping: frames simulated per second
/// and bytes allocated per steady-state frame (player, game state and engine together).
/// </summary>
public static class GameBench
{
    private static readonly Keys[] RightOnly = { Keys.Right }, RightUp = { Keys.Right, Keys.Up };
    private static readonly Keys[] LeftOnly = { Keys.Left }, LeftUp = { Keys.Left, Keys.Up };

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 6000;
        bool idle = args.Contains("idle");
        var dataDir = Path.Combine(Path.GetTempPath(), "hopscape-bench-" + Environment.ProcessId);
        using var host = new HeadlessHost(new RuntimeOptions { RandomSeed = 1 });
        var options = new LaunchOptions { Headless = true, DataDir = dataDir, Scene = Hopscape.Game.TestLevel.SceneName };
        Boot.Configure(host.Runtime, options);
        Boot.StartFirstScene(host.Runtime, options);
        var input = InputService.For(host.Runtime);

        // Run right and jump every 45 frames; bounce between the two ends of the course.
        int frame = 0;
        bool right = true;
        void Drive()
        {
            var p = Hopscape.Game.Player.singleton;
            if (p is not null)
            {
                if (p.Transform.Position.X > 34) right = false;
                if (p.Transform.Position.X < 4) right = true;
            }
            int phase = frame % 45;
            bool up = phase < 6 || (phase >= 18 && phase < 22);
            input.SetKeys(idle ? Array.Empty<Keys>() : right ? (up ? RightUp : RightOnly) : (up ? LeftUp : LeftOnly));
            frame++;
        }
        host.BeforeFrame += Drive;

        for (int i = 0; i < 600; i++) host.RunFrame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var sampler = args.Contains("sample") ? new AllocationSampler() : null;
        if (sampler is not null) sampler.Active = true;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.RunFrame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"movement course, {frames} frames after 600 warm-up frames{(idle ? ", player standing still" : "")}");
        Console.WriteLine($"  frames simulated per second: {frames / sw.Elapsed.TotalSeconds:F0}");
        Console.WriteLine($"  ms per frame:                {sw.Elapsed.TotalMilliseconds / frames:F4}");
        Console.WriteLine($"  bytes allocated per frame:   {bytes / (double)frames:F1} (gen0 collections: {GC.CollectionCount(0) - gc0})");
        if (sampler is not null)
        {
            sampler.Active = false;
            Console.WriteLine("  allocation samples by type:");
            sampler.Print(Console.Out);
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return 0;
    }
}
