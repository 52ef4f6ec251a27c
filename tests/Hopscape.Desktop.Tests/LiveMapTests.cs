using System.Text.Json.Nodes;
using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Input;
using Hopscape.Game;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Desktop.Tests;

/// <summary>A map played from disk follows the designer's saves while the course runs.</summary>
[Collection(nameof(ConsoleCapture))]
public class LiveMapTests
{
    private const int FramesPerPoll = 61; // a second at 60 frames, and the frame of the scene load

    [Fact]
    public void A_saved_map_plays_at_the_next_poll_with_the_player_where_it_was_and_a_broken_save_is_ignored()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("tiles"));
        File.Copy(ContentRoot.Resolve("maps/tiles/moves.tsj"), dir.File("tiles/moves.tsj"));
        File.Copy(ContentRoot.Resolve("maps/tiles/terrain.png"), dir.File("tiles/terrain.png"));
        string map = dir.File("course.tmj");
        var course = JsonNode.Parse(File.ReadAllText(ContentRoot.Resolve(TestLevel.DefaultMap)))!;
        File.WriteAllText(map, course.ToJsonString());

        using var t = new TestHost();
        Boot.Configure(t.Runtime, new LaunchOptions());
        Boot.StartFirstScene(t.Runtime, new LaunchOptions { LevelFile = map });
        try
        {
            // Walk a few tiles right and stop, away from the start.
            t.Frames(10);
            InputService.Current.SetKey(Keys.Right, true);
            t.Frames(40);
            InputService.Current.SetKey(Keys.Right, false);
            t.Frames(40);
            var before = Player().Transform.Position2D;
            Assert.True(before.X > 6, $"the player walked to {before}");
            Assert.Empty(t.Scene.FindAll<Gem>());

            // The designer saves a coin into the map: it is there after the next poll, the player stays.
            var objects = course["layers"]!.AsArray().Single(l => (string?)l!["type"] == "objectgroup")!["objects"]!.AsArray();
            objects.Add(new JsonObject { ["id"] = 99, ["name"] = "", ["type"] = "Coin", ["x"] = 200, ["y"] = 200, ["width"] = 0, ["height"] = 0, ["point"] = true });
            File.WriteAllText(map, course.ToJsonString());
            t.Frames(FramesPerPoll);
            Assert.Single(t.Scene.FindAll<Gem>());
            Assert.Equal(before.X, Player().Transform.Position2D.X, 0.05f);

            // A save cut short is reported once and the map plays on as it was.
            int warnings = t.Log.WarningCount;
            File.WriteAllText(map, "{\"type\":\"map\",");
            t.Frames(FramesPerPoll * 2);
            Assert.Equal(warnings + 1, t.Log.WarningCount);
            Assert.Single(t.Scene.FindAll<Gem>());

            // The next good save plays again; a place outside the new map sends the player to the start.
            course["width"] = 5;
            foreach (var layer in course["layers"]!.AsArray())
                if (layer!["data"] is JsonArray data)
                {
                    layer["width"] = 5;
                    var rows = Enumerable.Range(0, data.Count / 130).SelectMany(r => data.Skip(r * 130).Take(5).Select(v => (JsonNode?)v!.GetValue<int>())).ToArray();
                    layer["data"] = new JsonArray(rows);
                }
            objects.RemoveAt(objects.Count - 1);
            File.WriteAllText(map, course.ToJsonString());
            t.Frames(FramesPerPoll);
            Assert.Empty(t.Scene.FindAll<Gem>());
            Assert.True(Player().Transform.Position2D.X < 5, $"the player is at {Player().Transform.Position2D}");
        }
        finally { TestLevel.MapPath = TestLevel.DefaultMap; }
    }

    private static Abstact_Player Player() => Singleton<Abstact_Player>.singleton;
}
