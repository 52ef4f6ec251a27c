using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Game.Tests.world;

/// <summary>A remembered item for the loader tests: a block is used by Moved, a coin taken by Showed.</summary>
public sealed class ProbeItem : Component, IItem
{
    public int id = -1;
    public StatusBlock status;
    public List<StatusBlock> applied = new();

    public void SetID(int id) => this.id = id;
    public void UpdateStatus(StatusBlock statusBlock) => Singleton<LoadMapMng>.singleton.SetStatusItem(statusBlock, id);
    public void SetStatus(StatusBlock statusBlock) { status = statusBlock; applied.Add(statusBlock); }
    public StatusBlock GetStatusBlock() => status;

    public void Use(StatusBlock to)
    {
        status = to;
        UpdateStatus(to);
    }
}

public sealed class ProbeReset : Component, IResetObject
{
    // Per thread: test classes run side by side, each on its own thread with its own runtime.
    [ThreadStatic] private static List<string>? order;
    public static List<string> Order => order ??= new();
    public void ResetObject() => Order.Add(GameObject.Name);
}

/// <summary>
/// A level scene with hand-made level templates: level n has the given number of probe items
/// (0 leaves its template out) and a start point at (4 + n, 6). The table has one entry per level.
/// </summary>
public sealed class LevelRig : IDisposable
{
    public readonly TestHost T = new();
    public readonly MapData Table = new();

    public LevelRig(params int[] itemsPerLevel)
    {
        var rt = T.Runtime;
        for (int i = 0; i < itemsPerLevel.Length; i++)
        {
            int n = i + 1;
            Table.maps.Add(new MapModel { environment = n == 2 ? Environment.water : Environment.normal });
            if (itemsPerLevel[i] > 0) rt.Templates.Register(LoadMapMng.TemplatePrefix + n, Template(n, itemsPerLevel[i]));
        }
        rt.Scenes.Register(LoadMapMng.SceneName, scene =>
        {
            Runtime.Current.UsePhysics();
            scene.Create("HUD").AddComponent<UI_Manager>();
            scene.Add(PlayerFactory.Create(new Vector2(-20, 40)).GameObject);
            var loader = scene.Create("LoadMapMng").AddComponent<LoadMapMng>();
            loader.mapData = Table;
            loader.insMap = true;
        });
    }

    public static GameObject Template(int n, int items)
    {
        var root = new GameObject($"Level {n}");
        var map = root.AddComponent<Map>();
        for (int i = 0; i < items; i++)
        {
            var item = new GameObject($"Item {i}");
            item.Transform.SetParent(root.Transform, keepWorld: false);
            item.AddComponent<ProbeItem>();
            map.objects.Add(item);
        }
        var start = new GameObject("Start");
        start.Transform.SetParent(root.Transform, keepWorld: false);
        start.Transform.LocalPosition = new Vector3(4 + n, 6, 0);
        map.playerStartPos = start.Transform;
        return root;
    }

    /// <summary>Stores the level number (null: leaves "MapIndex" as it is) and loads the level scene.</summary>
    public LoadMapMng Play(int? level)
    {
        if (level is int n) Prefs.SetInt(LoadMapMng.MapIndexKey, n);
        T.Runtime.Scenes.Load(LoadMapMng.SceneName);
        T.Frames(3);
        return Loader;
    }

    public LoadMapMng Loader => Singleton<LoadMapMng>.singleton;
    public ProbeItem Item(int i) => Loader.map!.objects[i].GetComponent<ProbeItem>()!;
    public string Saved => Prefs.GetString(LoadMapMng.MapStatusKey);

    public void Dispose() => T.Dispose();
}
