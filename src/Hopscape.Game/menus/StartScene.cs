using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The start scene, the hub between levels: the home panel with the coin balance and a tip, the
/// settings, the world map and the character window. It is also the "Home" the opening step and
/// the level's Home button go to; the game has one start scene under one name.
/// </summary>
public static class StartScene
{
    public const string SceneName = "StartScene";
    public const string TipsPath = "tables/tips.txt";
    public static readonly Color Sky = new(0x62, 0xaa, 0xdd);

    public static void Register(Runtime rt) => rt.Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        LevelSceneParts.PersistentManagers(scene, "title");
        GamePlayScene.Table ??= MapData.Load(MapData.TablePath, Runtime.Current.Logger);
        var camObj = scene.Create("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        var camera = camObj.AddComponent<Camera>();
        camera.SetPixelsPerUnit(32);
        camera.BackgroundColor = Sky;
        // The meadow's sky and hills behind the home panel, its horizon low so the buttons sit on sky.
        LevelBackdrop.Build(scene, LevelBackdrop.Meadow, ground: -4f);

        var canvasGo = scene.Create("StartUI");
        canvasGo.AddComponent<Canvas>().SortOrder = 10;
        var ui = canvasGo.AddComponent<UIManagerStartScene>();
        ui.tipAsset = TextAsset.Load(TipsPath);
        UIManagerStartScene.Layout(ui, scene, camObj, canvasGo.Transform);
    }
}
