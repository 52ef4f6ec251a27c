using System.Text;
using System.Text.Json;
using Hopscape.Engine;
using Hopscape.Engine.Hosting;
using Hopscape.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Desktop.Tests;

/// <summary>Recordings come from outside: every bad one is one line and exit code 2, and nothing on disk is touched.</summary>
public class RecordingFileTests
{
    private const string Header = "{\"format\":\"hopscape-input\",\"version\":1,\"seed\":1,\"start\":\"TestLevel\",\"level\":\"\"}";
    private const string Fields = "\"keys\":[],\"mouse\":[0,0],\"buttons\":0,\"scroll\":0,\"stick\":[0,0],\"pad\":0,\"touches\":[]";

    /// <summary>A frame line with one field replaced (or added, or removed when the value is null).</summary>
    private static string Frame(int f = 1, string? field = null, string? value = "")
    {
        var parts = ("\"f\":" + f + "," + Fields).Split(",\"").Select((p, i) => i == 0 ? p : "\"" + p).ToList();
        if (field is not null)
        {
            int at = parts.FindIndex(p => p.StartsWith("\"" + field + "\":", StringComparison.Ordinal));
            if (value is null) parts.RemoveAt(at);
            else if (at < 0) parts.Add($"\"{field}\":{value}");
            else parts[at] = $"\"{field}\":{value}";
        }
        return "{" + string.Join(",", parts) + "}";
    }

    private static string HeaderWith(string key, string json)
    {
        var fields = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(Header)!;
        fields[key] = JsonDocument.Parse(json).RootElement;
        return JsonSerializer.Serialize(fields);
    }

    public static TheoryData<string, string, string> BadRecordings => new()
    {
        // name, file text, what the one line says
        { "mouse empty", $"{Header}\n{Frame(field: "mouse", value: "[]")}\n", "line 2: \"mouse\" must be [x, y] numbers, not []" },
        { "stick short", $"{Header}\n{Frame(field: "stick", value: "[1]")}\n", "line 2: \"stick\" must be [x, y] from -1 to 1, not [1]" },
        { "stick too far", $"{Header}\n{Frame(field: "stick", value: "[2,0]")}\n", "\"stick\" must be [x, y] from -1 to 1" },
        { "touch short", $"{Header}\n{Frame(field: "touches", value: "[[1]]")}\n", "line 2: a touch must be [id from 0, x, y], not [1]" },
        { "touch id of the mouse", $"{Header}\n{Frame(field: "touches", value: "[[-1,5,5]]")}\n", "a touch must be [id from 0, x, y]" },
        { "touch twice", $"{Header}\n{Frame(field: "touches", value: "[[2,5,5],[2,6,6]]")}\n", "touch 2 appears twice" },
        { "mouse overflow", $"{Header}\n{Frame(field: "mouse", value: "[1e40,0]")}\n", "\"mouse\" must be [x, y] numbers" },
        { "mouse as text", $"{Header}\n{Frame(field: "mouse", value: "\"0,0\"")}\n", "\"mouse\" must be [x, y] numbers" },
        { "frame as text", $"{Header}\n{Frame(field: "f", value: "\"12\"")}\n", "\"f\" must be a frame number from 0, not \"12\"" },
        { "frame negative", $"{Header}\n{Frame(field: "f", value: "-3")}\n", "\"f\" must be a frame number from 0" },
        { "frame fraction", $"{Header}\n{Frame(field: "f", value: "1.5")}\n", "\"f\" must be a frame number from 0" },
        { "frames out of order", $"{Header}\n{Frame(9)}\n{Frame(4)}\n", "line 3: frame 4 comes after frame 9" },
        { "key by number", $"{Header}\n{Frame(field: "keys", value: "[\"42\"]")}\n", "unknown key \"42\"" },
        { "two keys in one", $"{Header}\n{Frame(field: "keys", value: "[\"Left, Right\"]")}\n", "unknown key" },
        { "key not text", $"{Header}\n{Frame(field: "keys", value: "[7]")}\n", "unknown key 7" },
        { "buttons", $"{Header}\n{Frame(field: "buttons", value: "7")}\n", "\"buttons\" must be 0 to 3" },
        { "pad bits", $"{Header}\n{Frame(field: "pad", value: "65536")}\n", "\"pad\" must be gamepad button bits" },
        { "scroll as bool", $"{Header}\n{Frame(field: "scroll", value: "true")}\n", "\"scroll\" must be a whole number" },
        { "missing field", $"{Header}\n{Frame(field: "pad", value: null)}\n", "\"pad\" is missing" },
        { "unknown field", $"{Header}\n{Frame(field: "jetpack", value: "1")}\n", "unknown key 'jetpack'" },
        { "broken line inside", $"{Header}\n{{\"f\":1,\"keys\":[\n{Frame(2)}\n", "line 2: not valid JSON" },
        { "line of an array", $"{Header}\n[1,2]\n", "a frame line must be a JSON object" },
        { "endless line", $"{Header}\n{{\"f\":1,\"keys\":[{string.Join(",", Enumerable.Repeat("\"A\"", 6000))}]}}\n", "longer than 16384 bytes" },
        { "level with NUL", HeaderWith("level", "\"a\\u0000b.tmj\"") + "\n", "line 1: \"level\" holds a control character (U+0000)" },
        { "level not a map", HeaderWith("level", "\"/dev/zero\"") + "\n", "\"level\" must name a Tiled map (.tmj), not '/dev/zero'" },
        { "level missing", HeaderWith("level", "\"/no/such/map.tmj\"") + "\n", "there is no map file /no/such/map.tmj" },
        { "level as number", HeaderWith("level", "5") + "\n", "\"level\" must be text, not 5" },
        { "seed as text", HeaderWith("seed", "\"7\"") + "\n", "\"seed\" must be a whole number, not \"7\"" },
        { "version 2", HeaderWith("version", "2") + "\n", "version 2 is not supported" },
        { "start as list", HeaderWith("start", "[]") + "\n", "\"start\" must be text" },
        { "start unknown", HeaderWith("start", "\"Nowhere\"") + "\n", "there is no scene 'Nowhere'" },
        { "not a recording", "{\"format\":\"something-else\"}\n", "not an input recording" },
        { "torn header", "{\"format\":\"hopscape-in", "the header is cut short" },
        { "empty", "", "empty" },
        { "binary", "\u0001\u0002\u0003\n", "not an input recording" },
    };

    [Theory]
    [MemberData(nameof(BadRecordings))]
    public void A_bad_recording_is_one_line_and_exit_code_2_and_the_trace_file_is_kept(string name, string text, string line)
    {
        using var dir = new TempDir();
        var rec = dir.File("run.input");
        File.WriteAllBytes(rec, Encoding.UTF8.GetBytes(text));
        var trace = dir.File("trace.jsonl");
        File.WriteAllText(trace, "an earlier trace\n");

        var args = new[] { "--headless", "--replay", rec, "--trace", trace, "--data-dir", dir.File("data") };
        var ex = Assert.ThrowsAny<Exception>(() => Program.RunHeadless(CommandLine.Parse(args)));
        Assert.IsType<UsageException>(ex);
        Assert.Contains(line, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
        Assert.Equal(CommandLine.UsageError, Program.Main(args));
        Assert.Equal("an earlier trace\n", File.ReadAllText(trace));
        Assert.Equal(text, Encoding.UTF8.GetString(File.ReadAllBytes(rec)));
        _ = name;
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("device")]
    [InlineData("device behind a map name")]
    public void Only_regular_files_are_read_as_recordings_or_their_maps(string what)
    {
        using var dir = new TempDir();
        string replay = dir.File("run.input");
        string expected;
        switch (what)
        {
            case "folder":
                Directory.CreateDirectory(replay);
                expected = "it is a folder";
                break;
            case "device":
                File.CreateSymbolicLink(replay, "/dev/zero");
                expected = "not a regular file";
                break;
            default:
                File.CreateSymbolicLink(dir.File("zero.tmj"), "/dev/zero");
                File.WriteAllText(replay, HeaderWith("level", JsonSerializer.Serialize(dir.File("zero.tmj"))) + "\n");
                expected = "not a regular file";
                break;
        }
        var args = new[] { "--headless", "--replay", replay, "--data-dir", dir.File("data") };
        var ex = Assert.Throws<UsageException>(() => Program.RunHeadless(CommandLine.Parse(args)));
        Assert.Contains(expected, ex.Message);
        Assert.Equal(CommandLine.UsageError, Program.Main(args));
    }

    [Theory]
    [InlineData("--record", "folder", "it is a folder; give a file name")]
    [InlineData("--trace", "folder", "it is a folder; give a file name")]
    [InlineData("--record", "under a file", "cannot write it")]
    [InlineData("--trace", "under a file", "cannot write it")]
    [InlineData("--record", "long name", "the file name is too long")]
    [InlineData("--trace", "long name", "the file name is too long")]
    [InlineData("--trace", "the replay", "would overwrite the recording being replayed")]
    [InlineData("--trace", "a link to the replay", "would overwrite the recording being replayed")]
    [InlineData("--trace", "the record file", "would overwrite the --record file")]
    [InlineData("--record", "the map", "would overwrite the map being played")]
    public void An_output_that_cannot_be_written_is_one_line_and_exit_code_2(string option, string place, string line)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("a-file"), "kept\n");
        File.WriteAllText(dir.File("run.input"), $"{Header}\n{Frame(2)}\n");
        File.Copy(Path.Combine(Engine.Content.ContentRoot.Path, "maps", "moves.tmj"), dir.File("moves.tmj"));
        string target = place switch
        {
            "folder" => dir.Path,
            "under a file" => Path.Combine(dir.File("a-file"), "out.jsonl"),
            "long name" => dir.File(new string('n', 300) + ".jsonl"),
            "the replay" => dir.File("run.input"),
            "a link to the replay" => File.CreateSymbolicLink(dir.File("link.jsonl"), dir.File("run.input")).FullName,
            "the record file" => dir.File("a-file"),
            _ => dir.File("moves.tmj"),
        };
        var args = new List<string> { "--headless", "--frames", "3", option, target, "--data-dir", dir.File("data") };
        if (place.EndsWith("the replay", StringComparison.Ordinal)) { args.RemoveRange(1, 2); args.AddRange(new[] { "--replay", dir.File("run.input") }); }
        if (place == "the record file") args.AddRange(new[] { "--record", dir.File("a-file") });
        if (place == "the map") args.AddRange(new[] { "--level-file", dir.File("moves.tmj") });
        var before = Directory.GetFiles(dir.Path).ToDictionary(f => f, File.ReadAllBytes);

        var ex = Assert.Throws<UsageException>(() => Program.RunHeadless(CommandLine.Parse(args)));
        Assert.Contains(option, ex.Message);
        Assert.Contains(line, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
        Assert.Equal(CommandLine.UsageError, Program.Main(args.ToArray()));
        foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(file));
    }

    [Theory]
    [InlineData("folder", "it is a folder, not a file")]
    [InlineData("device", "it is not a regular file (a device or a pipe)")]
    [InlineData("pipe", "it is not a regular file (a device or a pipe)")]
    [InlineData("empty", "it is empty")]
    [InlineData("huge", "it is 40 MB, more than the 32 MB allowed")]
    public void A_level_file_must_be_a_regular_file_of_sensible_size(string what, string line)
    {
        using var dir = new TempDir();
        string map = dir.File("level.tmj");
        if (what == "folder") Directory.CreateDirectory(map);
        else if (what == "device") File.CreateSymbolicLink(map, "/dev/zero");
        else if (what == "pipe") System.Diagnostics.Process.Start("mkfifo", map)!.WaitForExit();
        else if (what == "empty") File.WriteAllBytes(map, Array.Empty<byte>());
        else using (var f = File.Create(map)) f.SetLength(40L << 20); // sparse: no 40 MB written
        var args = new[] { "--headless", "--frames", "2", "--level-file", map, "--data-dir", dir.File("data") };
        var ex = Assert.Throws<UsageException>(() => Program.RunHeadless(CommandLine.Parse(args)));
        Assert.Equal($"map file {map}: {line}", ex.Message);
        Assert.Equal(CommandLine.UsageError, Program.Main(args));
    }

    [Fact]
    public void A_torn_last_line_is_dropped_with_a_warning_and_the_rest_plays()
    {
        using var dir = new TempDir();
        var rec = dir.File("run.input");
        File.WriteAllText(rec, $"{Header}\n{Frame(3, "keys", "[\"Right\"]")}\n{Frame(30)}\n{{\"f\":40,\"keys\":[\"Ri");
        var replay = InputReplay.Load(rec);
        Assert.Equal(30, replay.LastFrame);
        Assert.Equal(2, replay.Changes);
        Assert.Equal($"{rec}: line 4 is cut short (the run was stopped while it was written); dropped", replay.Warning);
        replay.Dispose();

        var trace = dir.File("t.jsonl");
        Assert.Equal(0, Program.Main(new[] { "--headless", "--replay", rec, "--trace", trace, "--data-dir", dir.File("data") }));
        var lines = File.ReadAllLines(trace);
        Assert.Equal(31, lines.Length); // one frame past the last whole change
        float X(int i) => JsonDocument.Parse(lines[i]).RootElement.GetProperty("pos")[0].GetSingle();
        Assert.True(X(30) > X(3) + 1, "the player ran right while Right was held");
    }

    [Fact]
    public void A_killed_run_keeps_every_recorded_change_and_every_traced_frame()
    {
        using var dir = new TempDir();
        var opts = new LaunchOptions { Headless = true, RecordPath = dir.File("run.input"), TracePath = dir.File("t.jsonl"), Seed = 5, DataDir = dir.File("data") };
        var (session, o) = Session.Open(opts);
        using var host = new HeadlessHost(new RuntimeOptions { RandomSeed = o.Seed, Logger = new Logger(false) });
        Boot.Configure(host.Runtime, o);
        var input = InputService.For(host.Runtime);
        int n = 0;
        host.BeforeFrame += () =>
        {
            input.SetKeys(n++ % 10 < 5 ? new[] { Keys.Right } : Array.Empty<Keys>());
            session.BeforeFrame(host.Runtime);
        };
        Boot.StartFirstScene(host.Runtime, o);
        session.Attach(host.Runtime);
        host.RunFrames(25);

        // Read while the run is still going, as after a kill: nothing waits in a buffer.
        string Read(string p) { using var s = new FileStream(p, FileMode.Open, FileAccess.Read, FileShare.ReadWrite); return new StreamReader(s).ReadToEnd(); }
        var trace = Read(dir.File("t.jsonl"));
        Assert.Equal(25, trace.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.EndsWith("}\n", trace);
        var recording = Read(dir.File("run.input"));
        Assert.Equal(1 + 5, recording.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length); // the header and a change every 5 frames
        var replay = InputRecording.Read(recording, "run.input");
        Assert.Equal(20, replay.LastFrame);
        Assert.Null(replay.Warning);
        session.Dispose();
    }
}
