/*
 * Each frame moves the shot, probes for ground beneath it and runs down a lifetime counter that
 * enabling refills. Expiry, solid contacts and trigger contacts all end in ActiverFalse, while the
 * collision handler alone decides whether the thing struck is switched off too.
 */
using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The fire shot: flies along the shooter's facing, hops off the ground, and explodes after its
/// lifetime or on hitting a wall or an enemy, taking most enemies with it.
/// </summary>
public sealed class RedBullet : Abstract_Bullet, ICollisionHandler, ITriggerHandler
{
    public bool readyToMove;
    public bool moveRight;
    public Transform groundPos = null!;
    public int whatIsGround;
    public float radius = 0.1f;
    public bool isGround;
    public float force = 5f;
    public float timeActiverFalse = 3f;
    public float counter;
    public GameObject? objExplosion;

    private readonly List<Collider2D> hits = new(4);

    protected override void OnEnable() => counter = timeActiverFalse;

    protected override void Update()
    {
        if (readyToMove) Move(moveRight);
        hits.Clear();
        isGround = Physics2D.OverlapCircle(groundPos.Position2D, radius, hits, whatIsGround) > 0;
        // Vertical speed is replaced, not added to, so each hop starts at the same speed however
        // fast the shot was falling.
        if (isGround) rb.VelocityY = force;
        // Tested before subtracting, so the burst comes one frame after the counter runs out: 3 s
        // at 0.5 s a frame takes six subtractions and bursts on the seventh.
        if (counter <= 0) ActiverFalse();
        else counter -= Time.DeltaTime;
    }

    /// <summary>Explodes where it is and goes back to its pool.</summary>
    public void ActiverFalse()
    {
        counter = timeActiverFalse;
        // A null result from Burst keeps the previous explosion reference.
        objExplosion = Burst(Singleton<ObjectPool>.singleton?.GetRedBulletExplosion()) ?? objExplosion;
    }

    void ICollisionHandler.OnCollisionEnter2D(Collision2D collision)
    {
        // Contacts reported while the shot is inactive are ignored.
        if (!GameObject.ActiveSelf) return;
        var other = collision.Collider;
        var obj = other.GameObject;
        if (other.CompareTag(Tags.WallSides) || other.CompareTag(Tags.Enemy) || other.CompareTag(Tags.EnemyStopByBullet)
            || other.CompareTag(Tags.EnemyRoof) || other.CompareTag(Tags.EnemyStatic) || other.CompareTag(Tags.BlockNotBrock))
        {
            ActiverFalse();
            // Looked up by component, not tag; the target stays active unless DieByBullet returns
            // true.
            if (obj.GetComponent<IEnemyRoof>() is { } roof && roof.DieByBullet()) obj.SetActive(false);
            if (other.CompareTag(Tags.Enemy))
            {
                Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.enemyDie, 1);
                obj.SetActive(false);
            }
        }
        else if (other.CompareTag(Tags.EnemyDieByBullet))
        {
            ActiverFalse();
            obj.SetActive(false);
        }
        else if (other.CompareTag(Tags.EnemyCollider)) ActiverFalse();
    }

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (GameObject.ActiveSelf && other.CompareTag(Tags.EnemyStatic)) ActiverFalse();
    }

    void ITriggerHandler.OnTriggerStay2D(Collider2D other) { }
    void ITriggerHandler.OnTriggerExit2D(Collider2D other) { }
}
