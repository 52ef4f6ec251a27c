/*
 * Spoils one value in a copy of a shipped content file and feeds the copy to the loader that reads
 * that kind of file. Swap edits the text, the copy goes to a temporary folder, and the first
 * folder of the file's name selects the loader and the fallback to check. All rows then meet the
 * same demand: a single warning or error holding the copy's path and the expected words. The rows
 * quote shipped keys, values and row positions, so editing those content files can require changes
 * here.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Hopscape.Testing;

namespace Hopscape.Game.Tests.Core;

/// <summary>
/// A shipped content file with one value of the wrong type: each loader reports it in one line that
/// names the file and the field, and goes on with a sensible fallback instead of throwing mid-level.
/// </summary>
public class ContentTypeSwapTests
{
    /// <summary>
    /// For JSON files the value is itself JSON text: "\"0\"" puts in a string, 0 a number. For a
    /// CSV it is the bare cell text.
    /// </summary>
    public static TheoryData<string, string, string, string> Swaps => new()
    {
        // shipped file, field (a path into the JSON; "line,field" for CSV), the value put there, the line's words
        { "animations/dust.json", "states.puff.range[0]", "\"0\"", "state 'puff': 'range' must be [first, last] cell numbers" },
        { "animations/dust.json", "states.puff.range", "\"0-5\"", "state 'puff': 'range' must be [first, last] cell numbers" },
        { "animations/dust.json", "states.puff.events[0].frame", "\"5\"", "state 'puff': event 'frame' must be a whole number" },
        { "animations/dust.json", "states.puff.events[0].frame", "[5]", "state 'puff': event 'frame' must be a whole number" },
        { "animations/courier.json", "states.run.events[0].int", "\"0\"", "state 'run': event 'int' must be a whole number" },
        { "animations/dust.json", "states.puff.fps", "\"14\"", "state 'puff': 'fps' must be a number above 0" },
        { "animations/dust.json", "states.puff.loop", "0", "state 'puff': 'loop' must be true or false" },
        { "player/player.json", "runSpeed.value", "\"7\"", "'runSpeed': \"value\" must be a number; keeping 7" },
        { "player/player.json", "bodySize.value", "[1e40, 1]", "'bodySize': \"value\" must be finite" },
        { "player/player.json", "whatIsGround.layers", "\"Ground\"", "'whatIsGround': \"layers\" must be a list of layer names" },
        { "physics/physics.json", "gravityScale", "\"1\"", "\"gravityScale\" must be a number; every layer collides" },
        { "physics/physics.json", "queriesHitTriggers", "\"no\"", "\"queriesHitTriggers\" must be true or false; every layer collides" },
        { "tables/time-limits.csv", "2,1", "two", "line 3: minutes 'two' is not a whole number; counting 0" },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void A_value_of_the_wrong_type_is_one_line_naming_the_file_and_the_field(string file, string field, string value, string words)
    {
        using var t = new TestHost();
        using var dir = new TempDir();
        string text = Swap(File.ReadAllText(ContentRoot.Resolve(file)), field, value);
        // The copy keeps its relative path under the temporary folder, because the animation
        // library is given a folder and finds the file by name.
        string shown = Path.Combine(dir.Path, file.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(shown)!);
        File.WriteAllText(shown, text);

        switch (file.Split('/')[0])
        {
            case "animations":
                // The animated object keeps its sprite and plays on without a controller.
                var library = new AnimationLibrary(Path.Combine(dir.Path, "animations"), SpriteLibrary.Shared);
                var controller = library.Get(Path.GetFileNameWithoutExtension(file));
                Assert.Null(controller);
                var go = new GameObject("dust");
                var sprite = go.AddComponent<SpriteRenderer>();
                sprite.Sprite = SpriteLibrary.Shared.Get("props/dust/0");
                go.AddComponent<Animator>().Controller = controller;
                t.Scene.Add(go);
                // Ten frames with a null controller must neither throw nor change the sprite set
                // above.
                t.Frames(10);
                Assert.Same(SpriteLibrary.Shared.Get("props/dust/0"), sprite.Sprite);
                break;
            case "player":
                var tuning = new PlayerTuning();
                tuning.Read(text, shown);
                var builtIn = new PlayerTuning();
                // Each player row compares all three fields, not only the spoilt one, so an
                // untouched field taken from the file must match its built-in value as well.
                Assert.Equal((builtIn.runSpeed, builtIn.bodySize), (tuning.runSpeed, tuning.bodySize));
                Assert.Equal(builtIn.whatIsGround, tuning.whatIsGround);
                break;
            case "physics":
                var world = PhysicsWorld.Of(t.Runtime);
                // The refusal and a colliding pair together stand for the fallback named in the
                // message, where every layer collides.
                Assert.False(PhysicsSettingsFile.ApplyJson(world, text, shown, t.Log));
                Assert.True(world.Layers.Collides(8, 11));
                break;
            default:
                var limits = TimeConfig.ParseTable(text, shown);
                // Only the bad cell is lost: the second row reads 0 minutes but keeps its 30
                // seconds, and the first row stays 2:00.
                Assert.Equal((0, 30), (limits[1].minute, limits[1].second));
                Assert.Equal((2, 0), (limits[0].minute, limits[0].second));
                break;
        }
        // Single also fails on a second warning, so one bad value may not set off a chain of
        // messages.
        var line = Assert.Single(t.Log.Recent, r => r.Level >= LogLevel.Warning);
        Assert.Contains(shown, line.Message);
        Assert.Contains(words, line.Message);
    }

    /// <summary>The text with one value replaced: a JSON path like "a.b[0].c", or "line,field" of a CSV.</summary>
    private static string Swap(string text, string field, string value)
    {
        if (Regex.IsMatch(field, @"^\d+,\d+$"))
        {
            var lines = text.Split('\n');
            var at = field.Split(',').Select(int.Parse).ToArray();
            var cells = lines[at[0]].Split(',');
            cells[at[1]] = value;
            lines[at[0]] = string.Join(',', cells);
            return string.Join('\n', lines);
        }
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        // Bracketed digits become int steps and the rest string keys: "states.puff.range[0]" gives
        // "states", "puff", "range", 0. A key containing a dot or bracket cannot be addressed.
        var steps = Regex.Matches(field, @"([^.\[\]]+)|\[(\d+)\]").Select(m => m.Groups[2].Success ? (object)int.Parse(m.Groups[2].Value) : m.Groups[1].Value).ToList();
        JsonNode node = root;
        // Stops one step short, because a node is replaced through its parent. With a single step
        // such as "gravityScale" the loop does not run and the root is the parent.
        for (int i = 0; i < steps.Count - 1; i++) node = steps[i] is int k ? node[k]! : node[(string)steps[i]]!;
        // 1e40 is valid JSON and parses here; it only exceeds what a float can hold, which is how
        // the "must be finite" row arises.
        var replacement = JsonNode.Parse(value);
        if (steps[^1] is int last) node[last] = replacement; else node[(string)steps[^1]] = replacement;
        return root.ToJsonString();
    }
}
