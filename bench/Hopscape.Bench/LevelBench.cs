using System.Diagnostics;
using Hopscape.Desktop;
using Hopscape.Engine;
using Hopscape.Engine.Hosting;

namespace Hopscape.Bench;

/// <summary>
/// The level scene headless: how long "load GamePlay" takes until the level's first frame has run
/// (the first load of each level builds its map; a reload reuses the template), then the steady
/// frame cost of level 1 with the player running and jumping, and the bytes it allocates per frame.
/// </summary>
public static class LevelBench
{

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 6000;
        var dataDir = Path.Combine(Path.GetTempPath(), "hopscape-bench-level-" + System.Environment.ProcessId);
        using var host = new HeadlessHost(new RuntimeOptions { RandomSeed = 1 });
        var options = new LaunchOptions { Headless = true, DataDir = dataDir, Scene = Hopscape.Game.GamePlayScene.SceneName };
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
        SteadyFrames.RunAndJump(host, 5, 50);
        var r = SteadyFrames.Measure(host.RunFrame, frames);
        Console.WriteLine($"level 1, {frames} frames after 600 warm-up frames, running and jumping (update only, headless)");
        Console.WriteLine($"  ms per frame:              {r.MsPerFrame:F4}");
        Console.WriteLine($"  bytes allocated per frame: {r.BytesPerFrame:F1} (gen0 collections: {r.Gen0})");
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return 0;
    }
}
