using System.Text.Json;
using Hopscape.Engine;
using Hopscape.Game.Tests.hud;

namespace Hopscape.Game.Tests.services;

/// <summary>Analytics events in analytics.jsonl (and the trace), as a real level raises them.</summary>
public class AnalyticsTests
{
    internal static List<string> FileEvents(ServiceRun run) => Events(run.Host.DataDir);

    /// <summary>The names of the events written to a data folder's analytics file, oldest first.</summary>
    internal static List<string> Events(string dataDir)
    {
        var path = Path.Combine(dataDir, AnalyticsLog.FileName);
        if (!File.Exists(path)) return new List<string>();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToList();
    }

    [Fact]
    public void A_level_start_and_a_replay_are_lines_with_game_time_frame_name_and_parameters()
    {
        using var l = new HudClickTests.PlayedLevel(level: 2);
        l.Tap("PauseButton");
        l.Host.Frames(30);
        l.Tap("PauseWindow/Panel/Replay");
        var path = Path.Combine(l.Host.DataDir, AnalyticsLog.FileName);
        var lines = File.ReadAllLines(path).Select(s => JsonDocument.Parse(s).RootElement).ToList();
        Assert.Equal(new[] { AnalyticsManager.AppOpenEvent, "play_level002", "play_level2" }, lines.Select(e => e.GetProperty("name").GetString()));
        var replay = lines[^1];
        Assert.True(replay.GetProperty("time").GetDouble() > 1);
        Assert.True(replay.GetProperty("frame").GetInt32() > 60);
        Assert.Equal(JsonValueKind.Object, replay.GetProperty("params").ValueKind);
    }

    [Fact]
    public void The_trace_lists_the_same_names_in_their_frame()
    {
        using var dir = new TempDir();
        var tracePath = dir.File("trace.jsonl");
        using (var l = new HudClickTests.PlayedLevel(level: 2))
        {
            var trace = GameTrace.ToFile(tracePath);
            l.Host.Runtime.AddSystem(trace);
            l.Tap("PauseButton");
            l.Host.Frames(30);
            l.Tap("PauseWindow/Panel/Replay");
            trace.Dispose();
        }
        Assert.Contains(File.ReadLines(tracePath), line => line.Contains("\"events\":[\"play_level2\"]"));
    }

    [Fact]
    public void The_file_is_moved_aside_at_one_megabyte()
    {
        using var run = new ServiceRun();
        var path = run.DataFile(AnalyticsLog.FileName);
        var before = File.ReadAllBytes(path);
        File.AppendAllText(path, new string('x', (int)AnalyticsLog.MaxFileBytes - before.Length - 20) + "\n");
        TamselBridge.LogEvent("one_more_event");
        Assert.Equal(AnalyticsLog.MaxFileBytes - 19, new FileInfo(path + ".1").Length);
        Assert.Equal(new[] { "one_more_event" }, FileEvents(run));
        TamselBridge.LogEvent("and_another");
        Assert.Equal(new[] { "one_more_event", "and_another" }, FileEvents(run));
    }

    [Fact]
    public void A_run_that_may_not_save_into_its_folder_writes_no_analytics_there()
    {
        using var dir = new TempDir();
        using var first = new PreferenceStore(dir.Path, new Logger(false)); // holds the folder
        using var host = new TestHost();
        host.Runtime.UsePreferences(new PreferenceStore(dir.Path, host.Log));
        TamselBridge.Create(host.Scene);
        host.Frame();
        TamselBridge.LogEvent("play_level001");
        Assert.Empty(Events(dir.Path));
    }
}
