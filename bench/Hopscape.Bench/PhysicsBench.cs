/*
 * Measures what a step of the physics world costs in time and allocated bytes, on a generated
 * level with no window. Run lays out tiles in a grid, turns their outlines into one chain
 * collider, adds bodies and triggers, then steps the runtime at 0.02 s: first the warm-up, then
 * the recorded steps, whose figures come from world.LastStep. Afterwards it times spatial queries
 * against the world as the last step left it and prints the results. Listener adds up callbacks in
 * a static that spans the whole run, warm-up included.
 */
using System.Diagnostics;
using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Bench;

/// <summary>
/// 2,000 static tiles merged into chains, 300 dynamic bodies that fall, pile up and get kicked now and
/// then, 50 static triggers the bodies pass through, every body listening to its contacts.
/// Options: --steps N (default 2000), --warmup N (default 300).
/// </summary>
public static class PhysicsBench
{
    private sealed class Listener : Component, ICollisionHandler, ITriggerHandler
    {
        public static long Calls;
        public void OnCollisionEnter2D(Collision2D c) => Calls++;
        /// <summary>
        /// A stay counts only when it reports at least one contact point; enter and exit count
        /// regardless.
        /// </summary>
        public void OnCollisionStay2D(Collision2D c) => Calls += c.ContactCount > 0 ? 1 : 0;
        public void OnCollisionExit2D(Collision2D c) => Calls++;
        public void OnTriggerEnter2D(Collider2D other) => Calls++;
        public void OnTriggerStay2D(Collider2D other) => Calls++;
        public void OnTriggerExit2D(Collider2D other) => Calls++;
    }

    public static int Run(string[] args)
    {
        int steps = Option(args, "--steps", 2000), warmup = Option(args, "--warmup", 300);
        // This is a static switch of Aether, so it holds for the whole process.
        if (args.Contains("--no-ccd")) nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        using var rt = new Runtime(new RuntimeOptions { Logger = new Logger(writeToStderr: true) });
        var world = new PhysicsWorld(rt, readSettings: false);
        rt.AddSystem(world);
        var scene = rt.Scenes.Active;
        // The fixed seed makes runs with the same options kick the same bodies at the same speeds.
        var rng = new Random(7);

        // Level: a 400-wide, 3-deep floor (1,200 tiles) and 100 floating platforms of 8 (800 tiles).
        const int W = 400, H = 40;
        var solid = new bool[W, H];
        int tiles = 0;
        for (int x = 0; x < W; x++) for (int y = 0; y < 3; y++) { solid[x, y] = true; tiles++; }
        for (int p = 0; p < 100; p++)
        {
            // px stays within 2 to 390, so eight tiles end at 397 at most. Platforms 98 and 99
            // wrap round to x 4 and 8 and share two cells each with platforms 2 and 3; the solid
            // check counts those once, which leaves 796 new tiles and 4 for the walls to add.
            int px = 2 + (p * 4) % (W - 10), py = 6 + (p * 7) % 28;
            for (int i = 0; i < 8; i++) if (!solid[px + i, py]) { solid[px + i, py] = true; tiles++; }
        }
        // Top up to exactly 2,000 with a few walls.
        for (int x = 5; tiles < 2000 && x < W; x += 9)
            for (int y = 3; y < 3 + 4 && tiles < 2000; y++) if (!solid[x, y]) { solid[x, y] = true; tiles++; }
        var loops = TileOutlines.Build(W, H, (x, y) => solid[x, y]);
        var level = new GameObject("Level") { Tag = "Ground" };
        level.AddComponent<ChainCollider2D>().SetLoops(loops);
        scene.Add(level);

        var bodies = new List<Rigidbody2D>();
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject($"Body{i}");
            // Neighbours start 1.31 apart, wider than a body's 0.8, and at 25 different heights.
            // The last one is at 3 + 299 * 1.31 = 394.69, still over the floor.
            go.Transform.LocalPosition = new Vector3(3 + (i * 1.31f) % (W - 6), 10 + (i % 25), 0);
            if (i % 3 == 0) go.AddComponent<CircleCollider2D>().Radius = 0.4f;
            else go.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.8f);
            var rb = go.AddComponent<Rigidbody2D>();
            go.AddComponent<Listener>();
            bodies.Add(rb);
            scene.Add(go);
        }
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject($"Trigger{i}") { Tag = "Gem" };
            go.Transform.LocalPosition = new Vector3(4 + i * 7.9f, 3.6f, 0);
            var c = go.AddComponent<BoxCollider2D>();
            c.Size = new Vector2(1.2f, 1.2f);
            c.IsTrigger = true;
            scene.Add(go);
        }

        // The result arrays are allocated before the loop, so recording a step adds no garbage of
        // its own.
        var ms = new double[steps];
        var own = new long[steps];
        var solver = new long[steps];
        var syncB = new long[steps];
        var afterB = new long[steps];
        var phase = new double[4];
        // Negative s is the warm-up: it gets the same kicks and steps but is left out of the
        // arrays and sums.
        for (int s = -warmup; s < steps; s++)
        {
            // In C# -300 % 50 is 0 as well, so kicks also fall in the warm-up. A body can be drawn
            // twice, so up to 30 distinct ones are kicked.
            if (s % 50 == 0)
                for (int k = 0; k < 30; k++)
                {
                    var rb = bodies[rng.Next(bodies.Count)];
                    rb.Velocity = new Vector2((float)(rng.NextDouble() * 8 - 4), 6);
                }
            // The kicks are done before the clock starts; only the runtime's step is timed.
            long t0 = Stopwatch.GetTimestamp();
            rt.Step(0.02f);
            long t1 = Stopwatch.GetTimestamp();
            if (s < 0) continue;
            ms[s] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            var st = world.LastStep;
            own[s] = st.OwnBytes;
            solver[s] = st.SolverBytes;
            syncB[s] = st.SyncBytes;
            afterB[s] = st.AfterBytes;
            phase[0] += st.SyncMs; phase[1] += st.SolverMs; phase[2] += st.AfterMs; phase[3] += st.DispatchMs;
        }
        // Probes as the game makes them: a ground circle, a wall ray and a box per body.
        var hits = new List<Collider2D>(64);
        int probeMask = ~0, found = 0;
        // The first pass lets the JIT and the hit list settle and only the second is printed. Both
        // add to found and nothing moves between them, hence the division by 2.
        for (int warm = 0; warm < 2; warm++)
        {
            long pa = GC.GetAllocatedBytesForCurrentThread();
            long pt = Stopwatch.GetTimestamp();
            foreach (var rb in bodies)
            {
                var p = rb.Transform.Position2D;
                // The circle's centre lies 0.45 below the body's, just past its half height of
                // 0.4.
                found += world.OverlapCircle(p - new Vector2(0, 0.45f), 0.2f, hits, probeMask);
                if (world.Raycast(p, Vector2.UnitX, 2f, probeMask)) found++;
                found += world.OverlapBox(p, new Vector2(1, 1), 0, hits, probeMask);
            }
            long pe = Stopwatch.GetTimestamp();
            long pb = GC.GetAllocatedBytesForCurrentThread() - pa;
            if (warm == 1)
                Console.WriteLine($"physics: {bodies.Count * 3} queries (overlap circle, ray, overlap box): {(pe - pt) * 1e6 / Stopwatch.Frequency / (bodies.Count * 3):F2} µs each, {pb} bytes allocated, {found / 2} hits");
        }

        // Sorting in place loses the step order, which nothing after this needs. With 2,000 steps
        // the median is entry 1000 and p99 entry 1980; at least one step is required.
        Array.Sort(ms);
        double median = ms[steps / 2], p99 = ms[(int)(steps * 0.99)];
        int awake = bodies.Count(b => !b.IsSleeping);
        Console.WriteLine($"physics: {tiles} tiles in {loops.Count} chains, {bodies.Count} bodies ({awake} awake at the end), 50 triggers, {world.PairCount} touching pairs");
        Console.WriteLine($"physics: {steps} steps after {warmup} warm-up: median {median:F3} ms, p99 {p99:F3} ms, max {ms[^1]:F3} ms per step");
        Console.WriteLine($"physics: mean per step: sync {phase[0] / steps:F3} ms, solver {phase[1] / steps:F3} ms, write-back {phase[2] / steps:F3} ms, contacts {phase[3] / steps:F3} ms");
        Console.WriteLine($"physics: bytes allocated per step by our layer: mean {own.Average():F1}, max {own.Max()}; inside Aether's step: mean {solver.Average():F1}, max {solver.Max()}");
        Console.WriteLine($"physics: steps in which our layer allocated: {own.Count(b => b > 0)} of {steps} (growth of pooled pair tables as new pairs appear)");
        // Contacts have no byte count of their own here, so they are what remains of OwnBytes
        // after sync and write-back.
        Console.WriteLine($"physics: of ours: sync mean {syncB.Average():F1}, write-back mean {afterB.Average():F1}, contacts mean {(own.Sum() - syncB.Sum() - afterB.Sum()) / (double)steps:F1}");
        Console.WriteLine($"physics: {Listener.Calls} contact callbacks delivered");
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        // The fallback is used when the name is absent, is the last argument, or is followed by
        // something that is not an integer. Only the first occurrence is looked at.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }
}
