using Hopscape.Engine;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// A cracked block that crumbles when the player lands on it or bumps it, lets the player fall
/// through, and comes back. Its animation ("trap_block") calls <see cref="SetActiverFalse"/> as it
/// crumbles and <see cref="SetActiverTrue"/> when it is back.
/// </summary>
public sealed class BlockTrapHide : Component, ICollisionHandler
{
    [NotCopied] public bool checkActiver;
    [NotMapProperty] public Animator? ani;
    [NotMapProperty] public BoxCollider2D[] boxColl = Array.Empty<BoxCollider2D>();

    void ICollisionHandler.OnCollisionEnter2D(Collision2D collision)
    {
        if (checkActiver || !collision.Collider.CompareTag(Tags.Player)) return;
        ani?.SetTrigger("activer");
        checkActiver = true;
    }

    public void SetActiverFalse()
    {
        foreach (var c in boxColl) c.Enabled = false;
    }

    public void SetActiverTrue()
    {
        foreach (var c in boxColl) c.Enabled = true;
        checkActiver = false;
    }

    public static GameObject Create()
    {
        var go = new GameObject("TrapBlock") { Tag = Tags.BlockNotBrock, Layer = Layers.Ground };
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = Vector2.One;
        box.Friction = 0;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteLibrary.Shared.Get("props/trap_block/idle");
        r.SortingLayer = Sorting.Props;
        var a = go.AddComponent<Animator>();
        a.Controller = AnimationLibrary.Shared.Get("trap_block");
        var t = go.AddComponent<BlockTrapHide>();
        t.ani = a;
        t.boxColl = new[] { box };
        return go;
    }
}
