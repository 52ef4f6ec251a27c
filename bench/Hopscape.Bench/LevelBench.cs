using System.Diagnostics;
using Hopscape.Desktop;
using Hopscape.Engine;
using Hopscape.Engine.Hosting;

namespace Hopscape.Bench;

/// <summary>
/// The level scene headless: how long "load GamePlay" takes until the level's first frame has run
/// (the first load of each level of the table builds its map; a reload reuses the template), then
/// the steady frame cost of one level (the second argument; by default the largest map of the
/// table) with the player running and jumping, and the bytes it allocates per frame.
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
        var table = Hopscape.Game.MapData.Load();
        int measured = args.Length > 1 && int.TryParse(args[1], out int asked) ? asked : Largest(table);
        foreach (var pass in new[] { "load", "reload" })
            for (int level = 1; level <= table.maps.Count; level++)
            {
                Prefs.SetInt(Hopscape.Game.LoadMapMng.MapIndexKey, level);
                var sw = Stopwatch.StartNew();
                host.Runtime.Scenes.Load(Hopscape.Game.GamePlayScene.SceneName);
                host.RunFrame(); // the load happens at the start of this frame, the level is built in it
                host.RunFrame(); // the level's own first frame
                sw.Stop();
                Console.WriteLine($"  level {level,2}, {pass,-10} : {sw.Elapsed.TotalMilliseconds,7:F2} ms ({table.maps[level - 1].map})");
            }

        Prefs.SetInt(Hopscape.Game.LoadMapMng.MapIndexKey, measured);
        host.Runtime.Scenes.Load(Hopscape.Game.GamePlayScene.SceneName);
        SteadyFrames.RunAndJump(host, 5, 50);
        var r = SteadyFrames.Measure(host.RunFrame, frames);
        Console.WriteLine($"level {measured}, {frames} frames after 600 warm-up frames, running and jumping (update only, headless)");
        Console.WriteLine($"  ms per frame:              {r.MsPerFrame:F4}");
        Console.WriteLine($"  bytes allocated per frame: {r.BytesPerFrame:F1} (gen0 collections: {r.Gen0})");
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>The level of the table whose map has the most cells (level 1 when none can be read).</summary>
    private static int Largest(Hopscape.Game.MapData table)
    {
        int best = 1;
        long most = 0;
        for (int i = 0; i < table.maps.Count; i++)
        {
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Hopscape.Engine.Content.ContentRoot.Resolve(table.maps[i].map)));
                long cells = doc.RootElement.GetProperty("width").GetInt64() * doc.RootElement.GetProperty("height").GetInt64();
                if (cells > most) (most, best) = (cells, i + 1);
            }
            catch (Exception ex) when (ex is IOException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
            {
                Console.Error.WriteLine($"level bench: {table.maps[i].map}: cannot read its size ({ex.Message}); left out of the largest");
            }
        }
        return best;
    }
}
