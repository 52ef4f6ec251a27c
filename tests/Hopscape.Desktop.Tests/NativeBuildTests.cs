using Hopscape.Engine.Content;

namespace Hopscape.Desktop.Tests;

/// <summary>A test that publishes the native program; skipped where there is no C compiler to link it.</summary>
public sealed class NativeToolchainTheoryAttribute : TheoryAttribute
{
    public NativeToolchainTheoryAttribute()
    {
        if (NativeBuild.Missing() is { } why) Skip = why;
    }
}

/// <summary>The same for a native run in a window: skipped where there is no C compiler, or no Xvfb.</summary>
public sealed class NativeToolchainXvfbFactAttribute : FactAttribute
{
    public NativeToolchainXvfbFactAttribute()
    {
        if ((NativeBuild.Missing() ?? XServer.Missing()) is { } why) Skip = why;
    }
}

/// <summary>
/// The README's quick start: the program published native (-p:Native=true), once per test run.
/// Nothing is compiled at run time there, and reflection sees only what the build kept, so a table
/// field, a map property or a component hook it dropped would change how the game plays.
/// </summary>
public sealed class NativeBuild : IDisposable
{
    private readonly Lazy<string> program;
    private readonly string dir = Directory.CreateTempSubdirectory("hopscape-native-").FullName;

    public NativeBuild() => program = new Lazy<string>(Publish);

    public string Program => program.Value;

    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return "the native build is checked on Linux";
        if (XServer.FindOnPath("gcc") is null && XServer.FindOnPath("clang") is null) return "no C compiler (gcc or clang) to link a native program";
        return null;
    }

    private string Publish()
    {
        string project = ProjectFolder();
        using var publish = GameProcess.Start(GameProcess.Dotnet,
            new[] { "publish", project, "-c", "Release", "-r", "linux-x64", "-p:Native=true", "-o", dir, "--nologo", "-nodeReuse:false", "-p:UseSharedCompilation=false" });
        Assert.True(publish.Finish(900), "the native publish did not finish in 15 minutes");
        Assert.True(publish.ExitCode == 0, $"the native publish failed ({publish.ExitCode}):\n{string.Join('\n', publish.Output.TakeLast(30))}");
        string exe = Path.Combine(dir, "hopscape");
        Assert.True(File.Exists(exe), $"the native publish wrote no {exe}");
        return exe;
    }

    private static string ProjectFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "src", "Hopscape.Desktop", "Hopscape.Desktop.csproj"))) return Path.Combine(d.FullName, "src", "Hopscape.Desktop");
        throw new DirectoryNotFoundException("no src/Hopscape.Desktop above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}

public class NativeBuildTests : IClassFixture<NativeBuild>
{
    private readonly NativeBuild native;

    public NativeBuildTests(NativeBuild native) => this.native = native;

    /// <summary>The meadow start, the ropes and vines level and the finale with every mechanic.</summary>
    [NativeToolchainTheory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12)]
    public void The_native_program_plays_a_level_replay_frame_for_frame_as_the_managed_one(int level)
    {
        using var dir = new TempDir();
        string replay = ContentRoot.Resolve($"replays/level{level}.input");
        Assert.Equal(0, Program.RunHeadless(new LaunchOptions
        {
            Headless = true, Level = level, ReplayPath = replay, TracePath = dir.File("managed.jsonl"), DataDir = dir.File("data-managed"),
        }));

        using var run = GameProcess.Start(native.Program,
            new[] { "--headless", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--replay", replay, "--trace", dir.File("native.jsonl"), "--data-dir", dir.File("data-native") });
        Assert.True(run.Finish(300), "the native run did not finish");
        Assert.True(run.ExitCode == 0, $"the native run failed ({run.ExitCode}): {string.Join('\n', run.Output)}");
        Assert.DoesNotContain(run.Output, l => l.Contains("warning") || l.Contains("error"));

        Assert.Equal(File.ReadAllLines(dir.File("managed.jsonl")), File.ReadAllLines(dir.File("native.jsonl")));
        // What the run saved and logged: the level's result, its stars and coins, the progress.
        foreach (var file in new[] { "prefs.json", "analytics.jsonl" })
            Assert.Equal(File.ReadAllLines(Path.Combine(dir.File("data-managed"), file)), File.ReadAllLines(Path.Combine(dir.File("data-native"), file)));
    }

    [NativeToolchainXvfbFact]
    public void The_native_program_in_a_window_writes_the_same_trace_as_headless()
        => WindowReplayTests.PlayInAWindowAndHeadless(native.Program);
}
