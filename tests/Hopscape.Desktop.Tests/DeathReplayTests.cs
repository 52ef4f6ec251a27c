using System.Globalization;
using System.Text.Json;
using Hopscape.Engine.Content;
using Hopscape.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Desktop.Tests;

/// <summary>
/// A recorded run on a small map, replayed headless and read back from its trace: past a save
/// point, into spikes, through the death window's countdown and back at the save point.
/// </summary>
public class DeathReplayTests
{
    /// <summary>A floor 20 tiles long: the start at x = 2.5, a save point at 6.5, spikes at 10.5 (feet on y = 2).</summary>
    private static string Map()
    {
        const int W = 20, H = 6;
        var data = new int[W * H];
        for (int x = 0; x < W; x++) { data[(H - 1) * W + x] = 2; data[(H - 2) * W + x] = 1; }
        string Point(int id, string type, int x) => string.Create(CultureInfo.InvariantCulture,
            $$"""{"id":{{id}},"type":"{{type}}","x":{{x * 16 + 8}},"y":{{(H - 2) * 16}},"width":0,"height":0,"point":true}""");
        string tiles = ContentRoot.Resolve("maps/tiles/moves.tsj").Replace("\\", "/");
        return $$"""
            { "type": "map", "version": "1.8", "orientation": "orthogonal", "width": {{W}}, "height": {{H}}, "tilewidth": 16, "tileheight": 16, "infinite": false,
              "tilesets": [ { "firstgid": 1, "source": "{{tiles}}" } ],
              "layers": [
                { "type": "tilelayer", "name": "Ground", "width": {{W}}, "height": {{H}}, "data": [{{string.Join(",", data)}}],
                  "properties": [ { "name": "physicsLayer", "type": "string", "value": "Ground" } ] },
                { "type": "objectgroup", "name": "Objects", "objects": [{{Point(1, "PlayerStart", 2)}},{{Point(2, "SavePoint", 6)}},{{Point(3, "Spikes", 10)}}] } ] }
            """;
    }

    /// <summary>Run right, past the save point and into the spikes, then keep still.</summary>
    private static string Script(string map)
    {
        var lines = new List<string> { InputRecording.HeaderLine(1, "TestLevel", map) };
        void At(int frame, params Keys[] keys) => lines.Add(InputRecording.FrameLine(frame, InputFrame.Empty with { Keys = keys }));
        At(30, Keys.Right);
        At(200);
        At(700);
        return string.Join('\n', lines) + "\n";
    }

    [Fact]
    public void Dying_on_the_spikes_and_waiting_out_the_countdown_puts_the_player_back_at_the_save_point()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("spikes.tmj"), Map());
        File.WriteAllText(dir.File("run.input"), Script(dir.File("spikes.tmj")));
        Assert.Equal(0, Program.RunHeadless(new LaunchOptions
        {
            Headless = true, ReplayPath = dir.File("run.input"), TracePath = dir.File("t.jsonl"), DataDir = dir.File("data"),
        }));
        var frames = File.ReadAllLines(dir.File("t.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        static (float X, float Y) Pos(JsonElement f) => (f.GetProperty("pos")[0].GetSingle(), f.GetProperty("pos")[1].GetSingle());
        static bool Dead(JsonElement f) => f.GetProperty("isDie").GetBoolean();
        static string Window(JsonElement f) => f.GetProperty("dieWindow").GetString()!;
        static bool Has(JsonElement f, string list, string item) => f.GetProperty(list).EnumerateArray().Any(e => e.GetString() == item);

        Assert.Equal((2.5f, 2f), Pos(frames[0]));
        int saved = frames.FindIndex(f => Has(f, "sounds", "savePos"));
        Assert.True(saved > 0, "the run passes the save point");
        Assert.InRange(Pos(frames[saved]).X, 5.5f, 7f);
        int died = frames.FindIndex(Dead);
        Assert.True(died > saved, "then ends in a death");
        var at = Pos(frames[died]);
        Assert.InRange(at.X, 9.5f, 10.5f); // on the spikes
        Assert.True(Has(frames[died], "sounds", "playerDie"));
        Assert.True(Has(frames[died], "events", "play_level1"));

        // A second of the puff, then the window counts 4 .. 0, a second each; then the player is back.
        int opened = frames.FindIndex(died, f => Window(f) != "closed");
        Assert.InRange(opened - died, 59, 61);
        Assert.Equal("4", Window(frames[opened]));
        int back = frames.FindIndex(opened, f => !Dead(f));
        Assert.InRange(back - opened, 299, 301);
        var shown = frames.Skip(opened).Take(back - opened).Select(Window).Distinct();
        Assert.Equal(new[] { "4", "3", "2", "1", "0" }, shown);
        Assert.All(frames.Skip(died).Take(back - died), f => Assert.Equal(at, Pos(f))); // still while dead
        Assert.Equal((6.5f, 2f), Pos(frames[back])); // at the save point
        Assert.Equal("closed", Window(frames[back]));
        Assert.All(frames.Skip(back), f => Assert.False(Dead(f)));
        Assert.InRange(Pos(frames[^1]).Y, 1.95f, 2.05f); // standing there
    }
}
