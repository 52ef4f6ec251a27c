using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hopscape.Desktop;

/// <summary>
/// Keeps the window at one game step per 1/60 s by sleeping until the next step is due, instead of
/// MonoGame's fixed-step loop, which sleeps a millisecond at a time and spins through the last two
/// (most of a core on a display without vsync). The steps stay whole 1/60 s steps: only the
/// waiting between them changes. Deadlines advance by the period rather than from the last wake-up,
/// so oversleeping by a fraction of a millisecond never drifts the rate. With vsync the present
/// already waits for the screen and the pacer finds its deadline passed and does not wait.
/// </summary>
public sealed class FramePacer
{
    /// <summary>After a long stall (a dragged window, a debugger) the game does not race to catch up.</summary>
    public const int MaxStepsPerFrame = 4;

    private readonly long period;
    private readonly Func<long> now;
    private readonly Action<long> sleepUntil;
    private long due;
    private bool started;

    /// <param name="clock">Timestamps in <paramref name="ticksPerSecond"/>; the default is the Stopwatch.</param>
    /// <param name="sleepUntil">Blocks until a timestamp of that clock.</param>
    public FramePacer(double stepSeconds, Func<long>? clock = null, Action<long>? sleepUntil = null, long ticksPerSecond = 0)
    {
        if (ticksPerSecond <= 0) ticksPerSecond = Stopwatch.Frequency;
        period = Math.Max(1, (long)Math.Round(stepSeconds * ticksPerSecond));
        now = clock ?? Stopwatch.GetTimestamp;
        this.sleepUntil = sleepUntil ?? SleepUntilTimestamp;
    }

    /// <summary>Time spent asleep so far, in clock ticks (the benchmark reports it).</summary>
    public long TicksAsleep { get; private set; }

    /// <summary>
    /// Waits until the next step is due and returns how many steps are due now: 1 when on time,
    /// more when a slow frame left the game behind (at most <see cref="MaxStepsPerFrame"/>).
    /// </summary>
    public int WaitForSteps()
    {
        long t = now();
        if (!started)
        {
            started = true;
            due = t + period;
            return 1;
        }
        if (t < due)
        {
            sleepUntil(due);
            long woke = now();
            TicksAsleep += woke - t;
            t = woke;
        }
        int steps = (int)Math.Min(MaxStepsPerFrame, (t - due) / period + 1);
        due += steps * period;
        // Far behind (a stall): drop the missed steps rather than run them all in a burst.
        if (t - due >= period) due = t + period;
        return steps;
    }

    /// <summary>The next step is due one period from now, whatever came before (after a long load).</summary>
    public void Restart() => started = false;

    private static void SleepUntilTimestamp(long timestamp)
    {
        if (OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000)
        {
            // The Stopwatch reads CLOCK_MONOTONIC in nanoseconds here: sleep to the deadline itself.
            var ts = new TimeSpec { Seconds = timestamp / 1_000_000_000, Nanoseconds = timestamp % 1_000_000_000 };
            try
            {
                while (ClockNanosleep(ClockMonotonic, TimerAbsTime, ref ts, IntPtr.Zero) == Eintr) { }
                return;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        }
        long left = timestamp - Stopwatch.GetTimestamp();
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left / (double)Stopwatch.Frequency));
    }

    private const int ClockMonotonic = 1, TimerAbsTime = 1, Eintr = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_nanosleep")]
    private static extern int ClockNanosleep(int clock, int flags, ref TimeSpec request, IntPtr remain);
}
