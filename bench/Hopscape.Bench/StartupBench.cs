using System.Diagnostics;
using System.Globalization;
using Hopscape.Desktop;

namespace Hopscape.Bench;

/// <summary>
/// Cold starts of the game in a window, level 1: from just before the process is started to its
/// first present, its first visible (non-black) present, the level built and the level's first
/// step; and the level's load on its own, from the start of the scene's build to the end of that
/// first step. The game reports the moments through <see cref="StartupProbe"/>; the process runs a
/// few frames and leaves. Run it under Xvfb; the program may be a ReadyToRun publish.
/// </summary>
public static class StartupBench
{
    private static readonly string[] Events = { "first present", "first visible", "level build begins", "level built", "level playable" };

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        string program = args.Length > 1 ? Path.GetFullPath(args[1]) : Path.Combine(AppContext.BaseDirectory, "hopscape.dll");
        if (!File.Exists(program)) { Console.Error.WriteLine($"startup bench: there is no program {program}"); return 1; }
        var seconds = Events.ToDictionary(e => e, _ => new List<double>());
        for (int i = 0; i < runs; i++)
        {
            bool dll = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
            var psi = new ProcessStartInfo(dll ? "dotnet" : program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (dll) psi.ArgumentList.Add(program);
            foreach (var a in new[] { "--level", "1", "--frames", "20" }) psi.ArgumentList.Add(a);
            psi.Environment[StartupProbe.Variable] = "1";
            long t0 = Stopwatch.GetTimestamp();
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            string? line;
            while ((line = p.StandardOutput.ReadLine()) is not null)
            {
                var parts = line.Split(' ', 3);
                if (parts.Length == 3 && parts[0] == "startup-probe" && long.TryParse(parts[1], out long t) && seconds.TryGetValue(parts[2], out var list))
                    list.Add((t - t0) / (double)Stopwatch.Frequency);
            }
            p.WaitForExit();
            if (p.ExitCode != 0) { Console.Error.WriteLine($"startup bench: the game exited with {p.ExitCode}"); return 1; }
        }
        Console.WriteLine($"startup bench: {runs} cold starts of {Path.GetFileName(program)} --level 1, DISPLAY={Environment.GetEnvironmentVariable("DISPLAY") ?? "(none)"}");
        // The map itself is laid out by the level's loader as the scene starts, in its first step.
        const string Load = "level load";
        var loads = seconds["level playable"].Zip(seconds["level build begins"], (end, start) => end - start).ToList();
        seconds[Load] = loads; // empty for a program that does not report the build's start
        foreach (var e in Events.Append(Load))
        {
            var s = seconds[e].OrderBy(x => x).ToList();
            if (s.Count == 0) { Console.WriteLine($"  {e,-18} (not reported)"); continue; }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {e,-18} min {s[0]:0.000} s  median {s[s.Count / 2]:0.000} s  max {s[^1]:0.000} s"));
        }
        return 0;
    }
}
