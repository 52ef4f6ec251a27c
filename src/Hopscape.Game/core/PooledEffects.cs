/*
 * Builds template objects in code, component by component, and hands them to two pools that copy
 * them. The private helpers give the shared parts: EffectBody a tinted, scaled animated sprite,
 * Effect the same with a timer, Animated a sprite and animator for an object that already exists.
 * The projectiles add a body, a collider and their own behaviour. CreateFixedPool and CreatePool
 * configure a pool completely before adding it to the scene, because the pools make their copies
 * in Start. Only the pool object is added to the scene here, not the templates.
 */
using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>The templates of the short-lived effects the pools hand out, and a typed pool that serves them.</summary>
public static class PooledEffects
{
    /// <summary>
    /// This effect, the next two and Explosion share the "dust" controller and 0.45 seconds; name,
    /// tint and scale tell them apart.
    /// </summary>
    public static GameObject JumpDust() => Effect("JumpDust", "dust", 0.45f, Color.White, 1f);
    public static GameObject CoinSparkle() => Effect("CoinSparkle", "dust", 0.45f, new Color(255, 226, 122), 1f);
    public static GameObject BlockBreak() => Effect("BlockBreak", "dust", 0.45f, new Color(184, 134, 90), 1.6f);
    /// <summary>The death puff, timed by its own <see cref="EnemyDeath"/>.</summary>
    public static GameObject DeathPuff()
    {
        // Starts from EffectBody rather than Effect, so that no HideAfter runs beside the
        // EnemyDeath timer.
        var go = EffectBody("DeathPuff", "death_puff", Color.White, 2f);
        go.AddComponent<EnemyDeath>().timeActiverFalse = 0.45f;
        return go;
    }
    public static GameObject Explosion() => Effect("Explosion", "dust", 0.45f, new Color(255, 179, 71), 1.5f);

    /// <summary>The fire shot: a flame ball on a light body that hops along the ground.</summary>
    public static GameObject FireBullet()
    {
        var go = new GameObject("FireBullet") { Tag = Tags.RedBullet, Layer = Layers.PlayerShot };
        Animated(go, "fx/fireball/0", "fireball");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.GravityScale = 2.5f;
        // Without rotation the ground probe below stays under the ball instead of swinging round
        // with it.
        rb.Constraints = BodyConstraints2D.FreezeRotation;
        // Keeps a small, fast body from passing through thin ground between two physics steps.
        rb.ContinuousCollision = true;
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = 0.2f;
        // Contact with the ground then does not slow the shot.
        c.Friction = 0;
        var shot = go.AddComponent<RedBullet>();
        shot.rb = rb;
        shot.Speed = 10f;
        shot.force = 6f;
        shot.radius = 0.08f;
        // A bit mask of layers 8, 10 and 12: 256 + 1024 + 4096 = 5376. A new kind of solid ground
        // needs its bit here too.
        shot.whatIsGround = (1 << Layers.Ground) | (1 << Layers.Wall) | (1 << Layers.RockSlide);
        var probe = new GameObject("GroundPos");
        probe.Transform.SetParent(go.Transform, keepWorld: false);
        // Just under the ball: the collider ends at -0.2, the probe sits 0.02 lower. Change it
        // together with the collider's radius.
        probe.Transform.LocalPosition = new Vector3(0, -0.22f, 0);
        shot.groundPos = probe.Transform;
        return go;
    }

    /// <summary>The player's bubble: a trigger that drifts on a kinematic body and pops by its animation.</summary>
    public static GameObject Bubble()
    {
        // On the zones' layer: it must meet the player (the springboard) as well as enemies.
        var go = new GameObject("Bubble") { Layer = Layers.Zone };
        var ani = Animated(go, "fx/bubble/float_0", "bubble");
        var rb = go.AddComponent<Rigidbody2D>();
        // Gravity and collisions do not move a kinematic body, so the bubble moves only as it is
        // told to.
        rb.BodyType = BodyType2D.Kinematic;
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = 0.45f;
        c.IsTrigger = true;
        var b = go.AddComponent<BubbleBullet>();
        b.ani = ani;
        b.rb = rb;
        return go;
    }

    /// <summary>The ship's shot: a spark on a weightless body along its aim.</summary>
    public static GameObject ShipShot()
    {
        var go = new GameObject("ShipShot") { Tag = Tags.PinkBullet, Layer = Layers.PlayerShot };
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteLibrary.Shared.Get("fx/ship_shot");
        r.SortingLayer = Sorting.Player;
        var rb = go.AddComponent<Rigidbody2D>();
        // Without gravity the shot keeps a straight line.
        rb.GravityScale = 0;
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = 0.12f;
        // A trigger reports what it touches without being pushed off course.
        c.IsTrigger = true;
        var shot = go.AddComponent<PinkBullet>();
        shot.rb = rb;
        shot.Speed = 12f;
        return go;
    }

    /// <summary>
    /// Sets a first sprite besides the controller, so the object has a picture before its animation
    /// runs.
    /// </summary>
    private static Animator Animated(GameObject go, string sprite, string controller)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteLibrary.Shared.Get(sprite);
        r.SortingLayer = Sorting.Player;
        r.OrderInLayer = 1;
        var a = go.AddComponent<Animator>();
        a.Controller = AnimationLibrary.Shared.Get(controller);
        return a;
    }

    /// <summary>
    /// Has no sprite of its own: whoever takes a copy must set one. Order -2 draws it behind
    /// sprites of order 0 in the player's layer, and alpha 150 of 255 makes it about 59% opaque.
    /// </summary>
    public static GameObject Afterimage()
    {
        var go = new GameObject("Afterimage");
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingLayer = Sorting.Player;
        r.OrderInLayer = -2;
        r.Colour = new Color(255, 255, 255, 150); // the character's afterimage sprite brings its colour
        go.AddComponent<FadeAndHide>().seconds = 0.25f;
        return go;
    }

    /// <summary>
    /// HideAfter restarts its countdown and the animation at each activation, so a reused copy gets
    /// its full time: 0.45 seconds is about 27 frames at 60 per second.
    /// </summary>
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
        // When an earlier fixed pool is still alive, the one returned here destroys itself in its
        // Start; use the singleton to reach the pool that serves.
        var go = new GameObject("ObjectPool");
        var pool = go.AddComponent<ObjectPool>();
        pool.numberOfEnemyDeath = 6;
        pool.enemyDeath_Obj = DeathPuff();
        pool.numberOfBullet = 6;
        pool.redBullet = FireBullet();
        // Templates left unset give empty lists: GetSpaceBullet(0) finds a ship shot, but index 1
        // or 2 gives null. GetSpaceBulletExplosion(0) works because it draws on the explosion set
        // below.
        pool.pink_bullet = ShipShot();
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
        // The quantity is the first filling and also the step of growth: with all 6 dusts active,
        // the next request makes 6 more, 12 in all.
        pool.poolInputs.Add(new PoolInput { type = TypeObject.jumpFx, predab = JumpDust(), quantity = 6 });
        pool.poolInputs.Add(new PoolInput { type = TypeObject.ghoshNinja, predab = Afterimage(), quantity = 8 });
        pool.poolInputs.Add(new PoolInput { type = TypeObject.gemfx, predab = CoinSparkle(), quantity = 6 });
        pool.poolInputs.Add(new PoolInput { type = TypeObject.brockFx, predab = BlockFX.Create(), quantity = 4 });
        pool.poolInputs.Add(new PoolInput { type = TypeObject.bubbleOfPlayer, predab = Bubble(), quantity = 3 });
        scene.Add(go);
        return pool;
    }
}
