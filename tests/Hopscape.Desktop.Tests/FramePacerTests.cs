namespace Hopscape.Desktop.Tests;

public class FramePacerTests
{
    /// <summary>A clock in milliseconds that the work of each frame moves on, and that sleeping moves to the deadline (plus an oversleep).</summary>
    private sealed class FakeClock
    {
        public long Now;
        public long Oversleep;
        public readonly List<long> Sleeps = new();

        public FramePacer Pacer() => new(1 / 60.0, () => Now, until =>
        {
            Sleeps.Add(until - Now);
            Now = until + Oversleep;
        }, ticksPerSecond: 60_000); // one step = 1000 ticks
    }

    // work per frame (ticks, a step is 1000), oversleep, → steps per frame after the first, total sleep over the run
    public static TheoryData<long[], long, int[], long> Cases => new()
    {
        // Quick frames: each waits out the rest of its step, and the game runs one step a frame.
        { new long[] { 100, 100, 100, 100 }, 0, new[] { 1, 1, 1, 1 }, 4 * 900 },
        // Waking late each time does not slow the rate: deadlines move by whole steps.
        { new long[] { 100, 100, 100, 100 }, 50, new[] { 1, 1, 1, 1 }, 900 + 850 + 850 + 850 },
        // A frame of two and a half steps is caught up with an extra step, then pacing goes on.
        { new long[] { 100, 2500, 100, 100 }, 0, new[] { 1, 2, 1, 1 }, 900 + 0 + 400 + 900 },
        // A long stall runs at most a few steps and does not burst afterwards.
        { new long[] { 100, 20_000, 100, 100 }, 0, new[] { 1, FramePacer.MaxStepsPerFrame, 1, 1 }, 900 + 0 + 900 + 900 },
        // Frames slower than a step (no vsync and a slow machine, or vsync doing the waiting) never sleep.
        { new long[] { 1000, 1000, 1000 }, 0, new[] { 1, 1, 1 }, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_pacer_sleeps_to_each_deadline_and_catches_up_in_whole_steps(long[] work, long oversleep, int[] stepsAfter, long totalSleep)
    {
        var clock = new FakeClock { Oversleep = oversleep };
        var pacer = clock.Pacer();
        Assert.Equal(1, pacer.WaitForSteps()); // the first frame runs at once
        var steps = new List<int>();
        foreach (long w in work)
        {
            clock.Now += w;
            steps.Add(pacer.WaitForSteps());
        }
        Assert.Equal(stepsAfter, steps);
        Assert.Equal(totalSleep, clock.Sleeps.Sum());
    }

    [Fact]
    public void Over_a_minute_of_quick_frames_the_game_runs_exactly_sixty_steps_a_second()
    {
        var clock = new FakeClock { Oversleep = 70 };
        var pacer = clock.Pacer();
        int steps = pacer.WaitForSteps();
        while (clock.Now < 60 * 60_000)
        {
            clock.Now += 300;
            steps += pacer.WaitForSteps();
        }
        Assert.InRange(steps, 3600, 3601);
    }
}
