using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>The templates of the short-lived effects the pools hand out, and a typed pool that serves them.</summary>
public static class PooledEffects
{
    public static GameObject JumpDust() => Effect("JumpDust", "dust", 0.45f, Color.White, 1f);
    public static GameObject CoinSparkle() => Effect("CoinSparkle", "dust", 0.45f, new Color(255, 226, 122), 1f);
    public static GameObject BlockBreak() => Effect("BlockBreak", "dust", 0.45f, new Color(184, 134, 90), 1.6f);
    /// <summary>The death puff, timed by its own <see cref="EnemyDeath"/>.</summary>
    public static GameObject DeathPuff()
    {
        var go = EffectBody("DeathPuff", "dust", new Color(247, 244, 255), 2f);
        go.AddComponent<EnemyDeath>().timeActiverFalse = 0.45f;
        return go;
    }
    public static GameObject Explosion() => Effect("Explosion", "dust", 0.45f, new Color(255, 179, 71), 1.5f);

    /// <summary>A first fireball: a glowing ball that flies straight until its time is up.</summary>
    public static GameObject FireBullet()
    {
        var go = new GameObject("FireBullet");
        var r = go.AddComponent<ShapeRenderer>();
        r.Shape = ShapeRenderer.ShapeKind.Ellipse;
        r.Size = new Vector2(0.4f, 0.4f);
        r.Colour = new Color(255, 140, 60);
        r.SortingLayer = Sorting.Player;
        go.AddComponent<StraightFlight>();
        return go;
    }

    public static GameObject Afterimage()
    {
        var go = new GameObject("Afterimage");
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingLayer = Sorting.Player;
        r.OrderInLayer = -2;
        r.Colour = new Color(143, 227, 196, 150);
        go.AddComponent<FadeAndHide>().seconds = 0.25f;
        return go;
    }

    private static GameObject Effect(string name, string controller, float seconds, Color tint, float scale)
    {
        var go = EffectBody(name, controller, tint, scale);
        go.AddComponent<HideAfter>().seconds = seconds;
        return go;
    }

    private static GameObject EffectBody(string name, string controller, Color tint, float scale)
    {
        var go = new GameObject(name);
        go.Transform.LocalScale = new Vector2(scale, scale);
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingLayer = Sorting.Player;
        r.OrderInLayer = 1;
        r.Colour = tint;
        var a = go.AddComponent<Animator>();
        a.Controller = AnimationLibrary.Shared.Get(controller);
        return go;
    }

    /// <summary>The fixed pool with the kinds the game has so far; it outlives scene loads.</summary>
    public static ObjectPool CreateFixedPool(Scene scene)
    {
        var go = new GameObject("ObjectPool");
        var pool = go.AddComponent<ObjectPool>();
        pool.numberOfEnemyDeath = 6;
        pool.enemyDeath_Obj = DeathPuff();
        pool.numberOfBullet = 6;
        pool.redBullet = FireBullet();
        pool.numberOfExplosion = 6;
        pool.explosion = Explosion();
        scene.Add(go);
        return pool;
    }

    /// <summary>A typed pool with the kinds the game has so far.</summary>
    public static ObjectPoolNew CreatePool(Scene scene)
    {
        var go = new GameObject("ObjectPoolNew");
        var pool = go.AddComponent<ObjectPoolNew>();
        pool.poolInputs.Add(new PoolInput { type = TypeObject.jumpFx, predab = JumpDust(), quantity = 6 });
        pool.poolInputs.Add(new PoolInput { type = TypeObject.ghoshNinja, predab = Afterimage(), quantity = 8 });
        pool.poolInputs.Add(new PoolInput { type = TypeObject.gemfx, predab = CoinSparkle(), quantity = 6 });
        pool.poolInputs.Add(new PoolInput { type = TypeObject.brockFx, predab = BlockFX.Create(), quantity = 4 });
        scene.Add(go);
        return pool;
    }
}
