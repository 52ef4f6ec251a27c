using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The level objects of dying and going on: save points (a lantern that lights when the player
/// passes), hidden save markers with the point a paid continue resumes at, and spikes.
/// </summary>
public static class SavePoints
{
    /// <summary>A save point, placed by the foot of its post: the free continue comes back here once it is lit.</summary>
    public static GameObject SavePoint()
    {
        var go = LevelObjects.TriggerProp("SavePoint", Tags.SavePos, new Vector2(1f, 2f), new Vector2(0, 1f), "props/save_point/off");
        go.AddComponent<Animator>().Controller = AnimationLibrary.Shared.Get("save_point");
        return go;
    }

    /// <summary>A hidden save marker: a zone, drawn with a faint stone, whose "HiddenSave.savePos" names the resume point.</summary>
    public static GameObject HiddenSave()
    {
        var go = new GameObject("HiddenSave") { Tag = Tags.HiddenSavePoint, Layer = Layers.Zone };
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        go.AddComponent<ZoneSizer>();
        go.AddComponent<HiddenSave>();
        var stone = new GameObject("Stone");
        stone.Transform.SetParent(go.Transform, keepWorld: false);
        var r = stone.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteLibrary.Shared.Get("props/save_marker");
        r.SortingLayer = Sorting.Props;
        stone.AddComponent<SitOnZoneFloor>();
        return go;
    }

    /// <summary>Where a paid continue resumes: a point, feet on it, with nothing to see.</summary>
    public static GameObject ResumePoint() => new("ResumePoint");

    /// <summary>One tile of spikes, placed by its foot; its points hurt ("EnemyStatic").</summary>
    public static GameObject Spikes()
    {
        // The box is the points, not the base: grazing the edge of the tile is safe.
        return LevelObjects.TriggerProp("Spikes", Tags.EnemyStatic, new Vector2(0.8f, 0.3f), new Vector2(0, 0.2f), "props/spikes");
    }
}

/// <summary>Puts a zone's marker art on the bottom edge of the zone it belongs to.</summary>
public sealed class SitOnZoneFloor : Component
{
    protected override void Awake()
    {
        var info = Transform.Parent?.GameObject.GetComponent<Engine.Maps.MapObjectInfo>();
        if (info is null) return;
        Transform.LocalPosition = new Vector3(0, -info.Size.Y / 2, 0);
    }
}
