/*
 * Exercises two pools of reusable game objects. ObjectPoolNew is filled from PoolInput entries and
 * grows when a kind runs out, while ObjectPool has fixed counts and answers null once they are
 * used up. In both, a copy counts as taken while it is active and as free once it is deactivated,
 * so callers must activate what they get. TypedPool and FixedPool build a configured pool and add
 * it to a scene; a frame must then run before the copies can be asked for.
 */
using Hopscape.Engine;

namespace Hopscape.Game.Tests.core;

public class ObjectPoolTests
{
    /// <summary>
    /// Counts its own Awake calls, so a copy that has been woken can be told from one that has
    /// merely been created.
    /// </summary>
    private sealed class Marker : Component { public int Awakes; protected override void Awake() => Awakes++; }

    private static GameObject Template(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Marker>();
        return go;
    }

    /// <summary>
    /// The entries go in before the pool joins the scene, and the frame that follows lets it build
    /// its copies from them. Reversing that order would leave it starting with no entries.
    /// </summary>
    private static ObjectPoolNew TypedPool(TestHost t, int quantity)
    {
        var pool = new GameObject("Pool").AddComponent<ObjectPoolNew>();
        pool.poolInputs.Add(new PoolInput { type = TypeObject.jumpFx, predab = Template("Dust"), quantity = quantity });
        pool.poolInputs.Add(new PoolInput { type = TypeObject.gemfx, predab = Template("Sparkle"), quantity = 1 });
        t.Scene.Add(pool.GameObject);
        t.Frame();
        return pool;
    }

    [Fact]
    public void Typed_pool_makes_inactive_copies_under_itself_without_waking_them()
    {
        using var t = new TestHost();
        var pool = TypedPool(t, 3);
        var dust = pool.poolInputs[0].lst;
        Assert.Equal(3, dust.Count);
        Assert.All(dust, d =>
        {
            Assert.False(d.ActiveSelf);
            Assert.Same(pool.Transform, d.Transform.Parent);
            // Still 0 after a frame has run: the copies were made inactive, so their Awake waits
            // for the first activation.
            Assert.Equal(0, d.GetComponent<Marker>()!.Awakes);
        });
    }

    [Fact]
    public void Asking_twice_without_activating_gives_the_same_copy()
    {
        using var t = new TestHost();
        var pool = TypedPool(t, 2);
        // Neither call activates the copy, so it still counts as free and the search stops at it
        // again.
        Assert.Same(pool.GetPool(TypeObject.jumpFx), pool.GetPool(TypeObject.jumpFx));
    }

    [Fact]
    public void A_kind_that_runs_dry_grows_by_its_quantity_and_hands_out_the_first_new_copy()
    {
        using var t = new TestHost();
        var pool = TypedPool(t, 2);
        var first = pool.GetPool(TypeObject.jumpFx)!;
        first.SetActive(true);
        pool.GetPool(TypeObject.jumpFx)!.SetActive(true);
        // Both copies are now active, so this call adds another batch of 2. The list goes from 2
        // to 4 and the first new copy, at index 2, is returned.
        var third = pool.GetPool(TypeObject.jumpFx)!;
        var list = pool.poolInputs[0].lst;
        Assert.Equal(4, list.Count);
        Assert.Same(list[2], third);

        first.SetActive(false); // back in the pool by deactivating itself
        // The freed copy sits at index 0, ahead of the unused ones at 2 and 3, so it is found
        // first.
        Assert.Same(first, pool.GetPool(TypeObject.jumpFx));
    }

    [Fact]
    public void A_kind_without_an_entry_gives_nothing_and_makes_nothing()
    {
        using var t = new TestHost();
        var pool = TypedPool(t, 2);
        int before = pool.Transform.ChildCount;
        Assert.Null(pool.GetPool(TypeObject.cannonBulllet));
        // A number cast to the enum, with no entry in the pool, must be answered with null too and
        // not with an exception.
        Assert.Null(pool.GetPool((TypeObject)6));
        // The child count would rise if a failed request had created copies, since copies are
        // parented to the pool.
        Assert.Equal(before, pool.Transform.ChildCount);
    }

    /// <summary>
    /// Every template has its own name, so a test can tell from the name of a copy which list
    /// served it. No frame is run here: the caller does that, or the scene loader when this is used
    /// as a scene builder.
    /// </summary>
    private static ObjectPool FixedPool(Scene scene, int bullets = 2, int explosions = 2)
    {
        var pool = new GameObject("ObjectPool").AddComponent<ObjectPool>();
        pool.numberOfBullet = bullets;
        pool.redBullet = Template("Fire");
        pool.pink_bullet = Template("Pink");
        pool.shot1_bullet = Template("Shot1");
        pool.shot2_bullet = Template("Shot2");
        pool.numberOfExplosion = explosions;
        pool.explosion = Template("Boom");
        pool.pink_explosion = Template("PinkBoom");
        pool.shot1_explosion = Template("Shot1Boom");
        pool.shot2_explosion = Template("Shot2Boom");
        pool.numberOfEnemyDeath = 0;
        pool.enemyDeath_Obj = Template("Puff");
        scene.Add(pool.GameObject);
        return pool;
    }

    [Fact]
    public void Fixed_pool_getters_stop_at_their_count_and_never_grow()
    {
        using var t = new TestHost();
        var pool = FixedPool(t.Scene);
        t.Frame();
        pool.GetRedBullet()!.SetActive(true);
        pool.GetRedBullet()!.SetActive(true);
        // Two bullets exist and both are active, so the third request gets null and the list stays
        // at 2.
        Assert.Null(pool.GetRedBullet());
        Assert.Equal(2, pool.listBullet.Count);
        Assert.Null(pool.GetEnemyDeath_Animation()); // a count of 0 makes and serves nothing
        Assert.Empty(pool.listEnemyDeath);
    }

    /// <summary>
    /// The indices lie just past either end of the valid range 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void Space_shots_outside_the_three_kinds_give_nothing(int index)
    {
        using var t = new TestHost();
        var pool = FixedPool(t.Scene);
        t.Frame();
        Assert.Null(pool.GetSpaceBullet(index));
        Assert.Null(pool.GetSpaceBulletExplosion(index));
        // A valid index still works on the same pool, so the nulls above come from the index and
        // not from an empty pool.
        Assert.Equal("Pink", pool.GetSpaceBullet(0)!.Name);
    }

    [Fact]
    public void Space_explosion_kind_zero_shares_the_fire_explosions()
    {
        using var t = new TestHost();
        var pool = FixedPool(t.Scene);
        t.Frame();
        var a = pool.GetSpaceBulletExplosion(0);
        // Neither call activates its result, so both getters return the first free item of the
        // same list.
        Assert.Same(pool.GetRedBulletExplosion(), a);
        Assert.Contains(a!, pool.listEx);
    }

    [Fact]
    public void A_level_loaded_twenty_times_holds_one_fixed_pool()
    {
        using var t = new TestHost();
        // The builder makes a new pool on each load, so twenty loads create twenty candidates of
        // which one may remain.
        t.Runtime.Scenes.Register("GamePlay", s => FixedPool(s));
        ObjectPool? first = null;
        for (int i = 0; i < 20; i++)
        {
            t.Runtime.Scenes.Load("GamePlay");
            t.Frames(2);
            // Remembers the pool of the first load; later rounds leave it alone, so the checks
            // below can show that the oldest one survives.
            first ??= Singleton<ObjectPool>.singleton;
        }
        // Both the persistent scene and the current one are searched, inactive objects included,
        // so a leftover duplicate cannot hide in either.
        var pools = t.Runtime.Scenes.Persistent.FindAll<ObjectPool>(includeInactive: true)
            .Concat(t.Scene.FindAll<ObjectPool>(includeInactive: true)).ToList();
        Assert.Single(pools);
        Assert.Same(first, pools[0]);
        Assert.Same(first, Singleton<ObjectPool>.singleton);
        Assert.Equal(2, first!.listBullet.Count);
    }
}
