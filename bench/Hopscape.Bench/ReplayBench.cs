/*
 * Writes an input recording to a temporary directory, loads it, and replays it through a headless
 * runtime while sampling memory. Run drives the steps in order: Generate makes the file, Snapshot
 * takes a baseline before the load and another reading after it, and more readings follow during
 * the replay. The closing growth figure subtracts the baseline's resident size from the largest
 * sampled one, so the baseline must come before the load.
 */
using System.Diagnostics;
using System.Globalization;
using Hopscape.Engine;
using Hopscape.Engine.Hosting;
using Hopscape.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Bench;

/// <summary>
/// Memory while replaying a long recording: writes a generated recording of the given size (an input
/// change every frame, the worst case), loads it and feeds every frame to a headless runtime, and
/// prints the managed heap and the resident memory along the way. Flat figures mean the recording
/// is streamed, not held.
/// </summary>
public static class ReplayBench
{
    public static int Run(string[] args)
    {
        // A first argument that is missing, not a whole number, or below 1 falls back to 130, so
        // both "0" and "abc" give 130 MB.
        int megabytes = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int mb) && mb > 0 ? mb : 130;
        string dir = Path.Combine(Path.GetTempPath(), "hopscape-replay-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "long.input");
        try
        {
            var sw = Stopwatch.StartNew();
            // The 1L keeps the product in 64 bits; with an int, 2048 MB would already overflow.
            int frames = Generate(path, megabytes * (1L << 20));
            long size = new FileInfo(path).Length;
            Console.WriteLine($"recording: {size / (1 << 20)} MB, {frames} frames, every one a change (written in {sw.Elapsed.TotalSeconds:F1} s)");
            var before = Snapshot();
            Console.WriteLine($"before loading:   heap {Mb(before.Heap)}, resident {Mb(before.Resident)}");

            sw.Restart();
            using var replay = InputReplay.Load(path);
            var loaded = Snapshot();
            Console.WriteLine($"after checking:   heap {Mb(loaded.Heap)}, resident {Mb(loaded.Resident)} ({sw.Elapsed.TotalSeconds:F1} s, {replay.Changes} changes)");

            using var host = new HeadlessHost(new RuntimeOptions { Logger = new Logger(writeToStderr: false) });
            var input = InputService.For(host.Runtime);
            host.BeforeFrame += () => replay.Feed(input);
            long maxHeap = 0, maxResident = 0;
            sw.Restart();
            // Reports about every tenth of the recording: 95 frames give a step of 9. Max keeps
            // the step at 1 for fewer than ten frames, where n % 0 would throw.
            int n = 0, step = Math.Max(1, frames / 10);
            while (!replay.Finished)
            {
                host.RunFrame();
                if (++n % step == 0)
                {
                    // No forced collection here, so the heap figure includes garbage not yet
                    // collected and the timed replay is not slowed by full collections.
                    var s = Snapshot(collect: false);
                    maxHeap = Math.Max(maxHeap, s.Heap);
                    maxResident = Math.Max(maxResident, s.Resident);
                    Console.WriteLine($"  frame {n,9}:  heap {Mb(s.Heap)}, resident {Mb(s.Resident)}");
                }
            }
            double secs = sw.Elapsed.TotalSeconds;
            Console.WriteLine($"replayed {n} frames in {secs:F1} s ({n / secs:F0} frames/s)");
            Console.WriteLine($"largest while replaying: heap {Mb(maxHeap)}, resident {Mb(maxResident)}; peak resident of the process {Mb(Process.GetCurrentProcess().PeakWorkingSet64)}");
            Console.WriteLine($"resident growth from before loading to the largest while replaying: {Mb(maxResident - before.Resident)} for {size / (1 << 20)} MB of recording");
            return 0;
        }
        finally
        {
            // The using variables belong to the try block, so they are disposed before this delete
            // runs. An IOException is dropped so that it does not replace the run's own result or
            // exception.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A run that changes its input every frame: keys, mouse, stick and a finger come and go.</summary>
    private static int Generate(string path, long bytes)
    {
        using var w = new StreamWriter(path, false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
        w.WriteLine(InputRecording.HeaderLine(1, "Bench"));
        Keys[][] keys = { new[] { Keys.Right }, new[] { Keys.Up, Keys.Right }, Array.Empty<Keys>(), new[] { Keys.Left, Keys.Space } };
        int f = 0;
        // The stream's length leaves out text still in the writer's buffer, so the file ends a
        // little past the requested size.
        while (w.BaseStream.Length < bytes)
        {
            var touches = f % 3 == 0 ? new[] { (1, new Vector2(f % 640, 300)) } : Array.Empty<(int, Vector2)>();
            // The pointer's x, f % 640, differs between any two neighbouring frames, even at the
            // wrap from 639 to 0, so no frame repeats the one before.
            var frame = new InputFrame(keys[f % keys.Length], new Vector2(f % 640, f % 360), f % 5 == 0, false, 0,
                new Vector2((f % 200 - 100) / 100f, 0), (PadButtons)(f % 4), touches);
            w.WriteLine(InputRecording.FrameLine(f++, frame));
        }
        return f;
    }

    private static (long Heap, long Resident) Snapshot(bool collect = true)
    {
        // The second collection frees objects whose finalizers ran after the first.
        if (collect) { GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect(); }
        var p = Process.GetCurrentProcess();
        return (GC.GetTotalMemory(false), p.WorkingSet64);
    }

    private static string Mb(long b) => $"{b / (double)(1 << 20),7:F1} MB";
}
