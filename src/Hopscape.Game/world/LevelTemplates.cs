using Hopscape.Engine;
using Hopscape.Engine.Maps;

namespace Hopscape.Game;

/// <summary>Builds level templates from the table's Tiled maps: the map plus its <see cref="Map"/> root.</summary>
public static class LevelTemplates
{
    /// <summary>Registers "Map/Map#n" for every level of the table that names a map (already registered ones stay).</summary>
    public static void Register(Runtime rt, MapData table)
    {
        var loader = new TiledMapLoader(MapObjectKinds.Types(), rt.Logger);
        for (int i = 0; i < table.maps.Count; i++)
        {
            string path = table.maps[i].map;
            string template = LoadMapMng.TemplatePrefix + (i + 1);
            if (path.Length == 0 || rt.Templates.Exists(template)) continue;
            rt.Templates.RegisterFactory(template, () => Build(loader, path));
        }
    }

    /// <summary>
    /// The level tree of a map, with its items listed by Tiled object id (so a coin added later gets a
    /// new id and the saved ids of the others stay), its resettable objects and its start point.
    /// </summary>
    public static GameObject? Build(TiledMapLoader loader, string path)
    {
        var root = loader.Load(path);
        if (root is null) return null;
        var map = root.AddComponent<Map>();
        LevelBounds.AddTo(root);
        IceGlints.AddTo(root);
        var placed = new List<(int Id, GameObject Go)>();
        Collect(root.Transform, placed);
        placed.Sort((a, b) => a.Id.CompareTo(b.Id));
        foreach (var (_, go) in placed)
        {
            if (go.Components.Any(c => c is IItem)) map.objects.Add(go);
            if (go.Components.Any(c => c is IResetObject)) map.lstReset.Add(go);
        }
        var puzzles = root.AddComponent<PuzzInMapCtl>();
        foreach (var (_, go) in placed)
            if (go.GetComponent<PuzzlePiece>() is not null) puzzles.lstBlockPzz.Add(go);
        BlockLinks.Check(root, path);
        map.playerStartPos = Find(root.Transform, "PlayerStart");
        if (map.playerStartPos is null) Log.Warn($"{path}: the map has no PlayerStart object; the player starts where it stands");
        if (Find(root.Transform, "LevelEnd") is null) Log.Warn($"{path}: the map has no LevelEnd object; the level cannot be finished");
        return root;
    }

    private static void Collect(Transform t, List<(int, GameObject)> into)
    {
        foreach (var ch in t.Children)
        {
            if (ch.GameObject.GetComponent<MapObjectInfo>() is { } info) into.Add((info.Id, ch.GameObject));
            else Collect(ch, into);
        }
    }

    private static Transform? Find(Transform t, string type)
    {
        foreach (var ch in t.Children)
        {
            if (ch.GameObject.GetComponent<MapObjectInfo>() is { } info && info.Type == type) return ch;
            if (Find(ch, type) is { } deeper) return deeper;
        }
        return null;
    }
}
