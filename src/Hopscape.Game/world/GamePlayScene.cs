using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The level scene: camera, game state, HUD, pools, sound and the player, then the level loader,
/// which builds the level stored under "MapIndex" from its template.
/// </summary>
public static class GamePlayScene
{
    public const string SceneName = LoadMapMng.SceneName;
    public static readonly Color DefaultSky = new(124, 196, 234);

    [ThreadStatic] private static MapData? table;

    /// <summary>The level table the scene plays; read from content on the first load (one per runtime thread).</summary>
    public static MapData? Table { get => table; set => table = value; }

    /// <summary>The level's own look, else the one of its environment; an unknown name is one warning.</summary>
    public static LevelBackdrop.Look LookOf(MapModel model)
    {
        if (model.look.Length == 0) return LevelBackdrop.ForEnvironment(model.environment);
        if (LevelBackdrop.Named(model.look) is { } look) return look;
        Log.Warn($"{MapData.TablePath}: level look '{model.look}' is not one of meadow, reef, glacier; using the one of its environment");
        return LevelBackdrop.ForEnvironment(model.environment);
    }

    public static void Register(Runtime rt) => rt.Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var rt = Runtime.Current;
        var levels = Table ??= MapData.Load(MapData.TablePath, rt.Logger);
        LevelTemplates.Register(rt, levels);
        int requested = rt.Prefs?.GetInt(LoadMapMng.MapIndexKey, 1) ?? 1;
        var model = levels.Level(requested) ?? levels.Level(1) ?? new MapModel();
        LevelSceneParts.PersistentManagers(scene, model.MusicTrack);

        var (cameraObj, camera, follow, shake) = LevelSceneParts.CameraRig(scene, MapData.ParseColour(model.background) ?? DefaultSky);
        LevelBackdrop.Build(scene, LookOf(model));
        var cover = new GameObject("HideCam");
        cover.Transform.SetParent(cameraObj.Transform, keepWorld: false);
        var coverShape = cover.AddComponent<ShapeRenderer>();
        coverShape.Colour = Color.Black;
        coverShape.Size = new Vector2(64, 40);
        coverShape.SortingLayer = Sorting.Foreground;
        coverShape.OrderInLayer = 1000;
        var main = cameraObj.AddComponent<MainCamera>();
        main.hideCam = cover;
        main.cam = cameraObj;
        main.camera = camera;
        main.followCamera = follow;
        main.Camera2DShake = shake;

        CameraSpot.Requested?.AddTo(cameraObj);

        LevelSceneParts.Managers(scene);

        var player = PlayerFactory.Create(Vector2.Zero);
        scene.Add(player.GameObject);
        follow.Target = player.Transform;
        UI_Manager.Create(scene, player);

        var loader = scene.Create("LoadMapMng").AddComponent<LoadMapMng>();
        loader.mapData = levels;
        loader.insMap = true;
    }
}
