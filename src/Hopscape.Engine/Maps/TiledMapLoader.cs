/*
 * Turns a Tiled JSON map into a tree of game objects that belongs to no scene yet. Load reads and
 * parses the file, and Build checks its head, loads the tilesets, walks the layers in document
 * order and last of all links object references. This order matters: layers look tiles up in the
 * sorted tilesets, and a reference may name an object that a later layer makes. What one load
 * gathers lives in a MapContext passed from method to method. MapError gives up on the map, tile
 * layer or tileset being read, while FormatException gives up on one property; both end as a log
 * line.
 */
using System.IO.Compression;
using System.Reflection;
using System.Text.Json;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.Storage;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Maps;

/// <summary>
/// Reads a Tiled JSON map (.tmj, orthogonal, finite) with embedded or external JSON tilesets (.tsj)
/// into a detached object tree, ready to be registered as a template:
/// <c>rt.Templates.RegisterFactory("Map/Map#1", () => loader.Load("maps/level1.tmj"))</c>.
///
/// The tree: a root "Map" (with <see cref="MapInfo"/>) holding, per tile layer, a child with a
/// <see cref="TileLayerRenderer"/> and children "Solid &lt;tag&gt;" with merged <see cref="ChainCollider2D"/>
/// geometry, and per object layer a child holding one instance per object.
/// One tile is one world unit; the map's bottom-left corner is at (0, 0).
///
/// Tile kinds (content/maps/README.md has the full list): a tile layer makes geometry unless its
/// property <c>collision</c> is false; a tile is solid unless its tileset property <c>solid</c> is false;
/// its tag and physics layer come from the tile's <c>tag</c> / <c>physicsLayer</c>, else the layer's, else
/// <see cref="MapObjectTypes.TileTag"/> and 0. Object properties set members of the instance's components: "Component.member" or
/// just "member" (first component that has it), plus GameObject.name/tag/layer/active.
///
/// Problems (malformed JSON, unknown template or property, wrong property type, missing image) are
/// reported in one line each, naming the file; the rest of the map still loads. Only a map that cannot
/// be read at all gives null.
/// </summary>
public sealed class TiledMapLoader
{
    /// <summary>The largest map, tileset or tileset image file read (the shipped maps are under 50 KB).</summary>
    public const long MaxFileBytes = 32L << 20;
    /// <summary>Cells of one tile layer: 4096 x 4096, far past any level.</summary>
    public const int MaxCells = 1 << 24;
    /// <summary>A tile wider or taller than this many pixels is a typo, not a tile.</summary>
    public const int MaxTilePixels = 1024;
    /// <summary>
    /// Bounds the sprite array that ReadTileset allocates from the file's own tilecount, before any
    /// image has been looked at.
    /// </summary>
    private const int MaxTilesPerSet = 1 << 16;

    /// <summary>
    /// The templates an object's class may name, and the tag solid tiles get when neither tile nor
    /// layer gives one.
    /// </summary>
    private readonly MapObjectTypes types;
    private readonly Logger log;
    /// <summary>
    /// The one way to the disk: the map, its external tilesets and their images are all read
    /// through it, with paths that Combine has already resolved relative to the file naming them.
    /// </summary>
    private readonly Func<string, byte[]> readFile;

    /// <param name="readFile">Reads a content-relative path (tests pass their own); defaults to the content folder.</param>
    public TiledMapLoader(MapObjectTypes types, Logger? log = null, Func<string, byte[]>? readFile = null)
    {
        this.types = types;
        // The current log is taken once, here; a log installed later is not picked up by this
        // loader.
        this.log = log ?? Log.Current;
        // The size limit is part of this default reader, so a reader passed in has to set its own.
        this.readFile = readFile ?? (p => RegularFile.ReadAllBytes(ContentRoot.Resolve(p), MaxFileBytes));
    }

    /// <summary>Registers a map file as a template path (built on first use).</summary>
    public void Register(Runtime rt, string templatePath, string mapPath) => rt.Templates.RegisterFactory(templatePath, () => Load(mapPath));

    /// <summary>
    /// Says that the thing being read cannot be used. Whoever catches it decides how much is lost:
    /// Load the whole map, BuildTileLayer one layer, LoadTileset one tileset. The message carries
    /// no file name, because the catcher puts it in front.
    /// </summary>
    private sealed class MapError(string message) : Exception(message);

    /// <summary>
    /// Each call builds a new tree from the file, so a template can ask for it again without
    /// sharing objects. Null means that nothing usable was read and the reason is in the log;
    /// smaller problems still give a map.
    /// </summary>
    public GameObject? Load(string path)
    {
        byte[] bytes;
        // Only failures of reading a file are turned into a log line here; any other exception is
        // a programming error and goes through to the caller.
        try { bytes = readFile(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Error($"{path}: cannot read the map ({ContentRoot.Problem(ex)})");
            return null;
        }
        try
        {
            // The document is disposed when Build returns, and its JsonElements die with it.
            // Whatever the tree keeps must therefore be copied out as strings, numbers or arrays,
            // never as an element.
            using var doc = JsonDocument.Parse(bytes, JsonOptions);
            return Build(doc.RootElement, path);
        }
        catch (JsonException ex)
        {
            // LineNumber counts from zero, so one is added to match what an editor shows. Only the
            // first sentence of the parser's message is kept, since the rest repeats the position.
            log.Error($"{path}: malformed JSON ({ex.Message.Split('.')[0]}, line {ex.LineNumber + 1})");
            return null;
        }
        catch (MapError ex)
        {
            log.Error($"{path}: {ex.Message}");
            return null;
        }
    }

    private static readonly JsonDocumentOptions JsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    // --- the map ------------------------------------------------------------------------------------

    private GameObject Build(JsonElement root, string path)
    {
        // All checks that can refuse the whole map come before the first GameObject is made, so a
        // refused map leaves no half-built tree.
        if (root.ValueKind != JsonValueKind.Object) throw new MapError("the top level must be an object");
        string orientation = Str(root, "orientation", "orthogonal", path);
        if (orientation != "orthogonal") throw new MapError($"orientation '{orientation}' is not supported (only orthogonal)");
        if (Bool(root, "infinite", false, path)) throw new MapError("infinite maps are not supported; turn 'Infinite' off in the map properties");
        int w = Int(root, "width"), h = Int(root, "height");
        int tw = Int(root, "tilewidth"), th = Int(root, "tileheight");
        if (w <= 0 || h <= 0 || tw <= 0 || th <= 0) throw new MapError("width, height, tilewidth and tileheight must be positive");
        // The product is taken as long because two large ints could wrap around to a small or
        // negative number and pass: 65536 x 65536 is 0 as an int. Past this check w * h, and even
        // w * h * 4 bytes, fits an int, which ReadCells and BuildTileLayer count on.
        if ((long)w * h > MaxCells) throw new MapError($"{w}x{h} tiles is more than the {MaxCells} a map may have");
        if (!root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array) throw new MapError("there is no \"layers\" array");

        var map = new GameObject(System.IO.Path.GetFileNameWithoutExtension(path));
        var info = map.AddComponent<MapInfo>();
        info.Source = path; info.Width = w; info.Height = h; info.TileWidth = tw; info.TileHeight = th;
        // Text is stored without its quotes and anything else as its raw JSON, so true becomes
        // "true" and 3 becomes "3". If a name comes twice, the last value stays.
        foreach (var (name, _, value) in Properties(root, path, "map")) info.Properties[name] = value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();

        var ctx = new MapContext(path, w, h, tw, th);
        // A map without tilesets is allowed; it can still hold objects, and its tile layers report
        // every tile they use as unknown.
        if (root.TryGetProperty("tilesets", out var tilesets) && tilesets.ValueKind == JsonValueKind.Array)
            foreach (var ts in tilesets.EnumerateArray()) LoadTileset(ts, ctx);
        // MapContext.SheetOf needs ascending first ids, and the file need not list them so.
        // Sorting also makes Sheets[0], the fallback for a bad tile size, the tileset with the
        // lowest first id.
        ctx.Sheets.Sort((a, b) => a.FirstGid.CompareTo(b.FirstGid));
        (ctx.Tw, ctx.Th) = (TileSize(tw, "tilewidth", ctx, s => s.TilePixelsW), TileSize(th, "tileheight", ctx, s => s.TilePixelsH));

        // Counts tile layers through the whole map, groups included, so that each gets its place
        // in the document as its default draw order.
        int order = 0;
        foreach (var layer in layers.EnumerateArray()) BuildLayer(layer, map, ctx, Vector2.Zero, ref order);

        // Must wait until every layer is built, because an object may refer to one further down
        // the file.
        ResolveReferences(ctx);
        return map;
    }

    /// <summary>
    /// The map's tile size in pixels, which turns object pixels into world units. An absurd one would
    /// squeeze every object onto the origin, so it is reported and the first tileset's size used.
    /// </summary>
    private int TileSize(int pixels, string field, MapContext ctx, Func<TileSheet, int> ofSheet)
    {
        // Build has already refused sizes of zero or less, so only the upper end is left to test.
        if (pixels <= MaxTilePixels) return pixels;
        // Without any tileset there is nothing to take a size from, so 16 pixels is assumed. The
        // result is never zero, as ReadTileset accepts positive sizes only, and object positions
        // can be divided by it.
        int fallback = ctx.Sheets.Count > 0 ? ofSheet(ctx.Sheets[0].Sheet) : 16;
        log.Error($"{ctx.Path}: \"{field}\" {pixels} px is not a tile size (at most {MaxTilePixels}); using {fallback}");
        return fallback;
    }

    /// <summary>
    /// A layer that leaves the field out counts as having the map's size; a value that is not a
    /// whole number counts as different.
    /// </summary>
    private static bool Same(JsonElement layer, string field, int mapValue) =>
        !layer.TryGetProperty(field, out var v) || (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n == mapValue);

    /// <summary>
    /// The working state of a single load. W and H are in tiles and fixed; Tw and Th are the pixels
    /// per world unit and may be replaced once the tilesets are known, so they must be final before
    /// the first layer is built.
    /// </summary>
    private sealed class MapContext(string path, int w, int h, int tw, int th)
    {
        public readonly string Path = path;
        public readonly int W = w, H = h;
        public int Tw = tw, Th = th;
        public readonly List<TileSheetData> Sheets = new();
        /// <summary>
        /// Objects by their Tiled id, for ResolveReferences. Objects that were skipped, or have no
        /// positive id, are not in it.
        /// </summary>
        public readonly Dictionary<int, GameObject> ById = new();
        /// <summary>
        /// Object references put off until all objects exist. ObjectId is the object that owns the
        /// property and RefId the one it points to; Property holds the ready prefix for log
        /// messages (file, object and property), not the bare name.
        /// </summary>
        public readonly List<(int ObjectId, string Property, object Target, MemberInfo Member, int RefId)> References = new();

        /// <summary>
        /// Takes the last tileset that starts at or below the id, then checks that the id is within
        /// its count. With 10 tiles from id 1 and another tileset from id 101, id 50 picks the
        /// first, fails 50 &lt; 11 and gives null. The id must come without flip bits.
        /// </summary>
        public TileSheetData? SheetOf(uint gid)
        {
            TileSheetData? best = null;
            foreach (var s in Sheets) if (s.FirstGid <= gid) best = s;
            return best is not null && gid < best.FirstGid + best.Sheet.TileCount ? best : null;
        }
    }

    /// <summary>
    /// The offset is the sum of the offsets of all groups around the layer, in world units. Group
    /// objects themselves stay at their parent's position and only the innermost layer object is
    /// moved by the sum; moving the groups too would count their offsets twice.
    /// </summary>
    private void BuildLayer(JsonElement layer, GameObject parent, MapContext ctx, Vector2 offset, ref int order)
    {
        string type = Str(layer, "type", "", $"{ctx.Path}: a layer");
        string name = Str(layer, "name", type, $"{ctx.Path}: a {type} layer");
        string where = $"{ctx.Path}: layer '{name}'";
        // A hidden tile layer is still built, because its collision geometry stays in force. Any
        // other hidden layer is dropped, and for a group that includes the tile layers and objects
        // inside it.
        if (!Bool(layer, "visible", true, where) && type != "tilelayer") return;
        // Pixels become world units and y is turned round, since Tiled's y points down: with 16
        // pixel tiles, an offset of (32, 8) moves the layer by (2, -0.5).
        var off = offset + new Vector2(Float(layer, "offsetx", 0, where) / ctx.Tw, -Float(layer, "offsety", 0, where) / ctx.Th);
        switch (type)
        {
            // The number is used up even when the layer turns out to be unreadable, so the other
            // layers keep their order.
            case "tilelayer": BuildTileLayer(layer, name, parent, ctx, off, order++); break;
            case "objectgroup": BuildObjectLayer(layer, name, parent, ctx, off); break;
            case "group":
                var group = new GameObject(name);
                group.Transform.SetParent(parent.Transform, keepWorld: false);
                // The counter is passed by reference into the group, so numbering runs on from the
                // layer before it and continues after it.
                if (layer.TryGetProperty("layers", out var inner) && inner.ValueKind == JsonValueKind.Array)
                    foreach (var l in inner.EnumerateArray()) BuildLayer(l, group, ctx, off, ref order);
                break;
            case "imagelayer": break; // backgrounds are made in code
            default: log.Warn($"{ctx.Path}: layer '{name}' has unknown type '{type}'; skipped"); break;
        }
    }

    // --- tile layers ----------------------------------------------------------------------------------

    private void BuildTileLayer(JsonElement layer, string name, GameObject parent, MapContext ctx, Vector2 offset, int order)
    {
        uint[] gids;
        // Cells are read before any object is made, so a bad layer leaves nothing behind in the
        // tree.
        try { gids = ReadCells(layer, ctx); }
        catch (MapError ex) { log.Error($"{ctx.Path}: tile layer '{name}': {ex.Message}; skipped"); return; }
        int w = ctx.W, h = ctx.H;
        // Tiled stores rows top first; we keep the bottom row first so y grows upward.
        var cells = new uint[w * h];
        // In a map of 3 rows, Tiled's row 0 (the top) goes to row 2 and row 2 to row 0. Columns
        // keep their order, and the flip bits are copied with the ids.
        for (int row = 0; row < h; row++) Array.Copy(gids, row * w, cells, (h - 1 - row) * w, w);

        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        go.Transform.LocalPosition = new Vector3(offset, 0);
        var props = PropertyTable(layer, ctx.Path, $"layer '{name}'");
        var r = go.AddComponent<TileLayerRenderer>();
        r.Width = w; r.Height = h; r.Cells = cells;
        r.Sheets = ctx.Sheets.Select(s => s.Sheet).ToArray();
        // The layer's own sortingOrder replaces its place in the document; the counter has moved
        // on all the same, so the defaults of other layers do not shift.
        r.OrderInLayer = props.TryGetValue("sortingOrder", out var so) && so.ValueKind == JsonValueKind.Number ? so.GetInt32() : order;
        if (props.TryGetValue("sortingLayer", out var sl) && sl.ValueKind == JsonValueKind.Number) r.SortingLayer = sl.GetInt32();
        string where = $"{ctx.Path}: layer '{name}'";
        float opacity = Float(layer, "opacity", 1, where);
        r.Tint = Color.White * Math.Clamp(opacity, 0, 1);
        // Only the drawing is switched off; the object stays active and the code below still gives
        // it colliders.
        if (!Bool(layer, "visible", true, where)) r.Enabled = false;

        // Only the JSON value false turns geometry off. A missing property, or a text such as
        // "false", leaves it on.
        bool collision = !props.TryGetValue("collision", out var col) || col.ValueKind != JsonValueKind.False;
        if (!collision) return;
        string layerTag = props.TryGetValue("tag", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : types.TileTag;
        // Zero is used both when the layer names no physics layer and when PhysicsLayerOf has
        // reported the one it names.
        int layerPhys = PhysicsLayerOf(props, ctx.Path, $"layer '{name}'") ?? 0;

        // Group solid cells by kind, then merge each kind into outlines.
        var kinds = new Dictionary<(string Tag, int Layer), bool[]>();
        // A set, so that a tile painted a thousand times is named once, and sorted, so that the
        // message reads in id order.
        var unknown = new SortedSet<uint>();
        for (int i = 0; i < cells.Length; i++)
        {
            // Flip bits are dropped before the lookup, so a mirrored tile has the same tag, layer
            // and solidness as the plain one.
            uint gid = cells[i] & TileLayerRenderer.GidMask;
            if (gid == 0) continue;
            var sheet = ctx.SheetOf(gid);
            if (sheet is null) { unknown.Add(gid); continue; }
            // Null for a tile the tileset has no entry for, which is the common case: such a tile
            // is solid and takes the layer's tag and physics layer.
            var tile = sheet.Tiles.GetValueOrDefault((int)(gid - sheet.FirstGid));
            if (tile is { Solid: false }) continue;
            // Tag and physics layer fall back separately, so a tile that sets only its tag still
            // gets the layer's physics layer.
            var key = (tile?.Tag ?? layerTag, tile?.Layer ?? layerPhys);
            // One flag per cell of the map for each kind, with the same index as cells.
            // Neighbouring tiles of different kinds land in different masks and so are not merged
            // into one outline.
            if (!kinds.TryGetValue(key, out var mask)) kinds[key] = mask = new bool[cells.Length];
            mask[i] = true;
        }
        if (unknown.Count > 0)
            log.Error($"{ctx.Path}: tile layer '{name}' uses tiles {string.Join(", ", unknown.Take(8))}{(unknown.Count > 8 ? ", ..." : "")} that no tileset holds; they are left out");
        // Sorted so that the order of the children depends on tags and layers, not on which tile
        // happens to come first in the grid.
        foreach (var ((tag, phys), mask) in kinds.OrderBy(k => k.Key.Tag, StringComparer.Ordinal).ThenBy(k => k.Key.Layer))
        {
            var solid = new GameObject($"Solid {tag}") { Tag = tag, Layer = phys };
            // Hanging below the layer object gives the collider the layer's offset, so the
            // outlines can be built in plain cell coordinates.
            solid.Transform.SetParent(go.Transform, keepWorld: false);
            solid.AddComponent<ChainCollider2D>().SetLoops(TileOutlines.Build(w, h, (x, y) => mask[y * w + x]));
        }
    }

    /// <summary>
    /// Gives the cells as Tiled stores them, top row first and with flip bits, always exactly W * H
    /// of them. Anything else throws MapError, which BuildTileLayer turns into a skipped layer.
    /// </summary>
    private uint[] ReadCells(JsonElement layer, MapContext ctx)
    {
        // Tiled splits the cells of infinite maps into chunks. This is tested before "data" so
        // that the message tells the real reason.
        if (layer.TryGetProperty("chunks", out _)) throw new MapError("chunked (infinite) layers are not supported");
        if (!layer.TryGetProperty("data", out var data)) throw new MapError("no \"data\"");
        int n = ctx.W * ctx.H;
        if (!Same(layer, "width", ctx.W) || !Same(layer, "height", ctx.H)) throw new MapError("its size differs from the map's");
        var gids = new uint[n];
        if (data.ValueKind == JsonValueKind.Array)
        {
            if (data.GetArrayLength() != n) throw new MapError($"{data.GetArrayLength()} cells for a {ctx.W}x{ctx.H} map");
            int i = 0;
            foreach (var e in data.EnumerateArray())
            {
                // Ids are read as unsigned because the flip bits are the highest ones: tile 1
                // mirrored horizontally is 0x80000001, or 2147483649, which no int can hold.
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetUInt32(out gids[i])) throw new MapError($"cell {i} is not a tile id");
                i++;
            }
            return gids;
        }
        // A missing encoding counts as CSV, which in JSON is a plain array, so text without
        // "base64" beside it is refused here.
        if (data.ValueKind != JsonValueKind.String || Str(layer, "encoding", "csv", ctx.Path) != "base64") throw new MapError("\"data\" must be an array or base64 text");
        byte[] raw;
        try { raw = System.Convert.FromBase64String(data.GetString()!); }
        catch (FormatException) { throw new MapError("\"data\" is not valid base64"); }
        string compression = Str(layer, "compression", "", ctx.Path);
        try
        {
            raw = compression switch
            {
                "" => raw,
                "zlib" => Inflate(new ZLibStream(new MemoryStream(raw), CompressionMode.Decompress), n * 4),
                "gzip" => Inflate(new GZipStream(new MemoryStream(raw), CompressionMode.Decompress), n * 4),
                _ => throw new MapError($"compression '{compression}' is not supported (use CSV, zlib or gzip)"),
            };
        }
        catch (InvalidDataException) { throw new MapError($"the {compression} data is corrupt"); }
        // Each cell takes 4 bytes. A 4 x 4 map needs 64: with 60 the message says 15 cells, and
        // Inflate returns 65 at most, which is enough to be told apart as too many.
        if (raw.Length != n * 4) throw new MapError(raw.Length > n * 4 ? $"more than {n} cells for a {ctx.W}x{ctx.H} map" : $"{raw.Length / 4} cells for a {ctx.W}x{ctx.H} map");
        // Tiled writes the ids with the lowest byte first, which is also how BitConverter reads
        // them on a little-endian machine.
        for (int i = 0; i < n; i++) gids[i] = BitConverter.ToUInt32(raw, i * 4);
        return gids;
    }

    /// <summary>At most <paramref name="limit"/> + 1 bytes: a layer that inflates past its size is wrong anyway, and a zip bomb stops here.</summary>
    private static byte[] Inflate(Stream s, int limit)
    {
        // Closing the decompression stream also closes the memory stream it wraps.
        using (s)
        {
            // The one spare byte is what shows that the data runs on past the limit, without
            // unpacking the rest.
            var bytes = new byte[limit + 1];
            // A decompression stream may return less than asked for in one Read, so ReadAtLeast
            // keeps reading until the buffer is full or the data ends.
            int n = s.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            return n == bytes.Length ? bytes : bytes[..n];
        }
    }

    // --- tilesets -------------------------------------------------------------------------------------

    private sealed class TileKind { public bool Solid = true; public string? Tag; public int? Layer; }

    /// <summary>
    /// What the loader needs of a tileset beyond what the renderer gets. Tiles is keyed by the
    /// number within the tileset, from 0, and holds only tiles that have an entry of their own in
    /// the file.
    /// </summary>
    private sealed class TileSheetData(int firstGid, TileSheet sheet, Dictionary<int, TileKind> tiles)
    {
        public readonly int FirstGid = firstGid;
        public readonly TileSheet Sheet = sheet;
        public readonly Dictionary<int, TileKind> Tiles = tiles;
    }

    /// <summary>
    /// Adds one tileset to the context or reports why not. Either way the map goes on; tiles of a
    /// lost tileset are later reported as unknown by each tile layer that makes geometry from them.
    /// </summary>
    private void LoadTileset(JsonElement ts, MapContext ctx)
    {
        // The first id belongs to the map's own entry even when the tileset is external, because
        // each map numbers its tilesets itself.
        int firstGid = Int(ts, "firstgid", 0, $"{ctx.Path}: a tileset");
        if (firstGid <= 0) { log.Error($"{ctx.Path}: a tileset has no valid \"firstgid\"; skipped"); return; }
        // Names the file that messages blame and that the image path is relative to; it changes to
        // the external tileset once that path is resolved.
        string file = ctx.Path;
        JsonElement def = ts;
        JsonDocument? doc = null;
        try
        {
            if (ts.TryGetProperty("source", out var src))
            {
                string rel = src.GetString() ?? "";
                if (!rel.EndsWith(".tsj", StringComparison.OrdinalIgnoreCase) && !rel.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                {
                    log.Error($"{ctx.Path}: tileset '{rel}' is not a JSON tileset (export it as .tsj); its tiles are left out");
                    return;
                }
                try { file = Combine(ctx.Path, rel); }
                catch (ArgumentException ex) { log.Error($"{ctx.Path}: tileset '{rel}': {ex.Message}; its tiles are left out"); return; }
                try { doc = JsonDocument.Parse(readFile(file), JsonOptions); }
                catch (JsonException ex) { log.Error($"{file}: malformed JSON ({ex.Message.Split('.')[0]}); its tiles are left out"); return; }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    log.Error($"{ctx.Path}: cannot read tileset '{rel}' ({ContentRoot.Problem(ex)}); its tiles are left out");
                    return;
                }
                def = doc.RootElement;
            }
            // ReadTileset copies all it needs, so the external document can be closed in the
            // finally block right after.
            var data = ReadTileset(def, file, firstGid);
            if (data is not null) ctx.Sheets.Add(data);
        }
        catch (MapError ex) { log.Error($"{file}: {ex.Message}; its tiles are left out"); }
        finally { doc?.Dispose(); }
    }

    /// <summary>
    /// Throws MapError when the tileset's layout makes no sense. A missing or broken image is not
    /// such a case: the tiles then keep their solidness and tags and only lose their picture.
    /// </summary>
    private TileSheetData? ReadTileset(JsonElement def, string file, int firstGid)
    {
        string name = Str(def, "name", System.IO.Path.GetFileNameWithoutExtension(file), file);
        int tw = Int(def, "tilewidth"), th = Int(def, "tileheight");
        int count = Int(def, "tilecount"), columns = Int(def, "columns");
        int margin = Int(def, "margin", 0, file), spacing = Int(def, "spacing", 0, file);
        if (!def.TryGetProperty("image", out var imageProp)) throw new MapError($"tileset '{name}' has no single image (image collections are not supported)");
        if (tw <= 0 || th <= 0 || count <= 0 || columns <= 0) throw new MapError($"tileset '{name}' needs positive tilewidth, tileheight, tilecount and columns");
        // Besides catching typing errors, these limits keep the sprite array and the pixel
        // positions below within int range.
        if (tw > MaxTilePixels || th > MaxTilePixels || count > MaxTilesPerSet || margin < 0 || spacing < 0 || margin > MaxTilePixels || spacing > MaxTilePixels)
            throw new MapError($"tileset '{name}' has tiles of {tw}x{th} px, {count} tiles, margin {margin} and spacing {spacing}: at most {MaxTilePixels} px, {MaxTilesPerSet} tiles");

        string imagePath = imageProp.GetString() ?? "";
        PixelImage? image = null;
        try
        {
            // The path is resolved against the file that holds the tileset, not the map. If this
            // step fails, imagePath still has the text from the file, and the message shows that.
            imagePath = Combine(file, imagePath);
            image = PngCodec.Decode(imagePath, readFile(imagePath));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException)
        {
            log.Error($"{file}: tileset image '{imagePath}' cannot be loaded ({ContentRoot.Problem(ex)}); its tiles draw as flat squares");
        }
        var sprites = new Sprite?[count];
        if (image is not null)
            for (int i = 0; i < count; i++)
            {
                // Tiles run left to right, then down. With 16 pixel tiles, margin 2, spacing 1 and
                // 8 columns, tile 10 is in column 2 of row 1, so it starts at x = 2 + 2 * 17 = 36
                // and y = 2 + 17 = 19.
                long cx = margin + (long)(i % columns) * (tw + spacing), cy = margin + (long)(i / columns) * (th + spacing);
                // A tile that does not fit wholly inside the image keeps a null sprite, and the
                // renderer draws it in its missing colour.
                if (cx + tw > image.Width || cy + th > image.Height) continue;
                sprites[i] = new Sprite($"{name}#{i}", image, new Rectangle((int)cx, (int)cy, tw, th), new Vector2(0, 0), tw);
            }

        var tiles = new Dictionary<int, TileKind>();
        if (def.TryGetProperty("tiles", out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var t in list.EnumerateArray())
            {
                // The fallback of -1 makes an entry without an id fail the range check below
                // instead of counting as tile 0.
                int id = Int(t, "id", -1, $"{file}: a tile entry");
                if (id < 0 || id >= count) { log.Error($"{file}: tile entry with id {id} is outside the tileset"); continue; }
                var props = PropertyTable(t, file, $"tile {id}");
                var kind = new TileKind();
                // A value of the wrong type is reported and the tile stays solid, the same as if
                // the property were absent.
                if (props.TryGetValue("solid", out var s))
                {
                    if (s.ValueKind is JsonValueKind.True or JsonValueKind.False) kind.Solid = s.GetBoolean();
                    else log.Error($"{file}: tile {id}: property 'solid' must be a bool");
                }
                if (props.TryGetValue("tag", out var tag))
                {
                    if (tag.ValueKind == JsonValueKind.String) kind.Tag = tag.GetString();
                    else log.Error($"{file}: tile {id}: property 'tag' must be a string");
                }
                kind.Layer = PhysicsLayerOf(props, file, $"tile {id}");
                tiles[id] = kind;
            }
        return new TileSheetData(firstGid, new TileSheet(name, firstGid, count, tw, th, image, sprites), tiles);
    }

    /// <summary>
    /// Null means not given or not usable, and the caller then goes on to its own fallback. A wrong
    /// value is reported here, so the caller need not.
    /// </summary>
    private int? PhysicsLayerOf(Dictionary<string, JsonElement> props, string file, string where)
    {
        if (!props.TryGetValue("physicsLayer", out var v)) return null;
        // The cast to uint tests both ends at once: -1 becomes 4294967295 and fails like 32 does.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && (uint)n <= 31) return n;
        // Layer names belong to the physics world of the running game, so without a current
        // runtime only numbers can be used.
        if (v.ValueKind == JsonValueKind.String && Runtime.HasCurrent)
        {
            int byName = PhysicsWorld.Of(Runtime.Current).Layers.IndexOf(v.GetString()!);
            if (byName >= 0) return byName;
        }
        log.Error($"{file}: {where}: property 'physicsLayer' {v.GetRawText()} is not a layer 0..31 or a layer name");
        return null;
    }

    /// <summary>
    /// A path next to <paramref name="from"/>, with "." and ".." resolved. A content map may not leave
    /// the content folder; a map opened from disk by its full path finds its files as Tiled does:
    /// next to itself, up its folders, or at a full path of their own.
    /// </summary>
    internal static string Combine(string from, string relative)
    {
        // Both kinds of slash are made one, so that maps saved on Windows give the same path as
        // others and the split below sees every folder.
        from = from.Replace('\\', '/');
        relative = relative.Replace('\\', '/');
        // A rooted starting path marks a map opened from disk. That decides both whether a full
        // path is accepted and what happens to a ".." too many.
        bool onDisk = System.IO.Path.IsPathRooted(from);
        string joined;
        if (onDisk && System.IO.Path.IsPathRooted(relative)) joined = relative;
        else
        {
            var dir = System.IO.Path.GetDirectoryName(from)?.Replace('\\', '/') ?? "";
            joined = dir.Length > 0 ? dir + "/" + relative : relative;
        }
        string root = onDisk ? (System.IO.Path.GetPathRoot(joined) ?? "").Replace('\\', '/') : "";
        var parts = new List<string>();
        // For "maps/level1.tmj" and "../tiles/a.png" the joined path is "maps/../tiles/a.png"; the
        // ".." takes "maps" away again and "tiles/a.png" remains. Empty parts from doubled slashes
        // are dropped.
        foreach (var p in joined[root.Length..].Split('/'))
        {
            if (p.Length == 0 || p == ".") continue;
            if (p == "..")
            {
                if (parts.Count == 0)
                {
                    if (onDisk) continue; // above the root is the root
                    // The places that call Combine while loading catch ArgumentException and
                    // report it with the tileset, image or property concerned.
                    throw new ArgumentException($"'{relative}' leaves the content folder");
                }
                parts.RemoveAt(parts.Count - 1);
            }
            else parts.Add(p);
        }
        return root + string.Join('/', parts);
    }

    // --- object layers --------------------------------------------------------------------------------

    private void BuildObjectLayer(JsonElement layer, string name, GameObject parent, MapContext ctx, Vector2 offset)
    {
        // Made before the objects are looked at, so an empty object layer still appears in the
        // tree under its name.
        var holder = new GameObject(name);
        holder.Transform.SetParent(parent.Transform, keepWorld: false);
        holder.Transform.LocalPosition = new Vector3(offset, 0);
        if (!layer.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array) return;
        foreach (var o in objects.EnumerateArray())
        {
            string at = $"{ctx.Path}: an object of layer '{name}'";
            int id = Int(o, "id", 0, at);
            string type = Str(o, "type", "", at);
            // Tiled has written an object's class under either name, so both are tried.
            if (type.Length == 0) type = Str(o, "class", "", at);
            string what = $"object {id}" + (type.Length > 0 ? $" ({type})" : "");
            if (o.TryGetProperty("template", out _)) { log.Error($"{ctx.Path}: {what} uses a Tiled template file, which is not supported; skipped"); continue; }
            if (type.Length == 0) { log.Warn($"{ctx.Path}: {what} has no class; skipped"); continue; }
            if (!types.Contains(type)) { log.Error($"{ctx.Path}: {what}: unknown template '{type}'; skipped"); continue; }
            GameObject inst;
            // A template is the game's own code and may throw anything, so every exception is
            // caught here; one failing template costs one object, not the map.
            try { inst = types.Create(type); }
            catch (Exception ex) { log.Error($"{ctx.Path}: {what}: template '{type}' failed ({ex.Message}); skipped"); continue; }
            // The instance is about to be hung below the map, which must stay outside any scene
            // until the whole tree is used.
            if (inst is null || inst.Scene is not null) { log.Error($"{ctx.Path}: {what}: template '{type}' did not make a detached object; skipped"); continue; }

            at = $"{ctx.Path}: {what}";
            float x = Float(o, "x", 0, at) / ctx.Tw, y = Float(o, "y", 0, at) / ctx.Th;
            float w = Float(o, "width", 0, at) / ctx.Tw, h = Float(o, "height", 0, at) / ctx.Th;
            float rot = Float(o, "rotation", 0, at);
            bool point = Bool(o, "point", false, at);
            bool tileObject = o.TryGetProperty("gid", out _);
            // Tiled measures from the top-left (the bottom-left for tile objects), y down, turning clockwise.
            var local = point ? Vector2.Zero : new Vector2(w / 2, tileObject ? h / 2 : -h / 2);
            // Tiled's positive angle turns clockwise, while in a world with y up a positive angle
            // turns the other way, hence the minus.
            float rad = MathHelper.ToRadians(-rot);
            // Tiled turns an object about its anchor corner, but the instance is placed by its
            // centre, so the way from corner to centre has to be turned too. On a map 10 tiles
            // high with 16 pixel tiles, a 32 x 16 rectangle at (32, 48) turned by 90 has the arm
            // (1, -0.5), which becomes (-0.5, -1); added to (2, 7), the centre is (1.5, 6).
            var turned = new Vector2(local.X * MathF.Cos(rad) - local.Y * MathF.Sin(rad), local.X * MathF.Sin(rad) + local.Y * MathF.Cos(rad));
            var pos = new Vector2(x, ctx.H - y) + turned;

            string objName = Str(o, "name", "", at);
            inst.Name = objName.Length > 0 ? objName : type;
            inst.Transform.SetParent(holder.Transform, keepWorld: false);
            // Depth is left as the template set it, since a Tiled object has none.
            inst.Transform.LocalPosition = new Vector3(pos, inst.Transform.LocalPosition.Z);
            // The template's own rotation is kept and the map's is added to it.
            inst.Transform.LocalRotation = -rot + inst.Transform.LocalRotation;
            // A hidden object is made but inactive, so others can still refer to it and the game
            // can switch it on.
            if (!Bool(o, "visible", true, at)) inst.SetActive(false);
            // A template may already carry this component; it is then filled in rather than
            // doubled.
            var info = inst.GetComponent<MapObjectInfo>() ?? inst.AddComponent<MapObjectInfo>();
            info.Id = id; info.Type = type; info.Size = new Vector2(w, h);
            // Ids of zero or less are not entered, because a reference to 0 means no object.
            if (id > 0 && !ctx.ById.TryAdd(id, inst))
                log.Warn($"{ctx.Path}: {what}: id {id} is used by an earlier object too; references to {id} go to that one");

            // Properties come last so that they win over what was just set: GameObject.active
            // overrides the visible box, and GameObject.name the object's name.
            foreach (var (prop, ptype, value) in Properties(o, ctx.Path, what))
                ApplyProperty(inst, prop, ptype, value, ctx, what, id);
        }
    }

    /// <summary>
    /// Finds the member a property names and sets it, or notes it for later if it is an object
    /// reference. A problem costs this one property; the object and its other properties stay.
    /// </summary>
    private void ApplyProperty(GameObject inst, string prop, string ptype, JsonElement value, MapContext ctx, string what, int objectId)
    {
        string where = $"{ctx.Path}: {what}: property '{prop}'";
        try
        {
            // Split at the last dot: "Mover.speed" gives owner "Mover" and member "speed". A dot
            // in first place does not count, so ".speed" is looked up whole and reported as
            // unknown.
            int dot = prop.LastIndexOf('.');
            string owner = dot > 0 ? prop[..dot] : "";
            string member = dot > 0 ? prop[(dot + 1)..] : prop;
            // GameObject is not a component, so its few settable members are handled apart, before
            // the search through components.
            if (owner == "GameObject") { ApplyObjectProperty(inst, member, ptype, value, where); return; }
            object? target = null;
            MemberInfo? m = null;
            if (owner.Length > 0)
            {
                // With an owner named, the children of the instance are searched as well; a bare
                // member name, below, looks only at the instance's own components.
                target = FindComponent(inst, owner);
                if (target is null) { log.Error($"{where}: the object has no component '{owner}'"); return; }
                m = FindMember(target.GetType(), member);
                if (m is null) { log.Error($"{where}: {owner} has no field or property '{member}'"); return; }
            }
            else
            {
                // The first component in order that has the member wins, so a name that several
                // share needs the "Component.member" form to reach a later one.
                foreach (var c in inst.Components)
                {
                    m = FindMember(c.GetType(), member);
                    if (m is not null) { target = c; break; }
                }
                if (m is null) { log.Error($"{where}: unknown property (no component of the object has '{member}')"); return; }
            }
            var memberType = m is FieldInfo fi ? fi.FieldType : ((PropertyInfo)m).PropertyType;
            if (ptype == "object")
            {
                // The kind of member is checked right away, but whether the target exists and has
                // the wanted component can only be known in ResolveReferences.
                if (!(typeof(GameObject).IsAssignableFrom(memberType) || memberType == typeof(Transform) || typeof(Component).IsAssignableFrom(memberType)))
                    throw new FormatException($"is an object reference, but {Describe(m)} is {memberType.Name}");
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int refId)) throw new FormatException("is not an object id");
                ctx.References.Add((objectId, where, target!, m, refId));
                return;
            }
            SetMember(target!, m, Convert(ptype, value, memberType, m, ctx));
        }
        catch (FormatException ex) { log.Error($"{where} {ex.Message}"); }
    }

    private void ApplyObjectProperty(GameObject inst, string member, string ptype, JsonElement value, string where)
    {
        switch (member)
        {
            case "name" when ptype is "string": inst.Name = value.GetString() ?? inst.Name; break;
            case "tag" when ptype is "string": inst.Tag = value.GetString() ?? ""; break;
            case "active" when ptype is "bool": inst.SetActive(value.GetBoolean()); break;
            case "layer" when ptype is "int":
                // Negative numbers turn into huge ones as uint, so this single comparison holds
                // the layer to 0..31.
                if (!value.TryGetInt32(out int l) || (uint)l > 31) throw new FormatException("must be a layer 0..31");
                inst.Layer = l;
                break;
            // Reached only when the name is right but the type test of its case above failed, so
            // it must stay below those cases.
            case "name" or "tag" or "active" or "layer": throw new FormatException($"has type {ptype}, which GameObject.{member} cannot take");
            default: throw new FormatException("is not a GameObject property (name, tag, layer, active)");
        }
    }

    /// <summary>
    /// Depth first, the object itself before its children. The name must match the component's own
    /// class exactly, case included and without namespace; the name of a base class does not find a
    /// derived one.
    /// </summary>
    private static Component? FindComponent(GameObject go, string typeName)
    {
        foreach (var c in go.Components) if (c.GetType().Name == typeName) return c;
        foreach (var ch in go.Transform.Children)
        {
            var found = FindComponent(ch.GameObject, typeName);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Two passes over the public members: first with exact case, then ignoring it, so "speed"
    /// finds Speed unless a member called exactly speed exists. In each pass fields come before
    /// properties, and null means no match that can be set.
    /// </summary>
    private static MemberInfo? FindMember(Type t, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        foreach (var cmp in new[] { StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase })
        {
            foreach (var f in t.GetFields(flags)) if (string.Equals(f.Name, name, cmp) && !f.IsInitOnly) return f;
            // Read-only properties, indexers and properties with a non-public setter are passed
            // over, as the editor's value could not be put into them.
            foreach (var p in t.GetProperties(flags)) if (string.Equals(p.Name, name, cmp) && p.CanWrite && p.GetIndexParameters().Length == 0 && p.SetMethod!.IsPublic) return p;
        }
        return null;
    }

    private static string Describe(MemberInfo m) => $"{m.DeclaringType?.Name}.{m.Name}";

    /// <summary>
    /// A null value clears the member, which is how a reference to no object is stored.
    /// </summary>
    private static void SetMember(object target, MemberInfo m, object? v)
    {
        try
        {
            if (m is FieldInfo f) f.SetValue(target, v);
            else ((PropertyInfo)m).SetValue(target, v);
        }
        catch (TargetInvocationException ex) { throw new FormatException($"was refused by {Describe(m)}: {ex.InnerException?.Message}"); }
    }

    /// <summary>
    /// Gives a value of exactly the member's type, ready for SetMember. The property's declared
    /// Tiled type decides first: a whole number may go into a float member, but a float is not put
    /// into an int, even if it is 2.0.
    /// </summary>
    private object? Convert(string ptype, JsonElement v, Type to, MemberInfo m, MapContext ctx)
    {
        string bad() => $"has type {ptype}, but {Describe(m)} is {to.Name}";
        switch (ptype)
        {
            case "int":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long l)) throw new FormatException("is not a whole number");
                if (to == typeof(int)) return checked((int)l);
                if (to == typeof(long)) return l;
                if (to == typeof(float)) return (float)l;
                if (to == typeof(double)) return (double)l;
                // The number is not compared with the enum's names, so combined flag values get
                // through.
                if (to.IsEnum) return Enum.ToObject(to, l);
                throw new FormatException(bad());
            case "float":
                if (v.ValueKind != JsonValueKind.Number) throw new FormatException("is not a number");
                if (to == typeof(float)) return v.GetSingle();
                if (to == typeof(double)) return v.GetDouble();
                throw new FormatException(bad());
            case "bool":
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new FormatException("is not true or false");
                if (to == typeof(bool)) return v.GetBoolean();
                throw new FormatException(bad());
            case "string":
            case "file":
                string s = v.GetString() ?? "";
                if (to == typeof(string))
                {
                    // An empty file property stays empty; joined with the map's path it would
                    // become the map's folder.
                    if (ptype != "file" || s.Length == 0) return s;
                    // Tiled stores file properties relative to the map, so the member gets the
                    // path resolved the way tilesets and images are.
                    try { return Combine(ctx.Path, s); }
                    catch (ArgumentException ex) { throw new FormatException(ex.Message); }
                }
                if (to.IsEnum && ptype == "string")
                {
                    if (Enum.TryParse(to, s, ignoreCase: true, out var e)) return e;
                    throw new FormatException($"'{s}' is not one of {string.Join(", ", Enum.GetNames(to))}");
                }
                throw new FormatException(bad());
            case "color":
                if (to != typeof(Color)) throw new FormatException(bad());
                return ParseColour(v.GetString() ?? "") ?? throw new FormatException($"'{v.GetString()}' is not a colour #AARRGGBB or #RRGGBB");
            default:
                throw new FormatException($"has type '{ptype}', which the loader does not take");
        }
    }

    /// <summary>
    /// Tiled puts alpha first: "#80FF0000" is red 255 with alpha 128. With six digits alpha is 255,
    /// so "#336699" gives 51, 102, 153 and full opacity. Any other length, or text that is not hex,
    /// gives null and leaves the report to the caller.
    /// </summary>
    internal static Color? ParseColour(string s)
    {
        if (!s.StartsWith('#')) return null;
        var hex = s[1..];
        if (!uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out uint n)) return null;
        return hex.Length switch
        {
            6 => new Color((int)(n >> 16) & 255, (int)(n >> 8) & 255, (int)n & 255, 255),
            8 => new Color((int)(n >> 16) & 255, (int)(n >> 8) & 255, (int)n & 255, (int)(n >> 24) & 255),
            _ => null,
        };
    }

    /// <summary>
    /// Runs over the references noted by ApplyProperty. The member gets the object itself, its
    /// Transform or its first fitting component, whichever its type asks for; a reference that
    /// cannot be met is reported and the member keeps its value from the template.
    /// </summary>
    private void ResolveReferences(MapContext ctx)
    {
        foreach (var (_, where, target, m, refId) in ctx.References)
        {
            var memberType = m is FieldInfo fi ? fi.FieldType : ((PropertyInfo)m).PropertyType;
            object? value = null;
            // Tiled writes 0 for a reference left empty; the member is then set to null, even if
            // the template had filled it.
            if (refId != 0)
            {
                // This also happens when the object is in the file but was skipped or lies in a
                // hidden layer.
                if (!ctx.ById.TryGetValue(refId, out var go)) { log.Error($"{where}: object {refId} is not in the map"); continue; }
                if (memberType.IsAssignableFrom(typeof(GameObject))) value = go;
                else if (memberType == typeof(Transform)) value = go.Transform;
                else
                {
                    // A member typed as a base class accepts any component derived from it. Only
                    // the object's own components are searched, not those of its children.
                    value = go.Components.FirstOrDefault(c => memberType.IsInstanceOfType(c));
                    if (value is null) { log.Error($"{where}: object {refId} has no {memberType.Name}"); continue; }
                }
            }
            try { SetMember(target, m, value); }
            catch (FormatException ex) { log.Error($"{where} {ex.Message}"); }
        }
    }

    // --- JSON helpers -----------------------------------------------------------------------------

    private IEnumerable<(string Name, string Type, JsonElement Value)> Properties(JsonElement owner, string file, string where)
    {
        // This is an iterator, so nothing is read or logged until a caller loops over it, and each
        // loop would log the same problems again.
        if (!owner.TryGetProperty("properties", out var props)) yield break;
        if (props.ValueKind != JsonValueKind.Array) { log.Error($"{file}: {where}: \"properties\" must be an array"); yield break; }
        foreach (var p in props.EnumerateArray())
        {
            string name = Str(p, "name", "", $"{file}: {where}: a property");
            if (name.Length == 0 || !p.TryGetProperty("value", out var value)) { log.Error($"{file}: {where}: a property without a name or value"); continue; }
            // Tiled leaves the type out for plain text, so a missing one means "string".
            yield return (name, Str(p, "type", "string", $"{file}: {where}: property '{name}'"), value);
        }
    }

    /// <summary>
    /// For callers that look up a few known names and ignore the rest. Names are case-sensitive
    /// here, and of two equal ones the last counts.
    /// </summary>
    private Dictionary<string, JsonElement> PropertyTable(JsonElement owner, string file, string where)
    {
        var d = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var (n, _, v) in Properties(owner, file, where)) d[n] = v;
        return d;
    }

    // Fields of the wrong type are reported (where: "file: object 3 (Coin)") and read as the fallback.
    private string Str(JsonElement e, string name, string fallback, string where)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
        return WrongType(where, name, v, "text", fallback);
    }

    private bool Bool(JsonElement e, string name, bool fallback, string where)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        return WrongType(where, name, v, "true or false", fallback);
    }

    private float Float(JsonElement e, string name, float fallback, string where)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        // A number too large for a float reads as infinity, which would spread through every
        // position worked out from it, so it is treated like a wrong type.
        if (v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle())) return v.GetSingle();
        return WrongType(where, name, v, "a number", fallback);
    }

    private int Int(JsonElement e, string name, int fallback, string where)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        // Fractions and numbers beyond int range fail here as well as text.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
        return WrongType(where, name, v, "a whole number", fallback);
    }

    /// <summary>
    /// For fields that nothing can stand in for: it throws where the overload with a fallback
    /// reports and carries on.
    /// </summary>
    private static int Int(JsonElement e, string name)
    {
        if (e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
        throw new MapError($"\"{name}\" is missing or not a whole number");
    }

    /// <summary>
    /// Returns the fallback it was given, so the readers above can report and return in one
    /// statement.
    /// </summary>
    private T WrongType<T>(string where, string name, JsonElement v, string expected, T fallback)
    {
        string raw = v.GetRawText();
        // The wrong value may be a whole array or object; the cut keeps the report to one short
        // line.
        if (raw.Length > 40) raw = raw[..40] + "...";
        // Numbers are written with the invariant culture, so the log shows 0.5 and not 0,5
        // whatever the computer's language.
        string used = fallback switch { string s => $"'{s}'", bool b => b ? "true" : "false", IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture), _ => "" };
        log.Error($"{where}: \"{name}\" is {raw}, not {expected}; using {used}");
        return fallback;
    }
}
