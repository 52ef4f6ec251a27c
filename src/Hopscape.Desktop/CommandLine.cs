/*
 * Turns the argument list into an immutable LaunchOptions record. One table of Option entries
 * drives both parsing and help: Parse finds the entry for each argument, collects its value and
 * lets the entry's Apply function return a changed copy of the record, while HelpText prints the
 * same entries. Once all arguments are read, Parse checks which options may stand together, so
 * their order on the command line does not matter to those checks. Problems leave as a
 * UsageException whose message is meant for the user.
 */
using System.Globalization;

namespace Hopscape.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Help { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null when not given, except that Parse fills in the default frame when a screenshot was
    /// asked for.
    /// </summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;
    public bool Fullscreen { get; init; }
    /// <summary>
    /// Empty means no scene was named; the checks in Parse test its length before comparing it.
    /// </summary>
    public string Scene { get; init; } = "";
    /// <summary>
    /// Both paths come from a single option that takes two values, so they are set together or not
    /// at all.
    /// </summary>
    public (string In, string Out)? RenderSound { get; init; }
    public int RenderLoops { get; init; } = 1;
    public string? RecordPath { get; init; }
    public string? ReplayPath { get; init; }
    public string? TracePath { get; init; }
    public string? LevelFile { get; init; }
    /// <summary>The level of the level table to start in (and to go on from later), if asked for.</summary>
    public int? Level { get; init; }
    public string? RemoteConfigUrl { get; init; }
    public string? ObjectTypesPath { get; init; }
    /// <summary>Where a level holds its camera instead of on the player (start, middle, end or X,Y).</summary>
    public Hopscape.Game.CameraSpot? Camera { get; init; }
}

/// <summary>Parses the command line. Every problem becomes one line of text and exit code 2.</summary>
public static class CommandLine
{
    /// <summary>
    /// HelpText spells out the same number in its exit code line, so the two must change together.
    /// </summary>
    public const int UsageError = 2;
    /// <summary>The frame a screenshot shows unless told: one second in, after the level has faded in.</summary>
    public const int DefaultScreenshotFrame = 60;

    /// <summary>
    /// A null Arg marks a switch, whose Apply receives null. Otherwise Arg is the placeholder shown
    /// in the help, and its spaces count the extra values: "IN OUT" has one space and so takes two.
    /// Apply then receives a non-empty string and may throw a UsageException if it does not accept
    /// it.
    /// </summary>
    private sealed record Option(string Name, string? Arg, string Help, Func<LaunchOptions, string?, LaunchOptions> Apply);

    /// <summary>
    /// The order here is the order in the help. Names must be unique, because the lookup in Parse
    /// stops at the first match.
    /// </summary>
    private static readonly Option[] Options =
    {
        new("--help", null, "show this help and exit", (o, _) => o with { Help = true }),
        new("--headless", null, "run without a window, GPU or sound (needs --frames or --replay)", (o, _) => o with { Headless = true }),
        new("--frames", "N", "run N frames, then exit 0", (o, v) => o with { Frames = PositiveInt("--frames", v!) }),
        new("--screenshot", "FILE", $"draw frame N (of --frames, default {DefaultScreenshotFrame}) to a PNG file and exit", (o, v) => o with { ScreenshotPath = v }),
        new("--data-dir", "DIR", "keep preferences and saves in DIR (also: HOPSCAPE_DATA_DIR)", (o, v) => o with { DataDir = Folder("--data-dir", v!) }),
        new("--seed", "N", "seed of the random numbers (default 1)", (o, v) => o with { Seed = Int("--seed", v!) }),
        new("--scene", "NAME", "start in the named scene", (o, v) => o with { Scene = v! }),
        new("--level", "N", "start in level N of the level table; the game goes on from there next time", (o, v) => o with { Level = PositiveInt("--level", v!) }),
        new("--fullscreen", null, "start full screen (F11 or Alt+Enter toggles)", (o, _) => o with { Fullscreen = true }),
        new("--level-file", "PATH.tmj", "play a Tiled map from any path (for trying a map straight from the editor)", (o, v) => o with { LevelFile = v }),
        new("--record", "FILE", "write what the player presses, frame by frame, to FILE", (o, v) => o with { RecordPath = v }),
        new("--replay", "FILE", "play back a recording (headless or in the window) instead of the keyboard", (o, v) => o with { ReplayPath = v }),
        new("--remote-config", "URL", "fetch the remote configuration from URL (http or https) in the background", (o, v) => o with { RemoteConfigUrl = Hopscape.Game.WebFetch.IsWebUrl(v!) ? v : throw new UsageException($"--remote-config expects an http or https address, not '{v}'") }),
        new("--trace", "FILE", "write one JSON line per frame: the player's state, sounds and events", (o, v) => o with { TracePath = v }),
        new("--render-sound", "IN OUT", "render a sound file (or a folder of them) to WAV (or a folder) and exit", (o, v) => o with { RenderSound = (v!.Split('\n')[0], v.Split('\n')[1]) }),
        new("--write-object-types", "FILE", "write the map object classes the game knows, for Tiled (objecttypes.xml), and exit", (o, v) => o with { ObjectTypesPath = v }),
        new("--camera", "PLACE", "hold the level camera at start, middle, end or X,Y (world units) instead of on the player", (o, v) => o with { Camera = Hopscape.Game.CameraSpot.Parse(v!, out var why) ?? throw new UsageException("--camera " + why) }),
        new("--render-loops", "N", "with --render-sound: repeat each sound N times (to hear a loop point)", (o, v) => o with { RenderLoops = PositiveInt("--render-loops", v!) }),
    };

    /// <summary>
    /// Stops at the first problem with a UsageException; an empty list returns the defaults.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            // The short form is replaced before the lookup, so "-h --help" counts as the same
            // option given twice.
            string a = args[i] == "-h" ? "--help" : args[i];
            string? inlineValue = null;
            // Splits at the first equals sign only, so "--level-file=a=b.tmj" keeps "a=b.tmj" as
            // its value.
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0) { inlineValue = a[(eq + 1)..]; a = a[..eq]; }
            var opt = Array.Find(Options, x => x.Name == a)
                      ?? throw new UsageException($"unknown option '{args[i]}' (see --help)");
            // Two values for one setting are a typo or a script gone wrong; neither should win silently.
            if (!given.Add(opt.Name)) throw new UsageException($"{opt.Name} is given twice");
            string? value = null;
            if (opt.Arg is not null)
            {
                // A separate value may not start with two dashes, so "--frames --headless" reports
                // a missing value instead of swallowing the next option. One dash is fine, which
                // lets "--seed -5" through; an inline value may start with anything.
                if (inlineValue is not null) value = inlineValue;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else throw new UsageException($"{opt.Name} needs a value ({opt.Arg})");
                if (value.Length == 0) throw new UsageException($"{opt.Name} needs a value ({opt.Arg})");
                // An option with several values ("IN OUT") takes the following arguments too, joined by newlines.
                for (int more = opt.Arg.Count(c => c == ' '); more > 0; more--)
                {
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                        throw new UsageException($"{opt.Name} needs {opt.Arg}");
                    // The newline is what the --render-sound entry splits on: "a.ogg b.wav"
                    // arrives there as "a.ogg", a newline and "b.wav". Changing the separator
                    // means changing both places.
                    value += "\n" + args[++i];
                }
            }
            else if (inlineValue is not null) throw new UsageException($"{opt.Name} takes no value");
            // Number, folder and address errors are thrown from inside this call, so they are
            // reported in argument order.
            o = opt.Apply(o, value);
        }
        // Help skips the combination checks below, but not the errors above: "--help --bogus"
        // still fails.
        if (o.Help) return o;
        if (o.Headless && o.Frames is null && o.ReplayPath is null) throw new UsageException("--headless needs --frames N (or --replay FILE)");
        if (o.RecordPath is not null && o.ReplayPath is not null) throw new UsageException("--record and --replay cannot be used together");
        if (o.LevelFile is not null && !o.LevelFile.EndsWith(".tmj", StringComparison.OrdinalIgnoreCase) && !o.LevelFile.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"--level-file expects a Tiled map (.tmj), not '{o.LevelFile}'");
        if (o.Headless && o.ScreenshotPath is not null) throw new UsageException("--screenshot draws a window frame; it cannot be combined with --headless");
        if (o.Level is not null && o.LevelFile is not null) throw new UsageException("--level plays a level of the table; it cannot be combined with --level-file");
        // Naming the level scene itself alongside --level is allowed, since that is where the
        // level plays.
        if (o.Level is not null && o.Scene.Length > 0 && o.Scene != Hopscape.Game.GamePlayScene.SceneName)
            throw new UsageException($"--level plays in the level scene; it cannot be combined with --scene {o.Scene}");
        if (o.Camera is not null && o.Scene.Length > 0 && o.Scene != Hopscape.Game.GamePlayScene.SceneName && o.Scene != Hopscape.Game.TestLevel.SceneName)
            throw new UsageException($"--camera places the camera of a level or the course; it cannot be combined with --scene {o.Scene}");
        // Runs after the --headless check, which must see only the frame count the user gave. An
        // explicit --frames is kept.
        if (o.ScreenshotPath is not null && o.Frames is null) o = o with { Frames = DefaultScreenshotFrame };
        return o;
    }

    public static string HelpText()
    {
        var lines = new List<string>
        {
            "Hopscape - a 2D platform game.",
            "",
            "usage: hopscape [options]",
            "",
        };
        // Used both to measure the column and to print it, so the "-h, " prefix is counted in the
        // width.
        string Left(Option o) => (o.Name == "--help" ? "-h, " : "") + (o.Arg is null ? o.Name : $"{o.Name} {o.Arg}");
        // The longest entry plus two, which leaves at least two spaces before each help text.
        int width = Options.Max(o => Left(o).Length) + 2;
        foreach (var opt in Options) lines.Add("  " + Left(opt).PadRight(width) + opt.Help);
        lines.Add("");
        lines.Add("Exit codes: 0 done, 1 failed at run time, 2 bad command line.");
        return string.Join('\n', lines);
    }

    // A blank folder name would quietly fall back to the default folder and its saves.
    private static string Folder(string name, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new UsageException($"{name} needs a folder name, not '{v}'") : v;

    /// <summary>
    /// Int runs first, so "abc" is reported as not a number, while "0" and "-3" get the message
    /// about the minimum.
    /// </summary>
    private static int PositiveInt(string name, string v)
    {
        int n = Int(name, v);
        if (n < 1) throw new UsageException($"{name} must be at least 1, not {v}");
        return n;
    }

    /// <summary>
    /// Accepts a leading sign and surrounding spaces, and reads the same under any system culture.
    /// </summary>
    private static int Int(string name, string v)
    {
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n;
        // Reached only when the text does not fit an int, so BigInteger just picks the message:
        // 3000000000 parses here and is "too large", while "abc" fails here too and falls through
        // to the last error. A number that got this far is outside the int range, so its sign
        // alone tells which limit it passed.
        if (System.Numerics.BigInteger.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var big))
            throw new UsageException(big > 0
                ? $"{name} {v} is too large (at most {int.MaxValue})"
                : $"{name} {v} is too small (at least {int.MinValue})");
        throw new UsageException($"{name} expects a whole number, not '{v}'");
    }
}

/// <summary>
/// Also thrown by Boot when the map file, scene or level that was asked for cannot be used, so such
/// errors can surface after parsing has succeeded.
/// </summary>
public sealed class UsageException(string message) : Exception(message);
