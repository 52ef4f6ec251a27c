using Hopscape.Engine;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.Storage;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The movement test course: one map with every move of the player (ledge, wall shaft, rock slide,
/// low tunnel, ice, water, vines), the player, the camera, the pools, sound and the game state.
/// </summary>
public static class TestLevel
{
    public const string SceneName = "TestLevel";
    public const string DefaultMap = "maps/moves.tmj";
    public const string CourseLabel = "COURSE";

    // Per thread, as the engine's runtime is: runs side by side in one process (the tests) each play their own map.
    [ThreadStatic] private static string? mapPath;
    [ThreadStatic] private static Vector2? resumeAt;

    /// <summary>The map to play: a content path, or any file path given on the command line.</summary>
    public static string MapPath { get => mapPath ?? DefaultMap; set => mapPath = value; }

    /// <summary>Where the player goes in the next build instead of the start (a map reloaded from disk).</summary>
    public static Vector2? ResumeAt { get => resumeAt; set => resumeAt = value; }

    public static void Register(Runtime rt) => rt.Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var rt = Runtime.Current;
        LevelSceneParts.PersistentManagers(scene, "level");
        var (cameraObj, _, follow, _) = LevelSceneParts.CameraRig(scene, GamePlayScene.DefaultSky);
        LevelBackdrop.Build(scene, LevelBackdrop.Meadow);
        CameraSpot.Requested?.AddTo(cameraObj);
        LevelSceneParts.Managers(scene);

        var map = LoadMap(rt, MapPath);
        Vector2 start = new(3, 7);
        var resume = ResumeAt;
        ResumeAt = null;
        if (map is not null)
        {
            var level = EngineObject.Instantiate(map);
            LevelBounds.AddTo(level);
            IceGlints.AddTo(level);
            var startMarker = level.Transform.Find("PlayerStart");
            if (startMarker is not null) start = startMarker.Position2D;
            var info = level.GetComponent<MapInfo>();
            if (info is not null)
            {
                follow.Bounds = new RectangleF(0, 0, info.Width, info.Height);
                // The player stays where it was while that place is still in the map.
                if (resume is { } r && r.X >= 0 && r.X <= info.Width && r.Y >= 0 && r.Y <= info.Height) start = r;
            }
        }
        var player = PlayerFactory.Create(start);
        scene.Add(player.GameObject);
        follow.Target = player.Transform;
        if (Path.IsPathRooted(MapPath))
            MapFileReload.AddTo(scene, MapPath, "Map/" + MapPath, p => BlockLinks.Load(DiskLoader(rt), p)).Player = player.Transform;
        // The course is no level of the table: its own name, and all the time in the world.
        UI_Manager.Create(scene, player).courseName = CourseLabel;
    }

    private static GameObject? LoadMap(Runtime rt, string path)
    {
        string template = "Map/" + path;
        if (!rt.Templates.Exists(template))
        {
            var loader = Path.IsPathRooted(path) ? DiskLoader(rt) : new TiledMapLoader(MapObjectKinds.Types(), rt.Logger);
            rt.Templates.RegisterFactory(template, () => BlockLinks.Load(loader, path));
        }
        return rt.Templates.Get(template);
    }

    // A map from anywhere reads its tilesets from disk by their paths from the map, as Tiled does.
    private static TiledMapLoader DiskLoader(Runtime rt) =>
        new(MapObjectKinds.Types(), rt.Logger, p => RegularFile.ReadAllBytes(p, TiledMapLoader.MaxFileBytes));
}
