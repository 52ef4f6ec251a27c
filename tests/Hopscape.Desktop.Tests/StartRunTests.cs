using System.Text.Json;
using Hopscape.Engine;

namespace Hopscape.Desktop.Tests;

/// <summary>
/// The whole loop of a player who has finished level 1, run headless from a recording of clicks
/// and keys: the start scene, Play, the world map's newest node (level 2), the level, Esc and Home,
/// and the start scene again; checked from the trace.
/// </summary>
[Collection(nameof(ConsoleCapture))]
public class StartRunTests
{
    private const string Level1Done =
        "{\\\"typePlayer\\\":0,\\\"maxLevel\\\":2,\\\"amountPuzzle\\\":[0,0,0,0],\\\"isBuy\\\":[true,false,false,false],\\\"starLevels\\\":[{\\\"level\\\":1,\\\"star\\\":2},{\\\"level\\\":2,\\\"star\\\":0}]}";

    private static string Frame(int f, string keys, int x, int y, int buttons) =>
        $"{{\"f\":{f},\"keys\":[{keys}],\"mouse\":[{x},{y}],\"buttons\":{buttons},\"scroll\":0,\"stick\":[0,0],\"pad\":0,\"touches\":[]}}";

    [Fact]
    public void Start_map_level_2_home_and_start_again_by_clicks_and_keys()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("data"));
        File.WriteAllText(dir.File("data/prefs.json"), "{\"format\":\"hopscape-prefs\",\"string\":{\"UserData\":\"" + Level1Done + "\"}}");
        var lines = new[]
        {
            "{\"format\":\"hopscape-input\",\"version\":1,\"seed\":1,\"start\":\"StartScene\",\"level\":\"\"}",
            Frame(5, "", 320, 160, 1), Frame(7, "", 320, 160, 0),     // Play
            Frame(30, "", 320, 129, 1), Frame(32, "", 320, 129, 0),   // the newest node, in the middle of the map
            Frame(300, "\"Escape\"", 320, 129, 0), Frame(302, "", 320, 129, 0), // pause
            Frame(340, "", 230, 240, 1), Frame(342, "", 230, 240, 0), // Home in the pause window
            Frame(520, "", 230, 240, 0),
        };
        File.WriteAllLines(dir.File("run.input"), lines);
        var err = new StringWriter();
        var before = Console.Error;
        Console.SetError(err);
        int code;
        try { code = Program.Main(["--headless", "--data-dir", dir.File("data"), "--replay", dir.File("run.input"), "--trace", dir.File("t.jsonl")]); }
        finally { Console.SetError(before); }
        Assert.Equal(0, code);

        var visits = new List<(string Scene, string Environment)>();
        foreach (var l in File.ReadLines(dir.File("t.jsonl")))
        {
            using var d = JsonDocument.Parse(l);
            var scene = d.RootElement.GetProperty("scene").GetString()!;
            var env = d.RootElement.TryGetProperty("environment", out var e) ? e.GetString()! : "";
            if (visits.Count == 0 || visits[^1] != (scene, env)) visits.Add((scene, env));
        }
        Assert.Equal(new[] { ("StartScene", ""), ("GamePlay", "water"), ("StartScene", "") }, visits); // level 2 is the reef
        Assert.Equal(2, new PreferenceStore(dir.File("data"), new Logger(false)).GetInt("MapIndex"));
    }
}
