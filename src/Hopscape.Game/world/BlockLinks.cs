using Hopscape.Engine;
using Hopscape.Engine.Maps;

namespace Hopscape.Game;

/// <summary>
/// Checks a built level's blocks and links the objects they name by Tiled id. A bad value is one
/// line naming the map, the object and the problem; the block then plays with a safe value.
/// </summary>
public static class BlockLinks
{
    public static void Check(GameObject root, string path)
    {
        var byId = new Dictionary<int, GameObject>();
        var blocks = new List<(int Id, Block B)>();
        Gather(root.Transform, byId, blocks);
        foreach (var (id, b) in blocks)
        {
            string what = $"{path}: object {id} ({b.GameObject.Name})";
            if (b.amount < 0)
            {
                Log.Warn($"{what}: amount {b.amount} is below 0; the block gives no coins");
                b.amount = 0;
            }
            if (b.haveSomethinsHide && b.obj is null && !b.containManyGems)
                Log.Warn($"{what}: hides nothing (obj is not set); it bumps like a plain block");
            if (b.itemIds.Trim().Length == 0) continue;
            foreach (var part in b.itemIds.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                if (!int.TryParse(part, out int refId)) { Log.Warn($"{what}: itemIds entry '{part}' is not an object id; skipped"); continue; }
                if (!byId.TryGetValue(refId, out var item)) { Log.Warn($"{what}: itemIds names object {refId}, which is not in the map; skipped"); continue; }
                b.items.Add(item);
            }
        }
    }

    private static void Gather(Transform t, Dictionary<int, GameObject> byId, List<(int, Block)> blocks)
    {
        foreach (var ch in t.Children)
        {
            if (ch.GameObject.GetComponent<MapObjectInfo>() is { } info)
            {
                byId.TryAdd(info.Id, ch.GameObject);
                if (ch.GameObject.GetComponent<Block>() is { } b) blocks.Add((info.Id, b));
            }
            else Gather(ch, byId, blocks);
        }
    }
}
