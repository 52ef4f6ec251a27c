using System.Diagnostics;
using System.Runtime.InteropServices;
using Hopscape.Engine.Hosting;
using Hopscape.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Bench;

/// <summary>What the headless game benchmarks share: a scripted player and the steady-frame measurement.</summary>
internal static class SteadyFrames
{
    private static readonly Keys[] RightOnly = { Keys.Right }, RightUp = { Keys.Right, Keys.Up };
    private static readonly Keys[] LeftOnly = { Keys.Left }, LeftUp = { Keys.Left, Keys.Up };

    /// <summary>Runs between two x positions, jumping (and jumping again) every 45 frames; idle stands still.</summary>
    public static void RunAndJump(HeadlessHost host, float leftX, float rightX, bool idle = false)
    {
        var input = InputService.For(host.Runtime);
        int frame = 0;
        bool right = true;
        host.BeforeFrame += () =>
        {
            var p = Hopscape.Game.Player.singleton;
            if (p is not null)
            {
                if (p.Transform.Position.X > rightX) right = false;
                if (p.Transform.Position.X < leftX) right = true;
            }
            int phase = frame % 45;
            bool up = phase < 6 || (phase >= 18 && phase < 22);
            input.SetKeys(idle ? Array.Empty<Keys>() : right ? (up ? RightUp : RightOnly) : (up ? LeftUp : LeftOnly));
            frame++;
        };
    }

    public readonly record struct Result(int Frames, TimeSpan Elapsed, double BytesPerFrame, int Gen0, TimeSpan ThreadCpu = default)
    {
        public double MsPerFrame => Elapsed.TotalMilliseconds / Frames;
        /// <summary>This thread's CPU time per frame: on a busy machine it counts less of the time the thread waited for a core.</summary>
        public double CpuMsPerFrame => ThreadCpu.TotalMilliseconds / Frames;
        public double FramesPerSecond => Frames / Elapsed.TotalSeconds;
    }

    /// <summary>Warms up, then times <paramref name="frames"/> runs of <paramref name="frame"/> and counts this thread's allocations.</summary>
    public static Result Measure(Action frame, int frames, int warmup = 600, AllocationSampler? sampler = null)
    {
        for (int i = 0; i < warmup; i++) frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        if (sampler is not null) sampler.Active = true;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        var cpu0 = ThreadCpuTime();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        sw.Stop();
        var cpu = ThreadCpuTime() - cpu0;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        if (sampler is not null) sampler.Active = false;
        return new Result(frames, sw.Elapsed, bytes / (double)frames, GC.CollectionCount(0) - gc0, cpu);
    }

    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>The calling thread's CPU time (Linux); zero where the clock is missing.</summary>
    public static TimeSpan ThreadCpuTime()
    {
        const int ThreadCpuClock = 3;
        try
        {
            if (ClockGetTime(ThreadCpuClock, out var t) != 0) return TimeSpan.Zero;
            return TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100);
        }
        catch (DllNotFoundException) { return TimeSpan.Zero; }
        catch (EntryPointNotFoundException) { return TimeSpan.Zero; }
    }
}
