/*
 * Boots the movement course headless, has SteadyFrames drive the player and measure the frames,
 * then prints speed and allocation. The player's movement is set up before Measure is called, so
 * the warm-up and the measured frames share the same behaviour.
 */
using Hopscape.Desktop;
using Hopscape.Engine;
using Hopscape.Engine.Hosting;

namespace Hopscape.Bench;

/// <summary>
/// The movement course headless with the player running and jumping: frames simulated per second
/// and bytes allocated per steady-state frame (player, game state and engine together).
/// </summary>
public static class GameBench
{

    public static int Run(string[] args)
    {
        // The count is read from the first argument only: "idle" in that place does not parse, so
        // the run takes 6000 frames and still stands still.
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 6000;
        bool idle = args.Contains("idle");
        var dataDir = Path.Combine(Path.GetTempPath(), "hopscape-bench-" + Environment.ProcessId);
        using var host = new HeadlessHost(new RuntimeOptions { RandomSeed = 1 });
        var options = new LaunchOptions { Headless = true, DataDir = dataDir, Scene = Hopscape.Game.TestLevel.SceneName };
        Boot.Configure(host.Runtime, options);
        Boot.StartFirstScene(host.Runtime, options);
        SteadyFrames.RunAndJump(host, 4, 34, idle);
        // Stays null unless "sample" is given, which also skips the list of types below; listening
        // to the events adds work of its own to the run.
        using var sampler = args.Contains("sample") ? new AllocationSampler() : null;
        var r = SteadyFrames.Measure(host.RunFrame, frames, sampler: sampler);
        Console.WriteLine($"movement course, {frames} frames after 600 warm-up frames{(idle ? ", player standing still" : "")}");
        Console.WriteLine($"  frames simulated per second: {r.FramesPerSecond:F0}");
        Console.WriteLine($"  ms per frame:                {r.MsPerFrame:F4}");
        Console.WriteLine($"  bytes allocated per frame:   {r.BytesPerFrame:F1} (gen0 collections: {r.Gen0})");
        if (sampler is not null)
        {
            Console.WriteLine("  allocation samples by type:");
            sampler.Print(Console.Out);
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return 0;
    }
}
