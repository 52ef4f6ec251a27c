using Hopscape.Engine;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The edges of a level map: an invisible wall beyond its left and right sides, reaching far above
/// the top, and a kill zone under its bottom. Whatever leaves the map ends up against a wall or in the
/// zone, so nothing falls forever. The player who falls in is hurt and dies (<see cref="Hurt"/>); any other
/// body that falls in is switched off, as pieces of a level end.
/// </summary>
public sealed class LevelBounds : Component, ITriggerHandler
{
    /// <summary>How far the walls reach above the map: more than any jump or wall climb rises.</summary>
    public const float WallAbove = 20f;
    /// <summary>The zone starts this far below the map, so a fall leaves the screen before it ends.</summary>
    public const float ZoneGap = 2f;
    /// <summary>Deep enough that no fall crosses it within one physics step.</summary>
    public const float ZoneDepth = 10f;
    public const float WallThickness = 1f;

    public Vector2 size;

    /// <summary>The walls and the kill zone around a map of <paramref name="mapSize"/> units whose bottom-left corner is at the root's origin.</summary>
    public static LevelBounds Add(GameObject mapRoot, Vector2 mapSize)
    {
        var go = new GameObject("LevelBounds") { Layer = Layers.Zone };
        go.Transform.SetParent(mapRoot.Transform, keepWorld: false);
        float bottom = -ZoneGap - ZoneDepth, top = mapSize.Y + WallAbove;
        var zone = go.AddComponent<BoxCollider2D>();
        zone.IsTrigger = true;
        zone.Size = new Vector2(mapSize.X + 2 * WallThickness, ZoneDepth);
        zone.Offset = new Vector2(mapSize.X / 2, -ZoneGap - ZoneDepth / 2);
        Wall(go, "Wall Left", new Vector2(-WallThickness / 2, (bottom + top) / 2), top - bottom);
        Wall(go, "Wall Right", new Vector2(mapSize.X + WallThickness / 2, (bottom + top) / 2), top - bottom);
        var bounds = go.AddComponent<LevelBounds>();
        bounds.size = mapSize;
        return bounds;
    }

    /// <summary>Bounds for a map loaded from Tiled (its size from <see cref="MapInfo"/>); null for a tree that is not a map.</summary>
    public static LevelBounds? AddTo(GameObject mapRoot)
        => mapRoot.GetComponent<MapInfo>() is { Width: > 0, Height: > 0 } info ? Add(mapRoot, new Vector2(info.Width, info.Height)) : null;

    private static void Wall(GameObject parent, string name, Vector2 centre, float height)
    {
        // Plain ground, not a wall to slide on: the edge of the world is not part of the level's design.
        var go = new GameObject(name) { Tag = Tags.Ground, Layer = Layers.Ground };
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        go.Transform.LocalPosition = new Vector3(centre, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(WallThickness, height);
    }

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.GetComponentInParent<Abstact_Player>() is { } player) { Hurt(player); return; }
        if (other.AttachedRigidbody is { BodyType: BodyType2D.Dynamic } rb) rb.GameObject.SetActive(false);
    }

    /// <summary>The kill zone's hurt: the plain hurt of spikes, so the fall ends in the death window.</summary>
    public void Hurt(Abstact_Player player)
    {
        if (player.isDie) return;
        if (player is Player walker) walker.PlayerHurt();
    }
}
