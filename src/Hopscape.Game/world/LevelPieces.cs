using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// A coin placed in a level map that remembers being taken once the level is won. A simple stand-in
/// until the full coin of the collectibles arrives; it keeps the same item contract.
/// </summary>
public sealed class LevelCoin : Component, IItem, ITriggerHandler
{
    public int id;
    public StatusBlock status = StatusBlock.Normal;

    public void SetID(int id) => this.id = id;

    public void UpdateStatus(StatusBlock statusBlock) => Singleton<LoadMapMng>.singleton?.SetStatusItem(statusBlock, id);

    public void SetStatus(StatusBlock statusBlock)
    {
        status = statusBlock;
        if (status == StatusBlock.Showed) GameObject.SetActive(false);
    }

    public StatusBlock GetStatusBlock() => status;

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (status == StatusBlock.Showed || !other.CompareTag("Player")) return;
        status = StatusBlock.Showed;
        UpdateStatus(status);
        Singleton<GameManager>.singleton?.AddGem(1);
        SoundMng.instance?.PlayOneShot(AudioType.coin, 1);
        GameObject.SetActive(false);
    }

    public static GameObject Create()
    {
        var go = new GameObject("Coin") { Layer = LevelObjects.ZoneLayer };
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = 0.35f;
        circle.IsTrigger = true;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteLibrary.Shared.Get("items/coin/0");
        r.SortingLayerName = "Props";
        go.AddComponent<Animator>().Controller = AnimationLibrary.Shared.Get("coin");
        go.AddComponent<LevelCoin>();
        return go;
    }
}

/// <summary>
/// The flag at the end of a level: touching it wins the level, saves its items and, after a short
/// pause, moves on to the next level. Stands in for the exit house until that is built.
/// </summary>
public sealed class LevelEnd : Component, ITriggerHandler
{
    public float delay = 2.5f;
    [NotCopied] public bool reached;

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (reached || !other.CompareTag("Player")) return;
        reached = true;
        SoundMng.instance?.PlayOneShot(AudioType.finish, 1);
        StartRoutine(Finish());
    }

    private System.Collections.IEnumerator Finish()
    {
        yield return Wait.Seconds(delay);
        if (Singleton<LoadMapMng>.singleton is not { } loader) yield break;
        loader.SaveMapStatus();
        loader.LoadNextMap();
    }

    public static GameObject Create()
    {
        var go = new GameObject("LevelEnd") { Layer = LevelObjects.ZoneLayer };
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(1f, 3f);
        box.Offset = new Vector2(0, 1.5f);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteLibrary.Shared.Get("props/goal_flag");
        r.SortingLayerName = "Props";
        go.AddComponent<LevelEnd>();
        return go;
    }
}

/// <summary>Builds level templates from the table's Tiled maps: the map plus its <see cref="Map"/> root.</summary>
public static class LevelTemplates
{
    /// <summary>Registers "Map/Map#n" for every level of the table that names a map (already registered ones stay).</summary>
    public static void Register(Runtime rt, MapData table)
    {
        var loader = new TiledMapLoader(LevelObjects.Types(), rt.Logger);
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
        var placed = new List<(int Id, GameObject Go)>();
        Collect(root.Transform, placed);
        placed.Sort((a, b) => a.Id.CompareTo(b.Id));
        foreach (var (_, go) in placed)
        {
            if (go.Components.Any(c => c is IItem)) map.objects.Add(go);
            if (go.Components.Any(c => c is IResetObject)) map.lstReset.Add(go);
        }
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
