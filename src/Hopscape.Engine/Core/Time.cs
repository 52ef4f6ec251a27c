namespace Hopscape.Engine;

/// <summary>Static view of the current runtime's clock.</summary>
public static class Time
{
    private static TimeState S => Runtime.Current.Time;

    /// <summary>The frame's scaled duration; inside a physics step, the fixed step.</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.FrameDeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    /// <summary>Scaled seconds since start.</summary>
    public static float Elapsed => (float)S.TimeSinceStart;
    public static double TimeSinceStart => S.TimeSinceStart;
    public static double RealTimeSinceStart => S.RealTimeSinceStart;
    public static int FrameCount => S.FrameCount;
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
}
