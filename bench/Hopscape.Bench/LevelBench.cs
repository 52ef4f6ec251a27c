using System.Diagnostics;
using Hopscape.Desktop;
using Hopscape.Engine;
using Hopscape.Engine.Hosting;
using Hopscape.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Bench;

/// <summary>
/// The level scene headless: how long "load GamePlay" takes until the level's first frame has run
/// (the first load of each level builds its map; a reload reuses the template), then the steady
/// frame cost of level 1 with the player running and jumping, and the bytes it allocates per frame.
/// </summary>
public static class LevelBench
{
    private static readonly Keys[] RightOnly = { Keys.Right }, RightUp = { Keys.Right, Keys.Up };
    private static readonly Keys[] LeftOnly = { Keys.Left }, LeftUp = { Keys.Left, Keys.Up };

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 6000;
        var dataDir = Path.Combine(Path.GetTempPath(), "hopscape-bench-level-" + System.Environment.ProcessId);
        using var host = new HeadlessHost(new RuntimeOptions { RandomSeed = 1 });
        var options = new LaunchOptions { Headless = true, DataDir = dataDir };
        Boot.Configure(host.Runtime, options);
        var cold = Stopwatch.StartNew();
        Boot.StartFirstScene(host.Runtime, options);
        host.RunFrame();
        cold.Stop();

        Console.WriteLine("level scene: load GamePlay to the end of the level's first frame (music and maps are built on first use)");
        Console.WriteLine($"  level 1, cold start: {cold.Elapsed.TotalMilliseconds,7:F2} ms (the program's first scene: sounds, music, player sprites)");
        foreach (var pass in new[] { "load", "reload" })
            for (int level = 1; level <= 3; level++)
            {
                Prefs.SetInt(Hopscape.Game.LoadMapMng.MapIndexKey, level);
                var sw = Stopwatch.StartNew();
                host.Runtime.Scenes.Load(Hopscape.Game.GamePlayScene.SceneName);
                host.RunFrame(); // the load happens at the start of this frame, the level is built in it
                host.RunFrame(); // the level's own first frame
                sw.Stop();
                Console.WriteLine($"  level {level}, {pass,-10} : {sw.Elapsed.TotalMilliseconds,7:F2} ms");
            }

        Prefs.SetInt(Hopscape.Game.LoadMapMng.MapIndexKey, 1);
        host.Runtime.Scenes.Load(Hopscape.Game.GamePlayScene.SceneName);
        var input = InputService.For(host.Runtime);
        int frame = 0;
        bool right = true;
        host.BeforeFrame += () =>
        {
            var p = Hopscape.Game.Player.singleton;
            if (p is not null)
            {
                if (p.Transform.Position.X > 50) right = false;
                if (p.Transform.Position.X < 5) right = true;
            }
            int phase = frame % 45;
            bool up = phase < 6 || (phase >= 18 && phase < 22);
            input.SetKeys(right ? (up ? RightUp : RightOnly) : (up ? LeftUp : LeftOnly));
            frame++;
        };
        for (int i = 0; i < 600; i++) host.RunFrame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        var run = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.RunFrame();
        run.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"level 1, {frames} frames after 600 warm-up frames, running and jumping (update only, headless)");
        Console.WriteLine($"  ms per frame:              {run.Elapsed.TotalMilliseconds / frames:F4}");
        Console.WriteLine($"  bytes allocated per frame: {bytes / (double)frames:F1} (gen0 collections: {GC.CollectionCount(0) - gc0})");
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return 0;
    }
}
