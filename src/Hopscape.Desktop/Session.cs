using Hopscape.Engine;
using Hopscape.Engine.Input;
using Hopscape.Game;

namespace Hopscape.Desktop;

/// <summary>
/// What a run does around its frames besides the game itself: recording the input, playing a
/// recording back instead of the devices, and writing the per-frame trace. Both hosts use it.
/// </summary>
public sealed class Session : IDisposable
{
    private readonly InputRecorder? recorder;
    private readonly GameTrace? trace;

    private Session(LaunchOptions options, InputReplay? replay)
    {
        Replay = replay;
        if (options.RecordPath is not null)
            recorder = new InputRecorder(options.RecordPath, options.Seed, StartScene(options), options.LevelFile ?? "");
        if (options.TracePath is not null) trace = GameTrace.ToFile(options.TracePath);
    }

    public InputReplay? Replay { get; }

    /// <summary>Reads the recording first, because it decides the seed, the scene and the map.</summary>
    public static (Session Session, LaunchOptions Options) Open(LaunchOptions options)
    {
        InputReplay? replay = null;
        if (options.ReplayPath is not null)
        {
            try { replay = InputReplay.Load(options.ReplayPath); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            { throw new UsageException($"cannot read the recording {options.ReplayPath}: {ex.Message}"); }
            catch (FormatException ex) { throw new UsageException(ex.Message); }
            options = options with
            {
                Seed = replay.Seed,
                Scene = string.IsNullOrEmpty(options.Scene) ? replay.Start : options.Scene,
                LevelFile = options.LevelFile ?? (replay.Level.Length > 0 ? replay.Level : null),
            };
        }
        return (new Session(options, replay), options);
    }

    /// <summary>The named scene; else a map file plays in the test course; else the level scene.</summary>
    public static string StartScene(LaunchOptions o) =>
        !string.IsNullOrEmpty(o.Scene) ? o.Scene : o.LevelFile is not null ? TestLevel.SceneName : GamePlayScene.SceneName;

    public void Attach(Runtime rt)
    {
        if (trace is not null) rt.AddSystem(trace);
    }

    /// <summary>Before a frame, after any device feed: replace it by the recording, or record it.</summary>
    public void BeforeFrame(Runtime rt)
    {
        var input = InputService.For(rt);
        if (Replay is not null) Replay.Feed(input);
        recorder?.Record(input);
    }

    /// <summary>A replay with no frame count given ends one frame after its last input change.</summary>
    public bool ReplayDone => Replay is not null && Replay.Finished;

    public void Dispose()
    {
        recorder?.Dispose();
        trace?.Dispose();
    }
}
