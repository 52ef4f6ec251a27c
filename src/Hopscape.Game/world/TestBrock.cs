/*
 * Builds a block whose body starts kinematic and turns dynamic at the player's touch; between the
 * stay and exit callbacks the player's transform is a child of the block's, so it moves along.
 */
using Hopscape.Engine;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// A block that hangs still until the player stands on it, then falls, carrying the player. The
/// player rides it only while touching it: a jump off leaves it behind.
/// </summary>
public sealed class TestBrock : Component, ICollisionHandler
{
    [NotMapProperty] public Rigidbody2D? rb;

    void ICollisionHandler.OnCollisionStay2D(Collision2D collision)
    {
        if (!collision.Collider.CompareTag(Tags.Player) || rb is null) return;
        var player = collision.Collider.GameObject.Transform;
        // Stay repeats while contact lasts, so both changes below run only when still needed;
        // keepWorld holds the player in place as its parent changes.
        if (player.Parent != Transform) player.SetParent(Transform, keepWorld: true);
        // Nothing here turns the body kinematic again, so the fall goes on after the player
        // leaves.
        if (rb.BodyType != BodyType2D.Dynamic) rb.BodyType = BodyType2D.Dynamic;
    }

    void ICollisionHandler.OnCollisionExit2D(Collision2D collision)
    {
        if (collision.Collider is null || !collision.Collider.CompareTag(Tags.Player)) return;
        var player = collision.Collider.GameObject.Transform;
        // Another block's stay may already have taken the player over; only the current parent
        // lets go.
        if (player.Parent == Transform) player.SetParent(null, keepWorld: true);
    }

    public static GameObject Create()
    {
        var go = new GameObject("FallingBlock") { Tag = Tags.Finish, Layer = Layers.Ground };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = BodyType2D.Kinematic;
        // Matters once the body is dynamic: a tilting block would turn its child, the player, too.
        rb.Constraints = BodyConstraints2D.FreezeRotation;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = Vector2.One;
        box.Friction = 0;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteLibrary.Shared.Get(Block.BlockSheet + "/plain");
        r.SortingLayer = Sorting.Props;
        go.AddComponent<TestBrock>().rb = rb;
        return go;
    }
}
