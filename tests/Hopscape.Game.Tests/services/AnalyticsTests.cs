/*
 * Raises analytics events through TamselBridge.LogEvent or by playing a level, then reads the
 * lines back from the data folder. Events turns the file into a list of names, and the tests
 * compare that list after replays, rotation, outside changes to the file and failed writes. The
 * log keeps its file open between events, so several tests alter the file in between to check that
 * the next line still lands in the right place. A new run has already written an app-open event,
 * which a test must count, delete or allow for.
 */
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
        // A missing file counts as no events. Each line is parsed on its own, so a torn or padded
        // line throws and fails the test instead of being skipped.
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
        // Starting the level writes its number with three digits, the replay writes it plain, so
        // level 2 gives play_level002 and then play_level2.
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
            // Added once the level is running, so the start event is not in this trace and the
            // replay's name stands alone in its frame's list.
            l.Host.Runtime.AddSystem(trace);
            l.Tap("PauseButton");
            l.Host.Frames(30);
            l.Tap("PauseWindow/Panel/Replay");
            // Closed before the file is read below, while the level is still up.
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
        // Fills the file so that the next line cannot fit. The filler is the limit less the
        // present length less 20, and the line break adds one, so the file ends 19 bytes short of
        // the limit.
        File.AppendAllText(path, new string('x', (int)AnalyticsLog.MaxFileBytes - before.Length - 20) + "\n");
        TamselBridge.LogEvent("one_more_event");
        // The old file keeps its full length under the name ending in .1, and the event that did
        // not fit opens the new file. Had the filler stayed, FileEvents would throw on it, as it
        // is not JSON.
        Assert.Equal(AnalyticsLog.MaxFileBytes - 19, new FileInfo(path + ".1").Length);
        Assert.Equal(new[] { "one_more_event" }, FileEvents(run));
        TamselBridge.LogEvent("and_another");
        Assert.Equal(new[] { "one_more_event", "and_another" }, FileEvents(run));
    }

    // The file stays open between events: a warm event builds its line in a kept buffer and
    // writes it at the file's end, and the line is there for any reader once the event returns.
    [Fact]
    public void A_warm_event_allocates_nothing_and_its_line_is_in_the_file_when_it_returns()
    {
        using var run = new ServiceRun();
        run.Host.Log.MinLevel = LogLevel.Info; // as the game runs: no debug lines
        // The first event is left out of the measurement, since opening the file and preparing the
        // buffer may allocate.
        TamselBridge.LogEvent("play_level1");
        for (int i = 0; i < 3; i++)
        {
            run.Host.Frame();
            // The counter covers this thread only and is read right around the call, so the frame
            // before it and the file reading after it do not count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            TamselBridge.LogEvent("play_level1");
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(used == 0, $"event {i + 2} allocated {used} bytes");
            // One warm-up event plus i + 1 measured ones make i + 2. Reading here, with the run
            // still going, shows that the line does not wait for a later flush.
            Assert.Equal(i + 2, FileEvents(run).Count(e => e == "play_level1"));
        }
        var last = JsonDocument.Parse(File.ReadLines(run.DataFile(AnalyticsLog.FileName)).Last()).RootElement;
        Assert.Equal(new[] { "time", "frame", "name", "params" }, last.EnumerateObject().Select(p => p.Name));
        Assert.Equal(Time.FrameCount, last.GetProperty("frame").GetInt32());
        Assert.Equal(Time.TimeSinceStart, last.GetProperty("time").GetDouble(), 6);
        Assert.Equal("{}", last.GetProperty("params").GetRawText());

        run.Host.Log.MinLevel = LogLevel.Debug;
        TamselBridge.LogEvent("with_debug_lines");
        Assert.True(run.Host.Log.Contains("analytics: with_debug_lines"));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the change made between two events, and the
    /// names expected in the file afterwards.
    /// </summary>
    public static TheoryData<string, Action<string>, string[]> Changes => new()
    {
        // Someone else's line between two events stays, and the next event comes after it.
        { "appended to", p => File.AppendAllText(p, "{\"name\":\"by_hand\"}\n"), new[] { "first", "by_hand", "second" } },
        // Removed or moved away while the game runs: the next event starts a new file there.
        { "removed", File.Delete, new[] { "second" } },
        { "moved away", p => File.Move(p, p + ".kept"), new[] { "second" } },
        // Cut to nothing: the next line goes at its start, not after a gap.
        { "emptied", p => File.WriteAllText(p, ""), new[] { "second" } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_file_changed_between_events_gets_the_next_line_where_a_fresh_open_would_put_it(string what, Action<string> change, string[] events)
    {
        using var run = new ServiceRun();
        var path = run.DataFile(AnalyticsLog.FileName);
        // Drops the app-open line, so the expected lists hold only what this test writes. The log
        // has to notice the removal and start the file again.
        File.Delete(path);
        TamselBridge.LogEvent("first");
        change(path);
        TamselBridge.LogEvent("second");
        Assert.True(events.SequenceEqual(FileEvents(run)), $"{what}: {string.Join(", ", FileEvents(run))}");
        // Writing at the old offset into an emptied file would fill the gap before the line with
        // zero bytes.
        Assert.DoesNotContain('\0', File.ReadAllText(path));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_one_warning_and_the_events_come_back_once_it_can()
    {
        using var run = new ServiceRun();
        var path = run.DataFile(AnalyticsLog.FileName);
        File.Delete(path);
        Directory.CreateDirectory(path); // a folder where the file goes
        TamselBridge.LogEvent("lost");
        TamselBridge.LogEvent("lost_too");
        // Two events fail but a single warning is logged. Neither is kept for later: once the
        // folder is gone, the file holds only the event raised after that.
        Assert.Single(run.Host.Log.Recent, r => r.Message.Contains($"analytics: cannot write {path}"));
        Directory.Delete(path);
        TamselBridge.LogEvent("back");
        Assert.Equal(new[] { "back" }, FileEvents(run));
    }

    [Fact]
    public void A_run_that_may_not_save_into_its_folder_writes_no_analytics_there()
    {
        using var dir = new TempDir();
        using var first = new PreferenceStore(dir.Path, new Logger(false)); // holds the folder
        using var host = new TestHost();
        // The first store already holds the folder, so this one may not save there, and analytics
        // must follow the same rule. Events gives an empty list for a missing file, which is what
        // the test expects.
        host.Runtime.UsePreferences(new PreferenceStore(dir.Path, host.Log));
        TamselBridge.Create(host.Scene);
        host.Frame();
        TamselBridge.LogEvent("play_level001");
        Assert.Empty(Events(dir.Path));
    }
}
