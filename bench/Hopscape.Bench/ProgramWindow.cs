using System.Diagnostics;
using System.Globalization;

namespace Hopscape.Bench;

/// <summary>
/// A published program (the native build, or the ReadyToRun one) playing level N in its window,
/// watched from outside through /proc: CPU per wall second, VmHWM after 60 s and 300 s (as long as
/// the run is) and the resident memory by owner. The in-process `render window` also counts frames
/// and allocations, but it can only run the managed build. With a recording, the program plays it
/// instead of standing at the level's start (a route that wins the level and clicks on to the next
/// shows what a level change costs: the high-water mark is also read after 20 s).
/// </summary>
internal static class ProgramWindow
{
    public static int Run(string program, int seconds, int level, string? replay = null)
    {
        if (!OperatingSystem.IsLinux()) { Console.Error.WriteLine("render program: needs /proc (Linux)"); return 1; }
        program = Path.GetFullPath(program);
        if (!File.Exists(program)) { Console.Error.WriteLine($"render program: there is no program {program}"); return 1; }
        const int warm = 3;
        string data = Directory.CreateTempSubdirectory("hopscape-bench-").FullName;
        bool dll = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(dll ? "dotnet" : program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (dll) psi.ArgumentList.Add(program);
        foreach (var a in new[] { "--level", level.ToString(CultureInfo.InvariantCulture), "--data-dir", data })
            psi.ArgumentList.Add(a);
        foreach (var a in replay is null ? new[] { "--frames", ((warm + seconds + 60) * 60).ToString(CultureInfo.InvariantCulture) } : new[] { "--replay", Path.GetFullPath(replay) })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        string pid = p.Id.ToString(CultureInfo.InvariantCulture);
        try
        {
            Thread.Sleep(warm * 1000);
            var c0 = RenderBench.ProcessCpuSeconds(pid);
            var sw = Stopwatch.StartNew();
            var hwm = new List<(int At, string Value)>();
            int slept = 0;
            foreach (int mark in replay is null ? new[] { 60, 300 } : new[] { 20, 60, 300 })
            {
                if (seconds <= mark - warm) break;
                Thread.Sleep((mark - warm - slept) * 1000);
                slept = mark - warm;
                hwm.Add((mark, RenderBench.ProcStatus("VmHWM", pid)));
            }
            Thread.Sleep((seconds - slept) * 1000);
            if (p.HasExited) { Console.Error.WriteLine($"render program: the game ended before the measurement did (exit {p.ExitCode})"); return 1; }
            var c1 = RenderBench.ProcessCpuSeconds(pid);
            double wall = sw.Elapsed.TotalSeconds;
            string hwmEnd = RenderBench.ProcStatus("VmHWM", pid), rss = RenderBench.ProcStatus("VmRSS", pid);
            string owners = RenderBench.MemoryByOwner(pid, Path.GetDirectoryName(program)! + Path.DirectorySeparatorChar, -1);
            Console.WriteLine($"render program: {Path.GetFileName(program)} level {level}{(replay is null ? "" : $" playing {Path.GetFileName(replay)}")} in a 1280x720 window, DISPLAY={Environment.GetEnvironmentVariable("DISPLAY") ?? "(none)"}, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset (the game's default: 0)"}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  over {wall:0.0} s: user {(c1.User - c0.User) * 1000 / wall:0} + sys {(c1.Sys - c0.Sys) * 1000 / wall:0} = {(c1.User - c0.User + c1.Sys - c0.Sys) * 1000 / wall:0} CPU ms per wall second"));
            foreach (var (at, value) in hwm) Console.WriteLine($"  VmHWM after {at} s{new string(' ', Math.Max(1, 6 - at.ToString(CultureInfo.InvariantCulture).Length))}{value}");
            Console.WriteLine($"  VmHWM after {warm + seconds} s{new string(' ', Math.Max(1, 6 - (warm + seconds).ToString(CultureInfo.InvariantCulture).Length))}{hwmEnd} (resident now {rss})");
            Console.WriteLine($"  resident by owner    {owners} (MB; the GC heap is in \"other anonymous\")");
            return 0;
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Directory.Delete(data, recursive: true);
        }
    }
}
