using Hopscape.Engine;
using Hopscape.Engine.Content;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>The level table: level n is entry n - 1. Read from content/tables/levels.json.</summary>
public sealed class MapData
{
    public const string TablePath = "tables/levels.json";

    public List<MapModel> maps = new();

    /// <summary>The entry of level n, or null when the table has none.</summary>
    public MapModel? Level(int n) => n >= 1 && n <= maps.Count ? maps[n - 1] : null;

    /// <summary>
    /// Reads the table. A missing or malformed file is reported in one line and gives a table with
    /// one plain meadow level, so the game still starts.
    /// </summary>
    public static MapData Load(string path = TablePath, Logger? log = null)
    {
        log ??= Log.Current;
        if (!ContentRoot.TryRead(path, out var text, out var problem))
        {
            log.Error($"{path}: cannot read the level table ({problem}); playing one default level");
            return Fallback();
        }
        return Parse(text, path, log);
    }

    /// <summary>The table from its text; <paramref name="path"/> names it in the report of a problem.</summary>
    public static MapData Parse(string text, string path, Logger? log = null)
    {
        log ??= Log.Current;
        var data = new MapData();
        if (!JsonRecord.FromJsonOverwrite(text, data, path))
        {
            log.Error($"{path}: the level table cannot be read; playing one default level");
            return Fallback();
        }
        if (data.maps.Count == 0)
        {
            log.Error($"{path}: the level table has no levels; playing one default level");
            return Fallback();
        }
        for (int i = 0; i < data.maps.Count; i++)
        {
            var m = data.maps[i];
            if (string.IsNullOrWhiteSpace(m.map)) log.Warn($"{path}: level {i + 1} names no map file; it plays level 1's map");
            if (!Enum.IsDefined(m.environment)) { log.Warn($"{path}: level {i + 1}: environment {(int)m.environment} is not normal, water or ice; using normal"); m.environment = Environment.normal; }
            if (m.background.Length > 0 && ParseColour(m.background) is null) log.Warn($"{path}: level {i + 1}: background '{m.background}' is not a colour #RRGGBB; using the sky colour");
        }
        return data;
    }

    private static MapData Fallback() => new() { maps = { new MapModel { map = "maps/level1.tmj" } } };

    public static Color? ParseColour(string s)
    {
        if (s.Length != 7 || s[0] != '#' || !uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out uint n)) return null;
        return new Color((int)(n >> 16) & 255, (int)(n >> 8) & 255, (int)n & 255);
    }
}
