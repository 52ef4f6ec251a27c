using System.Collections;
using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// A block that spits a flame upward a moment after the player touches it. The flame hurts the
/// player (and kills enemies) like any static danger; after <see cref="timeFire"/> it goes out and
/// the block is ready again.
/// </summary>
public sealed class BlockFireTrap : Component, ITriggerHandler
{
    [NotMapProperty] public GameObject? fire;
    [NotCopied] public bool checkFire;
    public float timeWait = 0.5f;
    public float timeFire = 1.5f;
    [NotMapProperty] public Animator? ani;

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (checkFire || !other.CompareTag(Tags.Player)) return;
        ani?.SetTrigger("hit");
        StartRoutine(Fire(), nameof(Fire));
        checkFire = true;
    }

    private IEnumerator Fire()
    {
        yield return Wait.Seconds(timeWait);
        fire?.SetActive(true);
        yield return Wait.Seconds(timeFire);
        fire?.SetActive(false);
        checkFire = false;
        ani?.SetTrigger("idle");
    }

    public static GameObject Create()
    {
        var go = new GameObject("FireTrap") { Tag = Tags.BlockNotBrock, Layer = Layers.Ground };
        var solid = go.AddComponent<BoxCollider2D>();
        solid.Size = Vector2.One;
        solid.Friction = 0;
        // A little larger than the block, so standing on it or walking into it is felt.
        var near = go.AddComponent<BoxCollider2D>();
        near.IsTrigger = true;
        near.Size = new Vector2(1.1f, 1.1f);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteLibrary.Shared.Get(Block.BlockSheet + "/plain");
        r.SortingLayer = Sorting.Props;
        var a = go.AddComponent<Animator>();
        a.Controller = AnimationLibrary.Shared.Get("fire_trap");

        var flame = new GameObject("Flame") { Tag = Tags.EnemyStatic, Layer = Layers.Zone };
        flame.Transform.SetParent(go.Transform, keepWorld: false);
        flame.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var hot = flame.AddComponent<BoxCollider2D>();
        hot.IsTrigger = true;
        hot.Size = new Vector2(0.5f, 0.9f);
        hot.Offset = new Vector2(0, 0.45f);
        var fr = flame.AddComponent<SpriteRenderer>();
        fr.Sprite = SpriteLibrary.Shared.Get("props/flame/0");
        fr.SortingLayer = Sorting.Props;
        fr.OrderInLayer = 1;
        flame.AddComponent<Animator>().Controller = AnimationLibrary.Shared.Get("flame");
        flame.SetActive(false);

        var t = go.AddComponent<BlockFireTrap>();
        t.fire = flame;
        t.ani = a;
        return go;
    }
}
