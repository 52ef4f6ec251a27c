using System.Diagnostics;
using System.Text.Json;
using Hopscape.Engine.Content;

namespace Hopscape.Desktop.Tests;

/// <summary>A table of cases that each run the real Tiled; skipped where it is not installed.</summary>
public sealed class TiledTheoryAttribute : TheoryAttribute
{
    public TiledTheoryAttribute()
    {
        if (XServer.FindOnPath("tiled") is null) Skip = "Tiled is not installed (apt-get install tiled)";
    }
}

/// <summary>The shipped maps survive a round trip through the Tiled a designer's distribution ships (1.8 on).</summary>
[Collection(nameof(ConsoleCapture))]
public class TiledEditorTests
{
    public static TheoryData<string> ShippedMaps()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(ContentRoot.Resolve("maps"), "*.tmj").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    /// <summary>Tiled 1.8 drops a `class` it does not know on its next save; `type` is read by every version.</summary>
    [Theory]
    [MemberData(nameof(ShippedMaps))]
    public void Shipped_maps_and_tilesets_are_in_a_form_Tiled_1_8_keeps(string map)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(ContentRoot.Resolve("maps/" + map)));
        var root = doc.RootElement;
        Assert.Equal("1.8", root.GetProperty("version").GetString());
        foreach (var layer in root.GetProperty("layers").EnumerateArray())
        {
            if (!layer.TryGetProperty("objects", out var objects)) continue;
            foreach (var o in objects.EnumerateArray())
            {
                Assert.False(o.TryGetProperty("class", out _), $"{map}: object {o.GetProperty("id")} has its class in 'class'");
                Assert.NotEqual("", o.GetProperty("type").GetString());
            }
        }
        foreach (var ts in root.GetProperty("tilesets").EnumerateArray())
        {
            if (!ts.TryGetProperty("source", out var source)) continue;
            using var tileset = JsonDocument.Parse(File.ReadAllText(ContentRoot.Resolve("maps/" + source.GetString())));
            Assert.Equal("1.8", tileset.RootElement.GetProperty("version").GetString());
        }
    }

    /// <summary>
    /// Each shipped map, saved by the installed Tiled (what a designer's save does), keeps every object
    /// with its class and properties and plays exactly as the original: the same trace for a short run.
    /// </summary>
    [TiledTheory]
    [MemberData(nameof(ShippedMaps))]
    public void A_map_saved_by_Tiled_plays_as_the_original(string map)
    {
        using var dir = new TempDir();
        // A copy of the maps folder, so the saved map finds its tilesets by the same relative paths.
        string maps = Path.Combine(dir.Path, "maps");
        foreach (var f in Directory.GetFiles(ContentRoot.Resolve("maps"), "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(maps, Path.GetRelativePath(ContentRoot.Resolve("maps"), f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        string original = Path.Combine(maps, map), saved = Path.Combine(maps, "saved-" + map);
        ExportThroughTiled(original, saved, home: dir.File("home"));

        var objects = Objects(original);
        Assert.Equal(objects, Objects(saved));
        // The physics demo has no player to run; the maps with a start are played in the course.
        if (!objects.Exists(o => o.Split(' ')[1] == "PlayerStart")) return;
        File.WriteAllText(dir.File("run.input"), ReplayTests.Script(end: 120)); // two seconds
        string Trace(string mapFile, string name)
        {
            int code = Program.RunHeadless(new LaunchOptions
            {
                Headless = true, ReplayPath = dir.File("run.input"), LevelFile = mapFile,
                TracePath = dir.File(name), DataDir = dir.File("data-" + name),
            });
            Assert.Equal(0, code);
            return File.ReadAllText(dir.File(name));
        }
        Assert.Equal(Trace(original, "original.jsonl"), Trace(saved, "saved.jsonl"));
    }

    /// <summary>Runs Tiled's converter with its settings and data folder under <paramref name="home"/>, not the user's.</summary>
    private static void ExportThroughTiled(string from, string to, string? option = null, string home = "")
    {
        var psi = new ProcessStartInfo("tiled") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (option is not null) psi.ArgumentList.Add(option);
        foreach (var a in new[] { "--export-map", "json", from, to }) psi.ArgumentList.Add(a);
        psi.Environment["QT_QPA_PLATFORM"] = "offscreen";
        psi.Environment["HOME"] = home;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "tiled --export-map did not finish in 30 s");
        Assert.True(p.ExitCode == 0 && File.Exists(to), $"tiled --export-map failed ({p.ExitCode}): {err.Result}");
    }

    /// <summary>Every object of a map file: id, class (from either field), place, size and properties.</summary>
    private static List<string> Objects(string mapFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(mapFile));
        var list = new List<string>();
        foreach (var layer in doc.RootElement.GetProperty("layers").EnumerateArray())
        {
            if (!layer.TryGetProperty("objects", out var objects)) continue;
            foreach (var o in objects.EnumerateArray())
            {
                string cls = o.TryGetProperty("type", out var t) && t.GetString() is { Length: > 0 } type ? type
                    : o.TryGetProperty("class", out var c) ? c.GetString() ?? "" : "";
                var props = o.TryGetProperty("properties", out var ps)
                    ? string.Join(";", ps.EnumerateArray().Select(p => $"{p.GetProperty("name")}:{p.GetProperty("type")}={p.GetProperty("value")}").Order(StringComparer.Ordinal))
                    : "";
                double N(string field) => o.TryGetProperty(field, out var v) ? v.GetDouble() : 0;
                list.Add($"{o.GetProperty("id")} {cls} {N("x")},{N("y")} {N("width")}x{N("height")} {props}");
            }
        }
        return list;
    }

    /// <summary>
    /// The object types in content/maps are what the game's registry gives now: run
    /// `hopscape --write-object-types content/maps/objecttypes.xml` after adding or changing a kind.
    /// </summary>
    [Fact]
    public void The_shipped_object_types_are_those_of_the_registry()
    {
        using var dir = new TempDir();
        string written = dir.File("objecttypes.xml");
        Assert.Equal(0, Program.Main(new[] { "--write-object-types", written }));
        Assert.True(File.ReadAllText(ContentRoot.Resolve(EditorFiles.ObjectTypesContentPath)) == File.ReadAllText(written),
            $"{EditorFiles.ObjectTypesContentPath} is stale: run hopscape --write-object-types content/{EditorFiles.ObjectTypesContentPath}");

        // Every class the loader knows is listed, with the members a designer tunes and their defaults.
        var xml = System.Xml.Linq.XDocument.Parse(File.ReadAllText(written));
        var listed = xml.Root!.Elements("objecttype").Select(e => (string)e.Attribute("name")!).ToList();
        Assert.Equal(Hopscape.Game.MapObjectKinds.Types().Names, listed);
        string? Default(string type, string property) => xml.Root.Elements("objecttype").Single(e => (string)e.Attribute("name")! == type)
            .Elements("property").SingleOrDefault(p => (string)p.Attribute("name")! == property)?.Attribute("default")?.Value;
        Assert.Equal("0", Default("CameraMode", "ChangeCameraMode.constX"));
        Assert.Equal("water", Default("WaterZone", "EnvironmentZone.environment"));
        Assert.Null(Default("LevelEnd", "NextMapItem.finished")); // run-time state, not the designer's
        Assert.Null(Default("Coin", "Gem.id"));         // the coin's id is its object's id
    }

    /// <summary>Tiled 1.8 reads the shipped object types: a map exported with types resolved carries their defaults.</summary>
    [TiledTheory]
    [InlineData("WaterZone", "EnvironmentZone.environment", "water")]
    [InlineData("CameraMode", "ChangeCameraMode.followXY", true)]
    public void Tiled_reads_the_shipped_object_types(string type, string property, object expected)
    {
        using var dir = new TempDir();
        // Tiled without a project reads its object types from its data folder.
        string data = Path.Combine(dir.Path, "home/.local/share/tiled");
        Directory.CreateDirectory(data);
        File.Copy(ContentRoot.Resolve(EditorFiles.ObjectTypesContentPath), Path.Combine(data, "objecttypes.xml"));
        string map = dir.File("one.tmj"), saved = dir.File("saved.tmj");
        File.WriteAllText(map, $$"""
            {"type":"map","version":"1.8","orientation":"orthogonal","renderorder":"right-down","width":2,"height":2,
             "tilewidth":16,"tileheight":16,"infinite":false,"nextlayerid":2,"nextobjectid":2,"tilesets":[],
             "layers":[{"id":1,"name":"Objects","type":"objectgroup","x":0,"y":0,"opacity":1,"visible":true,
               "objects":[{"id":1,"name":"","type":"{{type}}","x":8,"y":8,"width":0,"height":0,"point":true,"rotation":0,"visible":true}]}]}
            """);
        ExportThroughTiled(map, saved, "--resolve-types-and-properties", Path.Combine(dir.Path, "home"));
        using var doc = JsonDocument.Parse(File.ReadAllText(saved));
        var props = doc.RootElement.GetProperty("layers")[0].GetProperty("objects")[0].GetProperty("properties");
        var value = props.EnumerateArray().Single(p => p.GetProperty("name").GetString() == property).GetProperty("value");
        Assert.Equal(expected.ToString(), expected switch
        {
            bool => value.GetBoolean().ToString(),
            string => value.GetString(),
            _ => value.GetDouble().ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
    }
}
