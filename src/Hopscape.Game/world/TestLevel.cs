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

    /// <summary>The map to play: a content path, or any file path given on the command line.</summary>
    public static string MapPath { get; set; } = DefaultMap;

    public static void Register(Runtime rt) => rt.Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var rt = Runtime.Current;
        LevelSceneParts.PersistentManagers(scene, "level");
        var (_, _, follow, _) = LevelSceneParts.CameraRig(scene, GamePlayScene.DefaultSky);
        LevelSceneParts.Managers(scene);

        var map = LoadMap(rt, MapPath);
        Vector2 start = new(3, 7);
        if (map is not null)
        {
            var level = EngineObject.Instantiate(map);
            LevelBounds.AddTo(level);
            var startMarker = level.Transform.Find("PlayerStart");
            if (startMarker is not null) start = startMarker.Position2D;
            var info = level.GetComponent<MapInfo>();
            if (info is not null) follow.Bounds = new RectangleF(0, 0, info.Width, info.Height);
        }
        var player = PlayerFactory.Create(start);
        scene.Add(player.GameObject);
        follow.Target = player.Transform;
        // The course is no level of the table: its own name, and all the time in the world.
        UI_Manager.Create(scene, player).courseName = CourseLabel;
    }

    private static GameObject? LoadMap(Runtime rt, string path)
    {
        string template = "Map/" + path;
        if (!rt.Templates.Exists(template))
        {
            if (Path.IsPathRooted(path))
            {
                // A map from anywhere reads its tilesets from disk by their paths from the map, as Tiled does.
                new TiledMapLoader(MapObjectKinds.Types(), rt.Logger, p => RegularFile.ReadAllBytes(p, TiledMapLoader.MaxFileBytes)).Register(rt, template, path);
            }
            else new TiledMapLoader(MapObjectKinds.Types(), rt.Logger).Register(rt, template, path);
        }
        return rt.Templates.Get(template);
    }
}
