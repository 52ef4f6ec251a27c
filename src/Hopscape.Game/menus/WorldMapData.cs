using Hopscape.Engine;
using Hopscape.Engine.Content;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>One drawn node of the world map: the look of the island it stands on, that island's
/// sprite (its pivot is the node) and where it stands, world units.</summary>
public sealed class WorldMapNode
{
    public string look = "";
    public string island = "";
    public float x, y;

    public Vector2 At => new(x, y);
}

/// <summary>
/// Where the world map's nodes stand, as tools/make_world_map.py drew them: the game places level n
/// on drawn node n and never works positions out itself.
/// </summary>
public sealed class WorldMapData
{
    public const string DataPath = "tables/world_map.json";

    /// <summary>The map's top and bottom edges (world units); the camera's bounds span them.</summary>
    public float top = 8, bottom = -8;
    public List<WorldMapNode> nodes = new();

    /// <summary>
    /// Reads the file. A missing or malformed one, or one without nodes, is reported in one line and
    /// gives a map of no drawn nodes, on which every level stands in the open sea along one road.
    /// </summary>
    public static WorldMapData Load(string path = DataPath, Logger? log = null)
    {
        log ??= Log.Current;
        if (!ContentRoot.TryRead(path, out var text, out var problem))
        {
            log.Error($"{path}: cannot read the world map's nodes ({problem}); the levels stand in the open sea");
            return new WorldMapData();
        }
        return Parse(text, path, log);
    }

    /// <summary>The nodes from the file's text; <paramref name="path"/> names it in the report of a problem.</summary>
    public static WorldMapData Parse(string text, string path, Logger? log = null)
    {
        log ??= Log.Current;
        var data = new WorldMapData();
        if (!JsonRecord.FromJsonOverwrite(text, data, path))
        {
            log.Error($"{path}: the world map's nodes cannot be read; the levels stand in the open sea");
            return new WorldMapData();
        }
        if (data.nodes.Count == 0) log.Error($"{path}: the world map has no nodes; the levels stand in the open sea");
        if (!(data.top > data.bottom))
        {
            log.Error($"{path}: the map's top {data.top} is not above its bottom {data.bottom}; using 8 and -8");
            (data.top, data.bottom) = (8, -8);
        }
        return data;
    }

    /// <summary>
    /// Where the nodes of <paramref name="levels"/> levels stand: the first drawn ones, then, for a
    /// table longer than the drawing, further nodes along the last stretch of the road, going on as
    /// it went (up and down by turns).
    /// </summary>
    public Vector2[] Place(int levels)
    {
        var at = new Vector2[levels];
        int drawn = Math.Min(levels, nodes.Count);
        for (int i = 0; i < drawn; i++) at[i] = nodes[i].At;
        Vector2 last = drawn > 0 ? at[drawn - 1] : new Vector2(0, -2);
        Vector2 before = drawn > 1 ? at[drawn - 2] : last - new Vector2(6.5f, -3.5f);
        Vector2 step = new(MathF.Max(last.X - before.X, 2f), 0);
        for (int i = drawn; i < levels; i++)
        {
            int k = i - drawn + 1;
            at[i] = new Vector2(last.X + step.X * k, k % 2 == 1 ? before.Y : last.Y);
        }
        return at;
    }
}
