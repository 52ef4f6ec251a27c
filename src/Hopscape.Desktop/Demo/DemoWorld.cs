using Hopscape.Engine;
using Hopscape.Game;
using Hopscape.Engine.Content;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Desktop.Demo;

/// <summary>The pieces the sprite demo scenes build their meadow from.</summary>
internal static class DemoWorld
{
    /// <summary>The main camera at 32 pixels per unit over the tiled sky and the hills on the horizon.</summary>
    public static void CameraAndBackdrop(Scene scene, SpriteLibrary lib, float floorTop)
    {
        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0x3b, 0x86, 0xc6);
        camera.SetPixelsPerUnit(32);

        var sky = Sprite(scene, lib, "Sky", "bg/sky", new Vector2(0, -5.625f), Sorting.Background, 0).GetComponent<SpriteRenderer>()!;
        sky.DrawMode = SpriteDrawMode.Tiled;
        sky.Size = new Vector2(21, lib.Get("bg/sky").WorldSize.Y);
        var hills = Sprite(scene, lib, "Hills", "bg/hills", new Vector2(0, floorTop + 1.55f), Sorting.Background, 2).GetComponent<SpriteRenderer>()!;
        hills.DrawMode = SpriteDrawMode.Tiled;
        hills.Size = new Vector2(24, lib.Get("bg/hills").WorldSize.Y);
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
