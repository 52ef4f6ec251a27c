/*
 * Checks the loading of Tiled JSON maps into game objects, colliders and tile renderers. Each test
 * builds map text with Map and Obj, and Load puts it with a tileset and an image into an in-memory
 * file store, registers two object templates and runs TiledMapLoader. The tests then look at the
 * returned object tree and at the log, since faults in a map are reported as log lines and not
 * thrown. Sizes are chosen for easy sums: 16 pixels make one world unit, and the map is 4 by 3
 * tiles.
 */
using System.Text;
using System.Text.Json;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Tests.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.Maps;

public class MapLoaderTests
{
    /// <summary>
    /// Target of the property tests: its fields cover the kinds a map property can be converted to,
    /// namely references to an object, its transform or a component, numbers, a flag, text, a file
    /// path, a colour and an enum.
    /// </summary>
    public sealed class Follower : Component
    {
        public GameObject? Target;
        public Transform? TargetTransform;
        public Rigidbody2D? TargetBody;
        public float Speed;
        public int Count;
        public bool Flag;
        public string Label = "";
        public string Sound = "";
        public Color Tint;
        public BodyType2D Kind;
    }

    // A tiny tileset: tile 0 ground, 1 wall (tag WallSides, layer 8), 2 grass (not solid).
    private const string Tileset = """
        { "name": "t", "tilewidth": 16, "tileheight": 16, "tilecount": 4, "columns": 4, "image": "t.png",
          "tiles": [ { "id": 1, "properties": [ { "name": "tag", "type": "string", "value": "WallSides" },
                                                { "name": "physicsLayer", "type": "int", "value": 8 } ] },
                     { "id": 2, "properties": [ { "name": "solid", "type": "bool", "value": false } ] } ] }
        """;

    /// <summary>
    /// Builds a whole map around the parts a test cares about. Cells are listed top row first and
    /// hold tile id + 1, because firstgid is 1, with 0 for an empty cell. The arguments are pasted
    /// in as raw JSON: data may bring further fields along after its value, and extraLayer must end
    /// with its own comma because another layer follows it.
    /// </summary>
    private static string Map(string objectsJson = "[]", string data = "[0,0,0,2, 0,0,0,2, 1,1,1,1]", string extraLayer = "")
        => $$"""
        { "orientation": "orthogonal", "width": 4, "height": 3, "tilewidth": 16, "tileheight": 16, "infinite": false,
          "tilesets": [ { "firstgid": 1, "source": "tiles/t.tsj" } ],
          "layers": [
            { "type": "tilelayer", "name": "Ground", "width": 4, "height": 3, "data": {{data}} },
            {{extraLayer}}
            { "type": "objectgroup", "name": "Things", "objects": {{objectsJson}} } ] }
        """;

    /// <summary>
    /// In-memory content folder handed to the loader as its read function. Tests change All to
    /// remove or spoil a file.
    /// </summary>
    private sealed class Files
    {
        public readonly Dictionary<string, byte[]> All = new();
        public Files(string map)
        {
            All["maps/m.tmj"] = Encoding.UTF8.GetBytes(map);
            // The path follows from the map's own folder: "tiles/t.tsj" named in maps/m.tmj is
            // maps/tiles/t.tsj. The image is found the same way from the tileset's folder.
            All["maps/tiles/t.tsj"] = Encoding.UTF8.GetBytes(Tileset);
            // 64 by 16 pixels hold the four 16-pixel tiles of one row that the tileset declares.
            All["maps/tiles/t.png"] = TinyPng(64, 16);
        }
        public byte[] Read(string p) => All.TryGetValue(p, out var b) ? b : throw new FileNotFoundException(p);
    }

    /// <summary>
    /// Runs one load and returns the map, null when it was refused, together with the log. The edit
    /// callback runs before the loader is made, so its changes to the files are in place for the
    /// first read.
    /// </summary>
    private static (GameObject? Map, Logger Log) Load(string map, Action<Files>? edit = null, string tileTag = "Ground")
    {
        var files = new Files(map);
        edit?.Invoke(files);
        var types = new MapObjectTypes { TileTag = tileTag };
        // Gives a Follower object no body, which the reference test relies on when it asks for a
        // Rigidbody2D on one. Crates do have one.
        types.Register("Follower", () => { var g = new GameObject("F"); g.AddComponent<Follower>(); return g; });
        types.Register("Crate", () => { var g = new GameObject("C"); g.AddComponent<BoxCollider2D>(); g.AddComponent<Rigidbody2D>(); return g; });
        var log = new Logger(false);
        return (new TiledMapLoader(types, log, files.Read).Load("maps/m.tmj"), log);
    }

    /// <summary>
    /// Writes one 16 by 16 pixel map object. Its x and y are the top-left corner in pixels, with y
    /// pointing down. The serializer quotes text and leaves numbers and booleans bare, so a
    /// property's JSON value has the kind of the C# value, whatever type name is claimed beside it.
    /// </summary>
    private static string Obj(int id, string type, float x, float y, params (string Name, string Type, object Value)[] props)
    {
        var p = string.Join(",", props.Select(q => $$"""{ "name": "{{q.Name}}", "type": "{{q.Type}}", "value": {{JsonSerializer.Serialize(q.Value)}} }"""));
        return $$"""{ "id": {{id}}, "type": "{{type}}", "x": {{x}}, "y": {{y}}, "width": 16, "height": 16, "properties": [{{p}}] }""";
    }

    [Theory]
    [InlineData("{ \"width\": 4, ", "malformed JSON")]
    [InlineData("[1, 2]", "top level")]
    [InlineData("{ \"orientation\": \"isometric\", \"width\": 1, \"height\": 1, \"tilewidth\": 1, \"tileheight\": 1, \"layers\": [] }", "isometric")]
    [InlineData("{ \"infinite\": true, \"width\": 1, \"height\": 1, \"tilewidth\": 1, \"tileheight\": 1, \"layers\": [] }", "infinite")]
    [InlineData("{ \"width\": 4, \"height\": 3, \"tilewidth\": 16, \"layers\": [] }", "tileheight")]
    [InlineData("{ \"width\": 4, \"height\": 3, \"tilewidth\": 16, \"tileheight\": 16 }", "layers")]
    public void A_malformed_map_gives_one_line_naming_the_file_and_no_map(string json, string mentioned)
    {
        var (map, log) = Load(json);
        Assert.Null(map);
        // Exactly one line is allowed: a map that cannot be used is reported once, not again for
        // each thing that follows from it.
        var line = Assert.Single(log.Recent);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("maps/m.tmj: ", line.Message);
        Assert.Contains(mentioned, line.Message);
    }

    [Fact]
    public void A_missing_map_file_is_reported()
    {
        var log = new Logger(false);
        Assert.Null(new TiledMapLoader(new MapObjectTypes(), log, _ => throw new FileNotFoundException()).Load("maps/none.tmj"));
        Assert.Contains("maps/none.tmj: cannot read the map (file not found)", Assert.Single(log.Recent).Message);
    }

    /// <summary>
    /// A bad layer costs only that layer. The first case has 3 cells where 4 x 3 = 12 are due, the
    /// second gives text where a list is expected, and the third has a bad last cell, number 11
    /// counting from 0.
    /// </summary>
    [Theory]
    [InlineData("[1,1,1]", "3 cells for a 4x3 map")]
    [InlineData("\"AAAA\"", "base64")]
    [InlineData("[0,0,0,0, 0,0,0,0, 0,0,0,\"x\"]", "cell 11")]
    public void A_broken_tile_layer_is_skipped_and_the_rest_loads(string data, string mentioned)
    {
        var (map, log) = Load(Map($"[{Obj(1, "Crate", 0, 0)}]", data));
        Assert.NotNull(map);
        var line = Assert.Single(log.Recent).Message;
        Assert.Contains("tile layer 'Ground'", line);
        Assert.Contains(mentioned, line);
        Assert.NotNull(map!.Transform.Find("Things")!.Find("Crate"));
    }

    [Fact]
    public void Unknown_template_is_reported_and_skipped()
    {
        var (map, log) = Load(Map($"[{Obj(7, "Dragon", 0, 0)}, {Obj(8, "Crate", 16, 0)}]"));
        Assert.NotNull(map);
        Assert.Equal("maps/m.tmj: object 7 (Dragon): unknown template 'Dragon'; skipped", Assert.Single(log.Recent).Message);
        var things = map!.Transform.Find("Things")!;
        // The unknown object leaves no placeholder behind, so the crate with id 8 is the first and
        // only child.
        Assert.Equal(1, things.ChildCount);
        Assert.Equal(8, things.GetChild(0).GameObject.GetComponent<MapObjectInfo>()!.Id);
    }

    /// <summary>
    /// A dotted name picks the component, or the object itself with "GameObject."; a bare name such
    /// as "Speed" is looked for among the object's components. Conversion goes only where nothing
    /// is lost: int 3 fits a float field, but float 2.5 is refused for an int.
    /// </summary>
    public static TheoryData<string, string, object, string?> PropertyCases => new()
    {
        // property, Tiled type, value, expected error fragment (null: applied)
        { "Follower.Speed", "float", 2.5, null },
        { "Speed", "int", 3, null },                       // an int widens to a float field
        { "Follower.Count", "float", 2.5, "has type float, but Follower.Count is Int32" },
        { "Follower.Count", "bool", true, "has type bool, but Follower.Count is Int32" },
        { "Follower.Flag", "bool", true, null },
        { "Follower.Flag", "string", "yes", "has type string, but Follower.Flag is Boolean" },
        { "Follower.Label", "string", "hello", null },
        { "Follower.Tint", "color", "#80ff0000", null },
        { "Follower.Tint", "color", "red", "not a colour" },
        { "Follower.Kind", "string", "kinematic", null },
        { "Follower.Kind", "string", "wobbly", "not one of Dynamic, Kinematic, Static" },
        { "Follower.Sound", "file", "../sfx/a.wav", null },
        { "Follower.Nope", "int", 1, "Follower has no field or property 'Nope'" },
        { "Ghost.Speed", "float", 1.0, "the object has no component 'Ghost'" },
        { "wingspan", "float", 1.0, "unknown property" },
        { "Follower.Speed", "class", 1, "does not take" },
        { "GameObject.tag", "string", "Enemy", null },
        { "GameObject.layer", "int", 40, "layer 0..31" },
        { "Follower.Target", "int", 1, "has type int, but Follower.Target is GameObject" },
        { "Follower.Speed", "object", 1, "is an object reference, but Follower.Speed is Single" },
    };

    [Theory]
    [MemberData(nameof(PropertyCases))]
    public void Properties_set_component_members_or_report_a_bad_type(string name, string type, object value, string? error)
    {
        var (map, log) = Load(Map($"[{Obj(3, "Follower", 0, 0, (name, type, value))}]"));
        var f = map!.Transform.Find("Things")!.GetChild(0).GameObject;
        var c = f.GetComponent<Follower>()!;
        // A property that was applied must log nothing, and the field must hold the converted
        // value. A refused one gives a single line naming the file, the object and the property.
        if (error is null)
        {
            Assert.Empty(log.Recent);
            switch (name)
            {
                case "Follower.Speed": Assert.Equal(2.5f, c.Speed); break;
                case "Speed": Assert.Equal(3f, c.Speed); break;
                case "Follower.Flag": Assert.True(c.Flag); break;
                case "Follower.Label": Assert.Equal("hello", c.Label); break;
                // Tiled writes colours alpha first: in #80ff0000 the 80 is alpha 128 and the ff is
                // red 255.
                case "Follower.Tint": Assert.Equal(new Color(255, 0, 0, 128), c.Tint); break;
                // The map says "kinematic" in lower case, so enum names are matched without regard
                // to case.
                case "Follower.Kind": Assert.Equal(BodyType2D.Kinematic, c.Kind); break;
                // File values are resolved from the map's folder: maps/ plus ../sfx/a.wav gives
                // sfx/a.wav.
                case "Follower.Sound": Assert.Equal("sfx/a.wav", c.Sound); break;
                case "GameObject.tag": Assert.Equal("Enemy", f.Tag); break;
            }
        }
        else
        {
            var line = Assert.Single(log.Recent).Message;
            Assert.StartsWith($"maps/m.tmj: object 3 (Follower): property '{name}'", line);
            Assert.Contains(error, line);
        }
    }

    [Fact]
    public void Object_references_by_id_resolve_to_objects_transforms_and_components_and_survive_instantiation()
    {
        // Object 1 refers to object 2, which comes after it, so references can only be filled in
        // once the objects exist. Id 99 is not in the map and object 3 has no body, which makes
        // the two expected log lines. Id 0 means no reference and is left null without a message.
        var objs = string.Join(",",
            Obj(1, "Follower", 0, 0, ("Follower.Target", "object", 2), ("Follower.TargetTransform", "object", 2), ("Follower.TargetBody", "object", 2)),
            Obj(2, "Crate", 32, 16),
            Obj(3, "Follower", 16, 0, ("Follower.Target", "object", 99)),
            Obj(4, "Follower", 16, 0, ("Follower.TargetBody", "object", 3)),
            Obj(5, "Follower", 16, 0, ("Follower.Target", "object", 0)));
        var (map, log) = Load(Map($"[{objs}]"));
        var things = map!.Transform.Find("Things")!;
        var first = things.GetChild(0).GameObject.GetComponent<Follower>()!;
        var crate = things.GetChild(1).GameObject;
        Assert.Same(crate, first.Target);
        Assert.Same(crate.Transform, first.TargetTransform);
        Assert.Same(crate.GetComponent<Rigidbody2D>(), first.TargetBody);
        Assert.Null(things.GetChild(4).GameObject.GetComponent<Follower>()!.Target);
        var lines = log.Recent.Select(r => r.Message).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Contains(lines, l => l.Contains("object 3 (Follower): property 'Follower.Target'") && l.Contains("object 99 is not in the map"));
        Assert.Contains(lines, l => l.Contains("object 4 (Follower)") && l.Contains("object 3 has no Rigidbody2D"));

        using var f = new PhysicsFixture();
        var copy = EngineObject.Instantiate(map);
        var copied = copy.Transform.Find("Things")!.GetChild(0).GameObject.GetComponent<Follower>()!;
        // The copy's reference must point at the crate inside the copy. If it still led to the
        // loaded map's crate, instances of a level would share objects.
        Assert.Same(copy.Transform.Find("Things")!.GetChild(1).GameObject, copied.Target);
    }

    [Fact]
    public void Objects_are_placed_in_world_units_with_y_up()
    {
        // A 16×16 rectangle whose top-left is pixel (32, 16) on a 3-tile-high map: centre (2.5, 1.5).
        var (map, _) = Load(Map($"[{Obj(1, "Crate", 32, 16)}]"));
        var crate = map!.Transform.Find("Things")!.GetChild(0);
        // In x, (32 + 8) / 16 = 2.5. In y the axis is flipped from the map's height of 3 tiles: 3
        // - (16 + 8) / 16 = 1.5.
        Assert.Equal(new Vector2(2.5f, 1.5f), crate.Position2D);
        Assert.Equal(Vector2.One, crate.GameObject.GetComponent<MapObjectInfo>()!.Size);
    }

    /// <summary>
    /// In the first case the corner is at world (0, 3) and the centre lies (0.5, -0.5) from it. A
    /// quarter turn clockwise makes that (-0.5, -0.5), hence (-0.5, 2.5), and the angle is negative
    /// because y points up. The tile object has its bottom-left corner at (1, 1), so its centre is
    /// (1.5, 1.5). A point gets no half-size offset: 8 pixels are simply 0.5 units from the corner.
    /// </summary>
    [Theory]
    [InlineData("\"rotation\": 90", -0.5f, 2.5f, -90f)]               // turned clockwise about its top-left corner
    [InlineData("\"gid\": 1, \"x\": 16, \"y\": 32", 1.5f, 1.5f, 0f)]  // tile objects hang from their bottom-left corner
    [InlineData("\"point\": true, \"x\": 8, \"y\": 8", 0.5f, 2.5f, 0f)]
    public void Rotated_tile_and_point_objects_are_placed_as_tiled_draws_them(string extra, float x, float y, float rotation)
    {
        var obj = $"{{ \"id\": 1, \"type\": \"Crate\", \"x\": 0, \"y\": 0, \"width\": 16, \"height\": 16, {extra} }}";
        // Cases that give their own position replace the default one.
        obj = obj.Replace("\"x\": 0, \"y\": 0, ", extra.Contains("\"x\"") ? "" : "\"x\": 0, \"y\": 0, ");
        var (map, log) = Load(Map($"[{obj}]"));
        Assert.Empty(log.Recent);
        var t = map!.Transform.Find("Things")!.GetChild(0);
        // Compared to three decimals, since turning the offset involves sines and cosines that
        // need not come out exact.
        Assert.Equal(x, t.Position2D.X, 3);
        Assert.Equal(y, t.Position2D.Y, 3);
        Assert.Equal(rotation, t.Rotation, 3);
    }

    [Theory]
    [InlineData("Ground")]
    [InlineData(GameObject.Untagged)] // what a game that names no tile tag gets
    public void Tiles_that_name_no_tag_take_the_tile_tag_of_the_object_types(string tileTag)
    {
        var (map, _) = Load(Map(data: "[0,0,0,0, 0,0,0,0, 1,1,2,1]"), tileTag: tileTag);
        var tags = map!.Transform.Find("Ground")!.Children.Select(c => c.GameObject.Tag).OrderBy(t => t);
        // Both sides are sorted because the order of the layer's children is not what is tested.
        // The wall tile names its own tag and so keeps it whichever default is given.
        Assert.Equal(new[] { tileTag, "WallSides" }.OrderBy(t => t), tags);
    }

    [Fact]
    public void Tiles_merge_into_outlines_per_kind_and_decoration_is_not_solid()
    {
        // Rows top first: a grass tile (not solid) on the right at the top two rows, then a floor of
        // ground with one wall tile.
        var (map, log) = Load(Map(data: "[0,0,0,3, 0,0,0,3, 1,1,2,1]"));
        Assert.Empty(log.Recent);
        var ground = map!.Transform.Find("Ground")!;
        // ToDictionary throws on a repeated key, so this also checks that there is just one child
        // per tag.
        var solids = ground.Children.Select(c => c.GameObject).ToDictionary(g => g.Tag);
        Assert.Equal(new[] { "Ground", "WallSides" }, solids.Keys.OrderBy(k => k));
        Assert.Equal(8, solids["WallSides"].Layer);
        var groundLoops = solids["Ground"].GetComponent<ChainCollider2D>()!.Loops;
        // The bottom row is ground, ground, wall, ground. The first two tiles merge into one
        // rectangle from x 0 to 2 and the last stands alone from 3 to 4. Four points per loop show
        // that no corner is left at the seam between merged tiles.
        Assert.Equal(2, groundLoops.Count);                      // split by the wall tile
        Assert.All(groundLoops, l => Assert.Equal(4, l.Length));
        var wall = Assert.Single(solids["WallSides"].GetComponent<ChainCollider2D>()!.Loops);
        // The wall tile is column 2 of the bottom row, so it spans (2, 0) to (3, 1). Its corners
        // run anticlockwise from the lower left, and the comparison depends on that order and
        // starting point.
        Assert.Equal(new[] { new Vector2(2, 0), new Vector2(3, 0), new Vector2(3, 1), new Vector2(2, 1) }, wall);

        // In a running world a box lands on the merged floor.
        using var f = new PhysicsFixture();
        EngineObject.Instantiate(map);
        var box = f.Box("Box", new Vector2(0.5f, 3), new Vector2(0.8f, 0.8f), BodyType2D.Dynamic);
        f.Steps(80);
        // The floor's top is at y = 1 and half the box's height is 0.4, so it comes to rest with
        // its centre at 1.4.
        Assert.Equal(1.4f, box.Transform.Position.Y, 1);
        Assert.Equal(0f, box.GetComponent<Rigidbody2D>()!.VelocityY);
        var renderer = ground.GameObject.GetComponent<TileLayerRenderer>()!;
        // The mask drops the high bits, where Tiled keeps flip flags, and leaves the tile number.
        // Grass is still drawn although it collides with nothing.
        Assert.Equal(3u, renderer.GetCell(3, 2) & TileLayerRenderer.GidMask);  // top row is y = 2
        Assert.NotNull(renderer.Sheets[0].Sprites[0]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("zlib")]
    [InlineData("gzip")]
    public void Base64_layers_read_like_csv_ones(string compression)
    {
        uint[] cells = { 0, 0, 0, 3, 0, 0, 0, 3, 1, 1, 2, 1 };
        // Four bytes per cell, 48 in all. BitConverter uses the machine's byte order, which
        // matches Tiled's little-endian layout on little-endian machines.
        var bytes = cells.SelectMany(BitConverter.GetBytes).ToArray();
        if (compression.Length > 0)
        {
            using var ms = new MemoryStream();
            // The compressor must be closed before ms is read, because it writes its last bytes on
            // disposal. The final true argument keeps ms open through that.
            using (Stream z = compression == "zlib"
                       ? new System.IO.Compression.ZLibStream(ms, System.IO.Compression.CompressionLevel.Fastest, true)
                       : new System.IO.Compression.GZipStream(ms, System.IO.Compression.CompressionLevel.Fastest, true))
                z.Write(bytes);
            bytes = ms.ToArray();
        }
        // The text closes the data value and goes on with the layer's encoding and compression
        // fields, which Map pastes in as they are.
        var data = $"\"{System.Convert.ToBase64String(bytes)}\", \"encoding\": \"base64\", \"compression\": \"{compression}\"";
        var (map, log) = Load(Map(data: data));
        Assert.Empty(log.Recent);
        var r = map!.Transform.Find("Ground")!.GameObject.GetComponent<TileLayerRenderer>()!;
        // The last row in the file is the bottom row (y = 0).
        Assert.Equal(1u, r.GetCell(0, 0));
        Assert.Equal(2u, r.GetCell(2, 0));
        Assert.Equal(3u, r.GetCell(3, 2));
    }

    [Fact]
    public void An_embedded_tileset_works_like_an_external_one()
    {
        // Cutting the opening brace lets the tileset's fields follow firstgid inside the map's own
        // entry, while the closing brace stays to end it. The image path gains "tiles/" because an
        // embedded tileset has no file of its own and its paths start from the map's folder.
        var embedded = Tileset.Trim().TrimStart('{').Replace("\"image\": \"t.png\"", "\"image\": \"tiles/t.png\"");
        var (map, log) = Load(Map().Replace("{ \"firstgid\": 1, \"source\": \"tiles/t.tsj\" }", "{ \"firstgid\": 1, " + embedded));
        Assert.Empty(log.Recent);
        var ground = map!.Transform.Find("Ground")!;
        Assert.Contains(ground.Children, c => c.GameObject.CompareTag("WallSides"));
        Assert.NotNull(ground.GameObject.GetComponent<TileLayerRenderer>()!.Sheets[0].Image);
    }

    [Fact]
    public void A_layer_can_opt_out_of_collision()
    {
        var decor = """{ "type": "tilelayer", "name": "Decor", "width": 4, "height": 3, "data": [1,1,1,1, 0,0,0,0, 0,0,0,0], "properties": [ { "name": "collision", "type": "bool", "value": false } ] },""";
        var (map, log) = Load(Map(extraLayer: decor));
        Assert.Empty(log.Recent);
        // The Decor row is made of ground tiles, which would otherwise be solid. With collision
        // off the layer gets no collider children, but it still has its renderer.
        Assert.Equal(0, map!.Transform.Find("Decor")!.ChildCount);
        Assert.NotNull(map.Transform.Find("Decor")!.GameObject.GetComponent<TileLayerRenderer>());
    }

    [Theory]
    [InlineData("image", "tileset image 'maps/tiles/t.png' cannot be loaded")]
    [InlineData("tileset", "cannot read tileset 'tiles/t.tsj' (file not found)")]
    [InlineData("bad image", "tileset image 'maps/tiles/t.png' cannot be loaded (not a PNG file")]
    public void A_missing_sprite_is_reported_once_and_the_level_still_collides(string missing, string mentioned)
    {
        var (map, log) = Load(Map(), files =>
        {
            if (missing == "image") files.All.Remove("maps/tiles/t.png");
            else if (missing == "bad image") files.All["maps/tiles/t.png"] = new byte[] { 1, 2, 3 };
            else files.All.Remove("maps/tiles/t.tsj");
        });
        Assert.NotNull(map);
        var lines = log.Recent.Select(r => r.Message).ToList();
        Assert.Contains(lines, l => l.Contains(mentioned));
        // Allows the cause and at most one line that follows from it, such as the layer's
        // complaint about tiles without a tileset. One line per cell would fail here, and the
        // lines are then shown in the failure message.
        Assert.True(lines.Count <= 2, string.Join(" | ", lines));
        Assert.NotNull(map!.Transform.Find("Ground")!.GameObject.GetComponent<TileLayerRenderer>());
    }

    [Fact]
    public void Paths_from_map_files_cannot_leave_the_content_folder()
    {
        var (map, log) = Load(Map().Replace("tiles/t.tsj", "../../../etc/t.tsj"));
        Assert.NotNull(map);
        var lines = log.Recent.Select(r => r.Message).ToList();
        // The first line is the refused path, which climbs above the root from maps/. The second
        // follows from it: without the tileset, gids 1 and 2 of the Ground layer belong to
        // nothing, and they are named once in a single line.
        Assert.Equal(2, lines.Count);
        Assert.Contains("tileset '../../../etc/t.tsj': '../../../etc/t.tsj' leaves the content folder", lines[0]);
        Assert.Contains("tile layer 'Ground' uses tiles 1, 2 that no tileset holds", lines[1]);
    }

    /// <summary>
    /// A bad value is replaced by a usable one, so the level still loads. The 1e40 is valid JSON
    /// but beyond the range of a float, so it counts as no number. The repeated id is only a
    /// warning, because references still have a definite target in the earlier object.
    /// </summary>
    public static TheoryData<string, string, string, string, LogLevel> MapWarnings => new()
    {
        // where, field, its new value, the one line it gives and its level; the crate at pixel (32, 16) still loads
        { "map", "tilewidth", "2147483647", "\"tilewidth\" 2147483647 px is not a tile size (at most 1024); using 16", LogLevel.Error },
        { "map", "tileheight", "100000", "\"tileheight\" 100000 px is not a tile size (at most 1024); using 16", LogLevel.Error },
        { "crate", "name", "5", "object 1 (Crate): \"name\" is 5, not text; using ''", LogLevel.Error },
        { "crate", "visible", "\"no\"", "object 1 (Crate): \"visible\" is \"no\", not true or false; using true", LogLevel.Error },
        { "crate", "rotation", "\"90\"", "object 1 (Crate): \"rotation\" is \"90\", not a number; using 0", LogLevel.Error },
        { "crate", "x", "\"32\"", "object 1 (Crate): \"x\" is \"32\", not a number; using 0", LogLevel.Error },
        { "crate", "height", "1e40", "object 1 (Crate): \"height\" is 1e40, not a number; using 0", LogLevel.Error },
        { "second", "id", "\"7\"", "an object of layer 'Things': \"id\" is \"7\", not a whole number; using 0", LogLevel.Error },
        { "second", "id", "1", "object 1 (Crate): id 1 is used by an earlier object too; references to 1 go to that one", LogLevel.Warning },
        { "layer", "offsetx", "\"8\"", "layer 'Things': \"offsetx\" is \"8\", not a number; using 0", LogLevel.Error },
        { "tileset", "tilecount", "2147483647", "tileset 't' has tiles of 16x16 px, 2147483647 tiles", LogLevel.Error },
    };

    /// <summary>Sets a field of the first JSON object in the text (adding it when it is not there).</summary>
    private static string SetField(string json, string field, string value)
    {
        // The old value is matched up to the next comma or closing brace, so this suits plain
        // values, not lists or objects. Only the first match is replaced. A field not yet there is
        // inserted after the first brace with a comma behind it, so the object must already have
        // another field.
        var re = new System.Text.RegularExpressions.Regex($"\"{field}\":\\s*[^,}}]+");
        return re.IsMatch(json) ? re.Replace(json, $"\"{field}\": {value}", 1) : json.Insert(json.IndexOf('{') + 1, $" \"{field}\": {value},");
    }

    [Theory]
    [MemberData(nameof(MapWarnings))]
    public void A_suspicious_map_field_is_reported_in_one_line_and_the_level_still_loads(string where, string field, string value, string line, LogLevel level)
    {
        string crate = Obj(1, "Crate", 32, 16), second = Obj(2, "Crate", 0, 0);
        string map = Map($"[{crate}, {second}]");
        // The tileset case leaves the map text alone and changes the tileset file in the edit
        // callback below. The crate cases swap the object's exact text, so the other object keeps
        // its own fields.
        map = where switch
        {
            "map" => SetField(map, field, value),
            "crate" => map.Replace(crate, SetField(crate, field, value)),
            "second" => map.Replace(second, SetField(second, field, value)),
            "layer" => map.Replace("\"name\": \"Things\"", $"\"name\": \"Things\", \"{field}\": {value}"),
            _ => map,
        };
        var (loaded, log) = Load(map, files =>
        {
            if (where == "tileset") files.All["maps/tiles/t.tsj"] = Encoding.UTF8.GetBytes(SetField(Tileset, field, value));
        });
        Assert.NotNull(loaded);
        // A refused tileset also makes the layer complain about its tiles. That line is a
        // consequence and is left out, so that Single checks the report of the cause.
        var lines = log.Recent.Where(r => !r.Message.Contains("no tileset holds")).ToList();
        var only = Assert.Single(lines);
        Assert.Equal(level, only.Level);
        Assert.StartsWith(where == "tileset" ? "maps/tiles/t.tsj: " : "maps/m.tmj: ", only.Message);
        Assert.Contains(line, only.Message);
        var things = loaded!.Transform.Find("Things")!;
        Assert.Equal(2, things.ChildCount);
        var first = things.GetChild(0);
        Assert.Equal(1, first.GameObject.GetComponent<MapObjectInfo>()!.Id);
        // With x replaced by 0 the centre is at 8 / 16 = 0.5. With height replaced by 0 there is
        // no half height to add, so y is 3 - 16 / 16 = 2. The other changes leave the crate at
        // (2.5, 1.5).
        var expected = (where, field) switch
        {
            ("crate", "x") => new Vector2(0.5f, 1.5f),
            ("crate", "height") => new Vector2(2.5f, 2f),
            _ => new Vector2(2.5f, 1.5f),
        };
        Assert.Equal(expected, first.Position2D);
    }

    [Theory]
    [InlineData("huge", "100000x100000 tiles is more than the 16777216 a map may have")]
    [InlineData("zlib bomb", "tile layer 'Ground': more than 12 cells for a 4x3 map")]
    public void A_map_too_big_to_hold_is_refused_without_reading_it_all(string kind, string line)
    {
        string map = Map();
        // The text to replace includes "tilewidth" so that only the map's own size changes; the
        // layer has the same width and height but is followed by its data.
        if (kind == "huge") map = map.Replace("\"width\": 4, \"height\": 3, \"tilewidth\"", "\"width\": 100000, \"height\": 100000, \"tilewidth\"");
        else
        {
            using var ms = new MemoryStream();
            // 64 MiB of zeros pack into little text but unpack to 16777216 cells where the map
            // declares 12. The expected message speaks of "more than 12", not of the full count.
            using (var z = new System.IO.Compression.ZLibStream(ms, System.IO.Compression.CompressionLevel.Optimal, true)) z.Write(new byte[64 << 20]);
            map = Map(data: $"\"{System.Convert.ToBase64String(ms.ToArray())}\", \"encoding\": \"base64\", \"compression\": \"zlib\"");
        }
        var (loaded, log) = Load(map);
        // Only the huge map is refused as a whole. The oversized layer is dropped and the map
        // around it still loads.
        Assert.Equal(kind == "huge", loaded is null);
        Assert.Contains(log.Recent, r => r.Message.Contains(line));
    }

    [Fact]
    public void Objects_whose_ids_are_out_of_order_load_each_in_its_place_with_its_references()
    {
        // The ids run 9, 2, 5 in the file. One reference points forward (9 to 2) and one back (5
        // to 9), and each Count repeats its object's id, so values given to the wrong object would
        // show.
        var objs = string.Join(",",
            Obj(9, "Follower", 0, 0, ("Follower.Target", "object", 2), ("Follower.Count", "int", 9)),
            Obj(2, "Crate", 32, 16),
            Obj(5, "Follower", 48, 32, ("Follower.Target", "object", 9), ("Follower.Count", "int", 5)));
        var (map, log) = Load(Map($"[{objs}]"));
        Assert.Empty(log.Recent);
        var things = map!.Transform.Find("Things")!;
        var byId = things.Children.ToDictionary(t => t.GameObject.GetComponent<MapObjectInfo>()!.Id);
        // Children keep the order of the file and are not sorted by id.
        Assert.Equal(new[] { 9, 2, 5 }, things.Children.Select(t => t.GameObject.GetComponent<MapObjectInfo>()!.Id));
        Assert.Equal(new Vector2(0.5f, 2.5f), byId[9].Position2D);
        Assert.Equal(new Vector2(2.5f, 1.5f), byId[2].Position2D);
        Assert.Equal(new Vector2(3.5f, 0.5f), byId[5].Position2D);
        Assert.Same(byId[2].GameObject, byId[9].GameObject.GetComponent<Follower>()!.Target);
        Assert.Same(byId[9].GameObject, byId[5].GameObject.GetComponent<Follower>()!.Target);
        Assert.Equal((9, 5), (byId[9].GameObject.GetComponent<Follower>()!.Count, byId[5].GameObject.GetComponent<Follower>()!.Count));
    }

    private static byte[] TinyPng(int w, int h)
    {
        // Uncompressed-deflate PNG of opaque grey pixels, enough for the loader to slice.
        var raw = new List<byte>();
        // Each row starts with a filter byte of 0, meaning unfiltered, followed by four bytes per
        // pixel. For a width of 64 that is 257 bytes a row.
        for (int y = 0; y < h; y++) { raw.Add(0); for (int x = 0; x < w; x++) raw.AddRange(new byte[] { 128, 128, 128, 255 }); }
        using var ms = new MemoryStream();
        // The stream is disposed before ms is copied, so that the end of the zlib data is
        // included.
        using (var z = new System.IO.Compression.ZLibStream(ms, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());
        var idat = ms.ToArray();
        var png = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        // Writes one PNG chunk: length, tag, data and checksum. The length counts the data alone,
        // while the checksum covers tag and data, which is why the two are joined first.
        void Chunk(string tag, byte[] data)
        {
            png.AddRange(BE(data.Length));
            var td = Encoding.ASCII.GetBytes(tag).Concat(data).ToArray();
            png.AddRange(td);
            png.AddRange(BE((int)Crc(td)));
        }
        // Width and height, then 8 bits per channel and colour type 6, which is RGBA and must
        // agree with the four bytes per pixel written above. The zeros select the standard
        // compression and filtering and no interlacing.
        var ihdr = BE(w).Concat(BE(h)).Concat(new byte[] { 8, 6, 0, 0, 0 }).ToArray();
        Chunk("IHDR", ihdr); Chunk("IDAT", idat); Chunk("IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Big-endian bytes, as PNG requires. Each cast keeps the low 8 bits, so 258 gives 0, 0, 1, 2.
    /// </summary>
    private static byte[] BE(int v) => new[] { (byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v };

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit without a table. It starts from all ones and
    /// is inverted at the end; both steps are part of the standard, and a reader that checks chunks
    /// would reject the image without them.
    /// </summary>
    private static uint Crc(byte[] d)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in d) { c ^= b; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1; }
        return c ^ 0xFFFFFFFF;
    }
}
