/*
 * Picks a benchmark by the first command-line argument and runs it with the remaining ones. The
 * table Modes ties a name to its help line and its entry point, so Main needs no change when a row
 * is added, and the benchmark's return value becomes the process exit code.
 */
namespace Hopscape.Bench;

/// <summary>Benchmarks that print figures. The first argument picks one; the rest are its own.</summary>
public static class Program
{
    /// <summary>
    /// Names are compared ordinally, so "Physics" does not find "physics". The help text is also
    /// what the usage message prints.
    /// </summary>
    private static readonly Dictionary<string, (string Help, Func<string[], int> Run)> Modes = new(StringComparer.Ordinal)
    {
        ["audio"] = ("audio: synthesis at load and mixing one frame with 1 to 64 voices, ms and bytes", AudioBench.Run),
        ["ui"] = ("ui [frames] [--draw] [--no-text] [--no-images]: the interface per frame, headless or drawn", UiBench.Run),
        ["game"] = ("game [frames]: the movement course headless with the player running and jumping: frames per second, bytes per frame", GameBench.Run),
        ["level"] = ("level [frames] [N]: the level scene headless: load time of each level of the table, then level N's frame cost and bytes per frame (by default the largest map)", LevelBench.Run),
        ["menu"] = ("menu [frames]: the start scene: start-up to its first frame, then the world map's frame cost and bytes per frame", MenuBench.Run),
        ["enemies"] = ("enemies [frames]: level 1 with 200 dinosaurs more, most beyond the activation radius: ms and bytes per frame", EnemyBench.Run),
        ["hud"] = ("hud [frames]: the level HUD: build time, and frame plus interface layout cost headless, bytes per frame", HudBench.Run),
        ["physics"] = ("physics: a level-sized physics world, ms per step and bytes allocated per step", PhysicsBench.Run),
        ["replay"] = ("replay [MB]: memory while checking and replaying a generated recording of that size (default 130 MB)", ReplayBench.Run),
        ["startup"] = ("startup [runs] [program]: cold starts in a window (level 1): first present, first visible frame, level built, level playable", StartupBench.Run),
        ["render"] = ("render [frames]: build and submit showcase frames of 500 sprites offscreen; 'render program PATH [seconds] [level] [recording]': a published program in its window, from outside (CPU, VmHWM, memory by owner), standing still or playing the recording; 'render window [seconds] [scene] [level]': CPU per wall second in a window (GamePlay N: level N), bytes per frame (all threads) and VmHWM", RenderBench.Run),
        ["deaths"] = ("deaths [cycles] [N] [countdown]: deaths in level N (1) headless, each continued with OK (or the countdown): bytes of each part of a warm death and per frame", DeathBench.Run),
        ["blocks"] = ("blocks [frames] [sample]: a level of 400 blocks and 300 coins headless, without and with the magnet: ms and bytes per frame", BlockBench.Run),
    };

    public static int Main(string[] args)
    {
        // The length test must come first, because args[0] throws on an empty array. A missing or
        // unknown name prints the usage to stderr and returns 2, apart from the 1 that benchmarks
        // here return when a measurement fails.
        if (args.Length == 0 || !Modes.TryGetValue(args[0], out var mode))
        {
            Console.Error.WriteLine("usage: Hopscape.Bench MODE [args]");
            foreach (var (name, m) in Modes) Console.Error.WriteLine($"  {name,-10} {m.Help}");
            return 2;
        }
        // The mode's own name is cut off: "physics --steps 500" hands over "--steps" and "500",
        // and a lone "physics" hands over an empty array.
        return mode.Run(args[1..]);
    }
}
