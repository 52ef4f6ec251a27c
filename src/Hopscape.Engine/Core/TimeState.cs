namespace Hopscape.Engine;

/// <summary>The clock of one runtime. Game code reads it through <see cref="Time"/>.</summary>
public sealed class TimeState
{
    public const float DefaultFixedStep = 0.02f;

    private float timeScale = 1f;

    /// <summary>Frame duration × time scale (the fixed step is reported separately inside physics steps).</summary>
    public float FrameDeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedStep;
    public bool InFixedStep { get; internal set; }

    /// <summary>Scaled seconds since the runtime started (double so long sessions stay exact).</summary>
    public double TimeSinceStart { get; internal set; }
    public double RealTimeSinceStart { get; internal set; }
    public double FixedTime { get; internal set; }
    public int FrameCount { get; internal set; }

    /// <summary>
    /// How far the clock has run from the last physics step toward the next, 0..1, once this frame's
    /// steps are done. Drawing places bodies this far between their last two steps.
    /// </summary>
    public float FixedStepFraction { get; internal set; } = 1f;

    /// <summary>Physics steps allowed in one frame; a longer hitch drops the excess rather than spiralling.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>The frame rate the host is asked to hold.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }
}
