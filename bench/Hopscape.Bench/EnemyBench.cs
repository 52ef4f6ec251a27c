using Hopscape.Desktop;
using Hopscape.Engine;
using Hopscape.Engine.Hosting;
using Hopscape.Engine.Physics;
using Hopscape.Game;
using Microsoft.Xna.Framework;

namespace Hopscape.Bench;

/// <summary>
/// Level 1 with 200 dinosaurs more, most of them beyond the 25-unit activation radius: 20 walk two
/// shelves above the player's run, 180 walk, turn and charge on shelves high over the far half of
/// the level. Prints the frame cost and the bytes per steady frame, with and without them.
/// </summary>
public static class EnemyBench
{
    private static readonly int[] Modes = { 1, 3, 4, 5 };

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 3000;
        var dataDir = Path.Combine(Path.GetTempPath(), "hopscape-bench-enemies-" + System.Environment.ProcessId);
        using var host = new HeadlessHost(new RuntimeOptions { RandomSeed = 1 });
        var options = new LaunchOptions { Headless = true, DataDir = dataDir, Level = 1 };
        Boot.Configure(host.Runtime, options);
        Boot.StartFirstScene(host.Runtime, options);
        host.RunFrame();
        SteadyFrames.RunAndJump(host, 5, 30);
        var plain = SteadyFrames.Measure(host.RunFrame, frames);

        var scene = host.Runtime.Scenes.Active;
        var added = new List<Dinosaur>();
        void Shelf(float left, float right, float top)
        {
            var go = new GameObject("BenchShelf") { Tag = Tags.Ground, Layer = Layers.Ground };
            go.Transform.Position = new Vector3((left + right) / 2, top - 0.5f, 0);
            go.AddComponent<BoxCollider2D>().Size = new Vector2(right - left, 1);
            scene.Add(go);
        }
        void Row(float left, float top, int count, float spacing)
        {
            float right = left + count * spacing;
            Shelf(left - 1, right + 1, top);
            Shelf(left - 2, left - 1, top + 2); // end walls, so the walkers stay on their shelf
            Shelf(right + 1, right + 2, top + 2);
            for (int i = 0; i < count; i++)
            {
                var go = Dinosaur.Create();
                var d = go.GetComponent<Dinosaur>()!;
                d.choice = Modes[added.Count % Modes.Length];
                d.moveRight = i % 2 == 0;
                d.startMoveRight = d.startMove_Right = i % 2 == 1;
                go.Transform.Position = new Vector3(left + i * spacing + spacing / 2, top + 0.01f, 0);
                scene.Add(go);
                added.Add(d);
            }
        }
        // Near: two shelves over the player's run, in and out of the radius as the player goes.
        Row(10, 15, 10, 1.8f);
        Row(10, 18, 10, 1.8f);
        // Far: five shelves high over the level's far half, 40 units and more from the player.
        for (int r = 0; r < 5; r++) Row(40, 45 + r * 3, 36, 1.6f);
        host.RunFrame();
        using var sampler = new AllocationSampler();
        var withEnemies = SteadyFrames.Measure(host.RunFrame, frames, sampler: sampler);
        int alive = added.Count(d => d.GameObject.ActiveInHierarchy);
        int near = added.Count(d => d.GameObject.ActiveInHierarchy && EnemyUtilities.CanActiver(d, d.GameObject, EnemyUtilities.EnemyRadius));

        Console.WriteLine($"level 1 headless, {frames} frames after 600 warm-up frames, the player running and jumping between x 5 and 30");
        Console.WriteLine($"  without the extra enemies: {plain.MsPerFrame:F4} ms per frame ({plain.CpuMsPerFrame:F4} ms of thread CPU), {plain.BytesPerFrame:F1} bytes per frame (gen0 {plain.Gen0})");
        Console.WriteLine($"  with {added.Count} dinosaurs ({alive} still active, {near} within 25 units at the end):");
        Console.WriteLine($"    ms per frame:              {withEnemies.MsPerFrame:F4} ({withEnemies.MsPerFrame - plain.MsPerFrame:F4} for the enemies)");
        Console.WriteLine($"    thread CPU ms per frame:   {withEnemies.CpuMsPerFrame:F4} ({withEnemies.CpuMsPerFrame - plain.CpuMsPerFrame:F4} for the enemies)");
        Console.WriteLine($"    bytes allocated per frame: {withEnemies.BytesPerFrame:F1} (gen0 collections: {withEnemies.Gen0})");
        if (withEnemies.BytesPerFrame > 0.5)
        {
            Console.WriteLine("    what allocates (samples of ~100 KB):");
            sampler.Print(Console.Out);
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return 0;
    }
}
