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
    private readonly LaunchOptions options;
    private InputRecorder? recorder;
    private GameTrace? trace;

    private Session(LaunchOptions options, InputReplay? replay)
    {
        this.options = options;
        Replay = replay;
    }

    /// <summary>An output may not be a folder nor the file of an input or of the other output.</summary>
    private static void CheckOutputs(LaunchOptions o)
    {
        var outputs = new[] { ("--record", o.RecordPath), ("--trace", o.TracePath) };
        foreach (var (option, path) in outputs)
        {
            if (path is null) continue;
            string full;
            try { full = Path.GetFullPath(path); }
            catch (ArgumentException ex) { throw new UsageException($"{option} {path}: {ex.Message}"); }
            var inputs = new[] { (o.ReplayPath, "the recording being replayed"), (o.LevelFile, "the map being played"), (option == "--trace" ? o.RecordPath : null, "the --record file") };
            foreach (var (input, what) in inputs)
                if (input is not null && SameFile(full, input)) throw new UsageException($"{option} {path} would overwrite {what}");
            if (Directory.Exists(full)) throw new UsageException($"{option} {path}: it is a folder; give a file name");
        }
    }

    /// <summary>Opens an output file; a place that cannot be written is one line and exit code 2.</summary>
    private static T Output<T>(string option, string path, Func<string, T> open)
    {
        try { return open(Path.GetFullPath(path)); }
        catch (PathTooLongException) { throw new UsageException($"{option}: the file name is too long"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        { throw new UsageException($"{option} {path}: cannot write it ({ex.Message})"); }
    }

    private static bool SameFile(string full, string other)
    {
        // Through symbolic links, so a link to the recording is the recording.
        try { return string.Equals(Engine.Storage.RegularFile.Resolve(full), Engine.Storage.RegularFile.Resolve(other), StringComparison.Ordinal); }
        catch (Exception ex) when (ex is ArgumentException or IOException) { return false; }
    }

    public InputReplay? Replay { get; }

    /// <summary>Reads the recording first, because it decides the seed, the scene and the map.</summary>
    public static (Session Session, LaunchOptions Options) Open(LaunchOptions options)
    {
        InputReplay? replay = null;
        if (options.ReplayPath is not null)
        {
            try { replay = InputReplay.Load(options.ReplayPath); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            { throw new UsageException($"cannot read the recording {options.ReplayPath}: {ex.Message}"); }
            catch (FormatException ex) { throw new UsageException(ex.Message); }
            if (replay.Warning is not null) Console.Error.WriteLine(Logger.Format(LogLevel.Warning, replay.Warning));
            options = options with
            {
                Seed = replay.Seed,
                Scene = string.IsNullOrEmpty(options.Scene) ? replay.Start : options.Scene,
                LevelFile = options.LevelFile ?? (replay.Level.Length > 0 ? replay.Level : null),
            };
        }
        try { CheckOutputs(options); }
        catch
        {
            replay?.Dispose();
            throw;
        }
        return (new Session(options, replay), options);
    }

    /// <summary>The named scene; else a map file plays in the test course; else --level plays in the level scene; else the start scene.</summary>
    public static string StartScene(LaunchOptions o) =>
        !string.IsNullOrEmpty(o.Scene) ? o.Scene : o.LevelFile is not null ? TestLevel.SceneName
        : o.Level is not null ? GamePlayScene.SceneName : Hopscape.Game.StartScene.SceneName;

    /// <summary>
    /// Opens the record and trace files and hooks the trace in. Hosts call it once the first scene
    /// has loaded, so a bad map, scene or recording never costs an earlier file of the same name.
    /// </summary>
    public void Attach(Runtime rt)
    {
        try
        {
            if (options.RecordPath is { } rec)
                recorder = Output("--record", rec, p => new InputRecorder(p, options.Seed, StartScene(options), options.LevelFile ?? ""));
            if (options.TracePath is { } tr) trace = Output("--trace", tr, GameTrace.ToFile);
        }
        catch
        {
            Dispose();
            throw;
        }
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
        Replay?.Dispose();
        recorder?.Dispose();
        trace?.Dispose();
    }
}
