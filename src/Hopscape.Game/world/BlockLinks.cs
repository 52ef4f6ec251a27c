using Hopscape.Engine;
using Hopscape.Engine.Maps;

namespace Hopscape.Game;

/// <summary>
/// Checks a built level's blocks, switches and unlock zones and links the objects they name by Tiled id. A bad value is one
/// line naming the map, the object and the problem; the block then plays with a safe value.
/// </summary>
public static class BlockLinks
{
    /// <summary>A map as the loader builds it, with its blocks checked and linked (the course's maps; levels link in their build).</summary>
    public static GameObject? Load(TiledMapLoader loader, string path)
    {
        var root = loader.Load(path);
        if (root is not null) Check(root, path);
        return root;
    }

    public static void Check(GameObject root, string path)
    {
        var byId = new Dictionary<int, GameObject>();
        var placed = new List<(int Id, GameObject Go)>();
        Gather(root.Transform, byId, placed);
        foreach (var (id, go) in placed)
        {
            string what = $"{path}: object {id} ({go.Name})";
            if (go.GetComponent<Key>() is { } key)
            {
                Link(what, "objectIds", key.objectIds, byId, key.hideObjects);
                if (key.hideObjects.Count == 0 && !key.insObject) Log.Warn($"{what}: the switch points at no object (objectIds is empty); it does nothing");
                if (key.insObject && key.objectTemplate is null) Log.Warn($"{what}: insObject is set but objectTemplate is not; the switch places nothing");
            }
            if (go.GetComponent<BrockUnlock>() is { } unlock)
            {
                Link(what, "objectIds", unlock.objectIds, byId, unlock.hideObjects);
                if (unlock.hideObjects.Count == 0) Log.Warn($"{what}: the zone points at no object (objectIds is empty); it does nothing");
            }
            if (go.GetComponent<Block>() is not { } b) continue;
            if (b.amount < 0)
            {
                Log.Warn($"{what}: amount {b.amount} is below 0; the block gives no coins");
                b.amount = 0;
            }
            if (b.haveSomethinsHide && b.obj is null && !b.containManyGems)
                Log.Warn($"{what}: hides nothing (obj is not set); it bumps like a plain block");
            Link(what, "itemIds", b.itemIds, byId, b.items);
        }
    }

    /// <summary>Adds the objects a comma-separated id list names; an entry that is no object of the map is one line and skipped.</summary>
    private static void Link(string what, string property, string ids, Dictionary<int, GameObject> byId, List<GameObject> into)
    {
        foreach (var part in ids.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(part, out int refId)) { Log.Warn($"{what}: {property} entry '{part}' is not an object id; skipped"); continue; }
            if (!byId.TryGetValue(refId, out var item)) { Log.Warn($"{what}: {property} names object {refId}, which is not in the map; skipped"); continue; }
            into.Add(item);
        }
    }

    private static void Gather(Transform t, Dictionary<int, GameObject> byId, List<(int, GameObject)> placed)
    {
        foreach (var ch in t.Children)
        {
            if (ch.GameObject.GetComponent<MapObjectInfo>() is { } info)
            {
                byId.TryAdd(info.Id, ch.GameObject);
                placed.Add((info.Id, ch.GameObject));
            }
            else Gather(ch, byId, placed);
        }
    }
}
