/*
 * Keeps ready-made copies of enemy deaths, projectiles and their explosions, so that play takes
 * them from lists instead of creating them. The builder sets counts and templates first; Start
 * then copies each template into its list through Add, and the getters look for a free copy
 * through FirstFree. A copy's own active flag is the only record of use: activating it takes it,
 * deactivating it gives it back. Start also decides whether this pool stays or gives way to an
 * earlier one.
 */
using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>
/// The fixed pool: one list per kind, filled once at start and never grown; a getter returns the
/// first inactive copy among the first N of its list. The pool outlives scene loads. A pool that
/// finds an earlier one still alive removes itself, so reloading a level does not pile up pools.
/// </summary>
public sealed class ObjectPool : Singleton<ObjectPool>
{
    /// <summary>
    /// Each count is used twice: Start makes that many copies, and the getters search no further
    /// than that. Raising one after Start adds no copies; lowering it hides those at the end of the
    /// list.
    /// </summary>
    public int numberOfEnemyDeath;
    public GameObject? enemyDeath_Obj;
    public List<GameObject> listEnemyDeath = new();

    /// <summary>
    /// One count for all four projectile lists below: a value of 6 gives up to 24 copies.
    /// </summary>
    public int numberOfBullet;
    public GameObject? redBullet;
    public List<GameObject> listBullet = new();
    public GameObject? pink_bullet;
    public List<GameObject> listPinkBullet = new();
    public GameObject? shot1_bullet;
    public List<GameObject> listShot1Bullet = new();
    public GameObject? shot2_bullet;
    public List<GameObject> listShot2Bullet = new();

    /// <summary>
    /// Sizes the four explosion lists in the same way.
    /// </summary>
    public int numberOfExplosion;
    public GameObject? explosion;
    public List<GameObject> listEx = new();
    public GameObject? pink_explosion;
    public List<GameObject> list_PinkEx = new();
    public GameObject? shot1_explosion;
    public List<GameObject> list_Shot1Ex = new();
    public GameObject? shot2_explosion;
    public List<GameObject> list_Shot2Ex = new();

    /// <summary>
    /// Covers the witch's projectiles and explosions alike, as numberOfBullet_Spider does for
    /// spider bullets and webs.
    /// </summary>
    public int numberOfBullet_Witch;
    public GameObject? explosion_Witch;
    public List<GameObject> list_ExWitch = new();
    public GameObject? bullet_Witch;
    public List<GameObject> list_Bullet_Witch = new();

    public int numberOfBullet_Spider;
    public GameObject? spiderBullet;
    public List<GameObject> list_spiderBullet = new();
    public GameObject? spiderWeb;
    public List<GameObject> list_SpiderWeb = new();

    protected override void Start()
    {
        // Checked before anything is filled, so a surplus pool makes no copies. Without the return
        // it would go on to fill lists nobody reads through the singleton.
        if (!ReferenceEquals(Singleton<ObjectPool>.singleton, this))
        {
            // The first pool lives on from an earlier scene and keeps serving.
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        // Fresh lists drop anything put in them before Start, so the copies made below are the
        // whole content.
        listEnemyDeath = new(); listBullet = new(); listEx = new();
        listPinkBullet = new(); listShot1Bullet = new(); listShot2Bullet = new();
        list_PinkEx = new(); list_Shot1Ex = new(); list_Shot2Ex = new();
        list_Bullet_Witch = new(); list_ExWitch = new(); list_spiderBullet = new(); list_SpiderWeb = new();

        Fill(listEnemyDeath, enemyDeath_Obj, numberOfEnemyDeath);
        Fill(listBullet, redBullet, numberOfBullet);
        Fill(listEx, explosion, numberOfExplosion);
        // These kinds are made in turn, one of each per round. A kind without a template is
        // skipped by Add, and its list stays empty while the others fill.
        for (int i = 0; i < numberOfBullet; i++)
        {
            Add(listPinkBullet, pink_bullet);
            Add(listShot1Bullet, shot1_bullet);
            Add(listShot2Bullet, shot2_bullet);
        }
        for (int i = 0; i < numberOfExplosion; i++)
        {
            Add(list_PinkEx, pink_explosion);
            Add(list_Shot1Ex, shot1_explosion);
            Add(list_Shot2Ex, shot2_explosion);
        }
        for (int i = 0; i < numberOfBullet_Witch; i++)
        {
            Add(list_Bullet_Witch, bullet_Witch);
            Add(list_ExWitch, explosion_Witch);
        }
        for (int i = 0; i < numberOfBullet_Spider; i++)
        {
            Add(list_spiderBullet, spiderBullet);
            Add(list_SpiderWeb, spiderWeb);
        }
    }

    private void Fill(List<GameObject> list, GameObject? template, int count)
    {
        for (int i = 0; i < count; i++) Add(list, template);
    }

    /// <summary>
    /// The copy is made inactive under this pool's Transform, which is what lets FirstFree hand it
    /// out at once.
    /// </summary>
    private void Add(List<GameObject> list, GameObject? template)
    {
        if (template == null) return;
        list.Add(PoolCopies.Make(template, Transform));
    }

    /// <summary>
    /// Returns null when all copies are in use, so callers must be ready to go without. It reserves
    /// nothing: two calls in a row give the same object unless the first was activated in between.
    /// </summary>
    private static GameObject? FirstFree(List<GameObject> list, int bound)
    {
        // The smaller number wins: a bound of 6 over an empty list, left by a missing template,
        // gives 0 and no index error.
        int n = Math.Min(bound, list.Count);
        for (int i = 0; i < n; i++)
            if (list[i] != null && !list[i].ActiveSelf) return list[i];
        return null;
    }

    public GameObject? GetEnemyDeath_Animation() => FirstFree(listEnemyDeath, numberOfEnemyDeath);
    public GameObject? GetRedBullet() => FirstFree(listBullet, numberOfBullet);
    public GameObject? GetRedBulletExplosion() => FirstFree(listEx, numberOfExplosion);
    public GameObject? GetPinkBulletExplosion() => FirstFree(list_PinkEx, numberOfExplosion);

    /// <summary>
    /// Kinds 0 to 2 have a list; any other index gives null, just as an exhausted list does.
    /// </summary>
    public GameObject? GetSpaceBullet(int index) => index switch
    {
        0 => FirstFree(listPinkBullet, numberOfBullet),
        1 => FirstFree(listShot1Bullet, numberOfBullet),
        2 => FirstFree(listShot2Bullet, numberOfBullet),
        _ => null,
    };

    /// <summary>Kind 0 shares the fire-projectile explosions.</summary>
    public GameObject? GetSpaceBulletExplosion(int index) => index switch
    {
        0 => FirstFree(listEx, numberOfExplosion),
        1 => FirstFree(list_Shot1Ex, numberOfExplosion),
        2 => FirstFree(list_Shot2Ex, numberOfExplosion),
        _ => null,
    };

    /// <summary>
    /// The flag picks the list: true for the projectile, false for its explosion.
    /// </summary>
    public GameObject? GetWitch_Bullet_Or_Explosion(bool bullet)
        => bullet ? FirstFree(list_Bullet_Witch, numberOfBullet_Witch) : FirstFree(list_ExWitch, numberOfBullet_Witch);

    public GameObject? GetSpider_Bullet_Or_SpiderWeb(bool bullet)
        => bullet ? FirstFree(list_spiderBullet, numberOfBullet_Spider) : FirstFree(list_SpiderWeb, numberOfBullet_Spider);
}
