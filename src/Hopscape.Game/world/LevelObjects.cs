using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>The simple objects of the level maps: the start point, the zones, vines and rope anchors.</summary>
public static class LevelObjects
{
    public static GameObject PlayerStart() => new("PlayerStart");
    /// <summary>Water: a translucent body in front of what is in it, and a moving crest along its top.</summary>
    public static GameObject WaterZone()
    {
        var go = Zone("WaterZone", Environment.water, new Color(50, 120, 200, 96));
        go.AddComponent<WaterSurface>();
        return go;
    }

    public static GameObject IceZone() => Zone("IceZone", Environment.ice, new Color(200, 240, 255, 0));

    public static GameObject CameraModeTrigger() => TriggerZone<ChangeCameraMode>("CameraMode");

    /// <summary>A trigger rectangle sized by the map, with the one component that acts on what enters it.</summary>
    /// <summary>A drawn level prop the player passes through: its trigger box (from the prop's foot) and its sprite.</summary>
    internal static GameObject TriggerProp(string name, string tag, Vector2 size, Vector2 offset, string sprite)
    {
        var go = new GameObject(name) { Tag = tag, Layer = Layers.Zone };
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = size;
        box.Offset = offset;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteLibrary.Shared.Get(sprite);
        r.SortingLayer = Sorting.Props;
        return go;
    }

    private static GameObject TriggerZone<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name) { Layer = Layers.Zone };
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        go.AddComponent<T>();
        go.AddComponent<ZoneSizer>();
        return go;
    }

    private static GameObject Zone(string name, Environment env, Color tint)
    {
        var go = new GameObject(name) { Layer = Layers.Zone };
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        go.AddComponent<EnvironmentZone>().environment = env;
        if (tint.A > 0)
        {
            var r = go.AddComponent<ShapeRenderer>();
            r.Colour = tint;
            r.SortingLayer = Sorting.Foreground;
        }
        go.AddComponent<ZoneSizer>();
        return go;
    }

    /// <summary>A ring the player catches in passing and swings from until it jumps off.</summary>
    public static GameObject RopeAnchor()
    {
        var go = new GameObject("RopeAnchor") { Layer = Layers.Zone };
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = 0.6f;
        c.IsTrigger = true;
        go.AddComponent<NoteSwing>();
        var ring = go.AddComponent<SpriteRenderer>();
        ring.Sprite = Engine.Content.SpriteLibrary.Shared.Get("props/rope_anchor");
        ring.SortingLayer = Sorting.Props;
        return go;
    }

    public static GameObject Vines()
    {
        var go = new GameObject("VineZone") { Tag = Tags.Vines, Layer = Layers.Zone };
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        // Leaves tiled over the whole climbable area, behind the player.
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Engine.Content.SpriteLibrary.Shared.Get("props/vine");
        r.DrawMode = SpriteDrawMode.Tiled;
        r.SortingLayer = Sorting.Props;
        go.AddComponent<ZoneSizer>();
        return go;
    }

    /// <summary>A point an enemy's path goes through; enemies name it by reference.</summary>
    public static GameObject Waypoint() => new("Waypoint");

    /// <summary>A volume that silently switches off enemies falling or walking into it.</summary>
    public static GameObject EnemyKillZone() => TriggerZone<SetActiverFalseEnemy>("EnemyKillZone");

    /// <summary>A one-shot trigger that releases the enemies it names when the player first enters it.</summary>
    public static GameObject EnemySpawn() => TriggerZone<SetActiver_Truenemy>("EnemySpawn");
}
