namespace Hopscape.Engine.Hosting;

/// <summary>
/// Runs a runtime frame by frame at a fixed frame duration with no window, GPU or sound device.
/// Tests and the command line use it; the same frames give the same results on every run.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameSeconds = 1f / 60f;

    public HeadlessHost(RuntimeOptions? options = null, float frameSeconds = DefaultFrameSeconds)
    {
        Runtime = new Runtime(options);
        FrameSeconds = frameSeconds;
    }

    public Runtime Runtime { get; }
    public float FrameSeconds { get; set; }

    /// <summary>Called before each frame, where a window host would feed the input devices.</summary>
    public event Action? BeforeFrame;

    /// <summary>Called after each frame's late update, where a window would draw.</summary>
    public event Action? AfterFrame;

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) RunFrame();
    }

    public void RunFrame()
    {
        Runtime.MakeCurrent();
        BeforeFrame?.Invoke();
        Runtime.Frame(FrameSeconds);
        AfterFrame?.Invoke();
        Runtime.EndFrame();
    }

    /// <summary>Runs frames until the condition holds or the limit is reached; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Round(seconds / FrameSeconds));

    public void Dispose() => Runtime.Dispose();
}
