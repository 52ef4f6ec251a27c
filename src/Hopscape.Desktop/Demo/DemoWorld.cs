using Hopscape.Engine;
using Hopscape.Game;
using Hopscape.Engine.Content;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Desktop.Demo;

/// <summary>The pieces the sprite demo scenes build their meadow from.</summary>
internal static class DemoWorld
{
    /// <summary>The main camera at 32 pixels per unit over the meadow's backdrop (sky, hills, drifting clouds), as in the levels.</summary>
    public static void CameraAndBackdrop(Scene scene, SpriteLibrary lib, float floorTop)
    {
        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0x3b, 0x86, 0xc6);
        camera.SetPixelsPerUnit(32);
        // Feet stand two art pixels under the floor tiles' top.
        LevelBackdrop.Build(scene, LevelBackdrop.Meadow, lib, floorTop);
    }

    public static GameObject Sprite(Scene scene, SpriteLibrary lib, string name, string sprite, Vector2 at, int layer, int order)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = lib.Get(sprite);
        r.SortingLayer = layer;
        r.OrderInLayer = order;
        return scene.Add(go);
    }

    /// <summary>A 16-pixel tile whose bottom-left corner is at the world point (x, y).</summary>
    public static void Tile(Scene scene, SpriteLibrary lib, string sprite, float x, float y, int layer, int order) =>
        Sprite(scene, lib, sprite, sprite, new Vector2(x + 0.5f, y + 0.5f), layer, order);
}
