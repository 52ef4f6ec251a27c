using System.Globalization;
using System.Text;
using System.Text.Json;
using Hopscape.Engine.Content;
using Hopscape.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Desktop.Tests;

public class BlockReplayTests
{
    /// <summary>
    /// A flat run 72 tiles long with a block of each kind hanging 3 tiles over the ground every 8 tiles
    /// (coin, hidden coin burst, brick, invisible, reveal with one coin, plain), then a switch that
    /// opens a wall, a coin behind the wall, the multiplier strip and the flag.
    /// </summary>
    private static string Map()
    {
        const int W = 72, H = 10;
        var data = string.Join(",", Enumerable.Range(0, W * H).Select(i => i / W >= 8 ? "2" : "0"));
        string F(float v) => v.ToString(CultureInfo.InvariantCulture);
        var objects = new List<string>
        {
            $$"""{"id":1,"type":"PlayerStart","x":{{F(2.5f * 16)}},"y":128,"point":true}""",
            $$"""{"id":2,"type":"LevelEnd","x":{{F(70.5f * 16)}},"y":128,"point":true}""",
        };
        void O(int id, string cls, float x, float y, string props = "", float w = 1)
        {
            string p = props.Length == 0 ? "" : $",\"properties\":[{props}]";
            objects.Add($$"""{"id":{{id}},"type":"{{cls}}","x":{{F((x - w / 2) * 16)}},"y":{{F((H - y - 0.5f) * 16)}},"width":{{F(w * 16)}},"height":16{{p}}}""");
        }
        string P(string name, string type, string value) => $$"""{"name":"{{name}}","type":"{{type}}","value":{{value}}}""";
        O(10, "CoinBlock", 8.5f, 5.5f, P("amount", "int", "1"));
        O(11, "ItemBlock", 16.5f, 5.5f, P("obj", "object", "12"));
        O(12, "CoinBurst", 16.5f, 6.5f);
        O(13, "Brick", 24.5f, 5.5f);
        O(14, "InvisibleBlock", 32.5f, 5.5f);
        O(15, "RevealBlock", 40.5f, 5.5f, P("itemIds", "string", "\"16\"") + "," + P("timeStop", "float", "0.2"));
        O(16, "Coin", 43.5f, 2.5f);
        O(17, "Block", 48.5f, 5.5f);
        O(18, "Switch", 54.5f, 2.5f, P("objectIds", "string", "\"19,20,21\""));
        O(19, "Block", 58.5f, 2.5f); O(20, "Block", 58.5f, 3.5f); O(21, "Block", 58.5f, 4.5f);
        O(22, "Coin", 62.5f, 2.5f);
        O(23, "CoinMultiplier", 66f, 2.5f, w: 6);
        string tileset = JsonSerializer.Serialize(Path.GetFullPath(ContentRoot.Resolve("maps/tiles/moves.tsj")));
        return $$"""
            { "orientation": "orthogonal", "width": {{W}}, "height": {{H}}, "tilewidth": 16, "tileheight": 16, "infinite": false,
              "tilesets": [ { "firstgid": 1, "source": {{tileset}} } ],
              "layers": [
                { "type": "tilelayer", "name": "Ground", "width": {{W}}, "height": {{H}}, "data": [{{data}}],
                  "properties": [ { "name": "physicsLayer", "type": "string", "value": "Ground" } ] },
                { "type": "objectgroup", "name": "Objects", "objects": [{{string.Join(",", objects)}}] } ] }
            """;
    }

    /// <summary>The frames at which the run jumps: a little before each hanging block, the key held for 20 frames.</summary>
    private static readonly int[] JumpFrames = { 49, 116, 183, 251, 318, 385 };

    private static string Script(string map)
    {
        var lines = new StringBuilder(InputRecording.HeaderLine(3, "TestLevel", map)).Append('\n');
        void At(int frame, params Keys[] keys) => lines.Append(InputRecording.FrameLine(frame, InputFrame.Empty with { Keys = keys })).Append('\n');
        At(5, Keys.Right);
        foreach (int f in JumpFrames)
        {
            At(f, Keys.Right, Keys.Up);
            At(f + 20, Keys.Right);
        }
        At(640);
        return lines.ToString();
    }

    [Fact]
    public void A_run_under_every_kind_of_block_hits_each_one_and_the_trace_shows_what_each_gave()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("blocks.tmj"), Map());
        File.WriteAllText(dir.File("run.input"), Script(dir.File("blocks.tmj")));
        Assert.Equal(0, Program.RunHeadless(new LaunchOptions
        {
            Headless = true, ReplayPath = dir.File("run.input"), TracePath = dir.File("run.jsonl"), DataDir = dir.File("data"),
        }));
        var frames = File.ReadLines(dir.File("run.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        float X(JsonElement f) => f.GetProperty("pos")[0].GetSingle();
        float Y(JsonElement f) => f.GetProperty("pos")[1].GetSingle();
        var heard = frames.SelectMany(f => f.GetProperty("sounds").EnumerateArray().Select(s => (X: X(f), Sound: s.GetString()!))).ToList();

        // In order: the coin block's coin, the hidden burst (block sound and its coins), the brick,
        // the revealed coin taken on the ground, the coin behind the wall the switch opened, and the
        // exit house: its finishing tune at the door and its chime when the door has opened.
        Assert.Equal(
            new[] { "jump", "coin", "jump", "coinBlock", "coin", "jump", "brock", "jump", "jump", "coin", "jump", "coin", "finish", "finish" },
            heard.Select(h => h.Sound));
        Assert.InRange(heard[1].X, 7.5f, 9.5f);
        Assert.InRange(heard[3].X, 15.5f, 17.5f);
        Assert.InRange(heard[6].X, 23.5f, 26.5f);
        Assert.InRange(heard[9].X, 43f, 44f);   // the revealed coin: hidden on the earlier run-through
        Assert.InRange(heard[11].X, 62f, 63f);  // behind the wall

        // Every head hit stopped the rise at the block's underside (feet 3.9 up, where a free jump
        // reaches 5); the invisible block too, which the hit made solid with the head a little inside
        // (its trigger is met a step before it turns solid).
        for (int i = 0; i < JumpFrames.Length; i++)
        {
            float top = frames.Where(f => f.GetProperty("frame").GetInt32() is var n && n >= JumpFrames[i] && n < JumpFrames[i] + 50).Max(Y);
            Assert.True(top < 4.5f, $"jump {i + 1} rose to {top}");
        }
    }
}
