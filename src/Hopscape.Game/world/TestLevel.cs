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
        UI_Manager.Create(scene, player);
    }

    private static GameObject? LoadMap(Runtime rt, string path)
    {
        string template = "Map/" + path;
        if (!rt.Templates.Exists(template))
        {
            if (Path.IsPathRooted(path))
            {
                // A map from anywhere reads its tilesets next to itself, as Tiled does.
                string dir = Path.GetDirectoryName(path) ?? "";
                var loader = new TiledMapLoader(MapObjectKinds.Types(), rt.Logger, p => RegularFile.ReadAllBytes(Path.Combine(dir, p), TiledMapLoader.MaxFileBytes));
                loader.Register(rt, template, Path.GetFileName(path));
            }
            else new TiledMapLoader(MapObjectKinds.Types(), rt.Logger).Register(rt, template, path);
        }
        return rt.Templates.Get(template);
    }
}
