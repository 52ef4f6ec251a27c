using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The object trees of the blocks a map places. Each is one <see cref="Block"/> with other
/// defaults; every default can be changed per object in Tiled (content/maps/README.md).
/// </summary>
public static class BlockKinds
{
    /// <summary>A plain stone block: bumps once, holds nothing.</summary>
    public static GameObject Plain() => Make("Block", "plain", "plain", Tags.BlockNotBrock);

    /// <summary>Gives one coin per hit until it is empty, then turns used on the next hit.</summary>
    public static GameObject CoinBlock()
    {
        var go = Make("CoinBlock", "mystery", "used", Tags.BlockNotBrock);
        var b = go.GetComponent<Block>()!;
        b.containManyGems = true;
        b.amount = 5;
        var pop = CoinPop.Create();
        pop.Transform.SetParent(go.Transform, keepWorld: false);
        b.obj = pop;
        return go;
    }

    /// <summary>Lets out the object its <c>obj</c> names (a heart, a coin burst...) on the first hit.</summary>
    public static GameObject ItemBlock()
    {
        var go = Make("ItemBlock", "mystery", "used", Tags.BlockNotBrock);
        go.GetComponent<Block>()!.haveSomethinsHide = true;
        return go;
    }

    /// <summary>Reveals the objects of <c>itemIds</c> one by one while the camera looks at <c>targetPos</c>.</summary>
    public static GameObject RevealBlock()
    {
        var go = Make("RevealBlock", "mystery", "used", Tags.BlockNotBrock);
        go.GetComponent<Block>()!.styleBrock = StyleBrock.ShowItem;
        return go;
    }

    /// <summary>A clay brick that breaks into pieces when bumped.</summary>
    public static GameObject Brick()
    {
        var go = Make("Brick", "brick", "brick", Tags.BlockCanBroke);
        go.GetComponent<Block>()!.hideAfterColl = true;
        return go;
    }

    /// <summary>Not drawn and passable until a head hit from below makes it solid; may hide something.</summary>
    public static GameObject InvisibleBlock()
    {
        var go = Make("InvisibleBlock", "mystery", "used", Tags.BlockNotBrock);
        go.GetComponent<Block>()!.isInvisible = true;
        return go;
    }

    private static GameObject Make(string name, string idle, string used, string tag)
    {
        var go = new GameObject(name) { Tag = tag, Layer = Layers.Ground };
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = Vector2.One;
        box.Friction = 0;
        var look = new GameObject("Look");
        look.Transform.SetParent(go.Transform, keepWorld: false);
        var r = look.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteLibrary.Shared.Get(Block.BlockSheet + "/" + idle);
        r.SortingLayer = Sorting.Props;
        var probe = new GameObject("EnemyTest");
        probe.Transform.SetParent(go.Transform, keepWorld: false);
        probe.Transform.LocalPosition = new Vector3(0, 0.7f, 0);

        var b = go.AddComponent<Block>();
        b.sprite = r;
        b.img = SpriteLibrary.Shared.Get(Block.BlockSheet + "/" + used);
        b.look = look.Transform;
        b.collider = new[] { box };
        b.posDetected = probe.Transform;
        return go;
    }
}
