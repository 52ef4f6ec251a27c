using System.Globalization;
using System.Text.Json;
using Hopscape.Engine.Content;
using Hopscape.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Desktop.Tests;

/// <summary>Recorded runs at a dinosaur walking towards the player, read back from the trace.</summary>
[Collection(nameof(ConsoleCapture))]
public class EnemyReplayTests
{
    // 30 by 8 tiles: a floor along the bottom (its top at y = 1), the player's start at x 2.5 and a
    // dinosaur at x 12.5 walking left at 1.5 units a second, too short-sighted to charge.
    private static string Map()
    {
        const int w = 30, h = 8;
        var data = string.Join(",", Enumerable.Range(0, w * h).Select(i => i >= w * (h - 1) ? "2" : "0"));
        string tileset = ContentRoot.Resolve("maps/tiles/moves.tsj").Replace('\\', '/');
        return $$"""
            { "orientation": "orthogonal", "width": {{w}}, "height": {{h}}, "tilewidth": 16, "tileheight": 16, "infinite": false,
              "tilesets": [ { "firstgid": 1, "source": "{{tileset}}" } ],
              "layers": [
                { "type": "tilelayer", "name": "Ground", "width": {{w}}, "height": {{h}}, "data": [{{data}}],
                  "properties": [ { "name": "physicsLayer", "type": "string", "value": "Ground" } ] },
                { "type": "objectgroup", "name": "Objects", "objects": [
                  { "id": 1, "type": "PlayerStart", "x": 40, "y": 112, "point": true },
                  { "id": 2, "type": "Dinosaur", "x": 200, "y": 111.84, "point": true, "properties": [
                    { "name": "choice", "type": "int", "value": 1 }, { "name": "moveRight", "type": "bool", "value": false },
                    { "name": "distanceToPlayer", "type": "float", "value": 0.3 } ] } ] } ] }
            """;
    }

    /// <summary>Runs a recording (key changes by frame) on the map and returns the trace's frames.</summary>
    private static List<JsonElement> Play(TempDir dir, string map, params (int Frame, Keys[] Keys)[] changes)
    {
        var lines = new List<string> { InputRecording.HeaderLine(3, "", map) };
        foreach (var (f, keys) in changes) lines.Add(InputRecording.FrameLine(f, InputFrame.Empty with { Keys = keys }));
        File.WriteAllText(dir.File("run.input"), string.Join('\n', lines) + "\n");
        int code = Program.RunHeadless(new LaunchOptions
        {
            Headless = true, ReplayPath = dir.File("run.input"), TracePath = dir.File("run.jsonl"), DataDir = dir.File("data"),
        });
        Assert.Equal(0, code);
        return File.ReadAllLines(dir.File("run.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
    }

    private static bool Sounded(JsonElement f, string sound) => f.GetProperty("sounds").EnumerateArray().Any(s => s.GetString() == sound);
    private static float X(JsonElement f) => f.GetProperty("pos")[0].GetSingle();
    private static float Vy(JsonElement f) => f.GetProperty("vel")[1].GetSingle();

    [Fact]
    public void A_jump_onto_the_dinosaur_stomps_it_and_the_player_bounces_on()
    {
        using var dir = new TempDir();
        string map = dir.File("dino.tmj");
        File.WriteAllText(map, Map());
        var frames = Play(dir, map, (5, new[] { Keys.Right }), (JumpFrame, new[] { Keys.Right, Keys.Up }), (JumpFrame + 8, new[] { Keys.Right }), (200, Array.Empty<Keys>()), (240, Array.Empty<Keys>()));
        int stomp = frames.FindIndex(f => Sounded(f, "enemyDie"));
        Assert.True(stomp > 0, "the dinosaur's death sound is in the trace");
        Assert.Single(frames, f => Sounded(f, "enemyDie"));
        Assert.True(Vy(frames[stomp]) > 8, $"the player leaves upwards at about 10 (vy {Vy(frames[stomp]).ToString(CultureInfo.InvariantCulture)})");
        Assert.True(X(frames[^1]) > 14, "and runs on past where the dinosaur was");
    }

    [Fact]
    public void Running_into_the_dinosaur_is_a_touch_not_a_stomp()
    {
        using var dir = new TempDir();
        string map = dir.File("dino.tmj");
        File.WriteAllText(map, Map());
        var frames = Play(dir, map, (5, new[] { Keys.Right }), (200, Array.Empty<Keys>()), (240, Array.Empty<Keys>()));
        Assert.DoesNotContain(frames, f => Sounded(f, "enemyDie"));
        Assert.All(frames, f => Assert.True(Vy(f) < 5, "never bounced"));
    }

    // The jump that lands on the dinosaur's head (any from frame 28 to 37 does).
    private const int JumpFrame = 32;
}
