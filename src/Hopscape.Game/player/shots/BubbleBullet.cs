/*
 * Runs one bubble from launch to pop and can be used again after being switched off. OnEnable
 * resets the state, then SetUp gives the direction and starts Life, which swells the bubble and
 * later triggers the pop. BubbleScale, Swollen and CaptureWindow follow one another to open the
 * springboard and then end the time for catching enemies. The trigger handler and Update share
 * touch and collObj to hold the captured enemy, and SetActiverFalse ends both.
 */
using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The player's bubble: drifts forward, swells, takes the first enemy it touches and carries it
/// until it pops. Swollen, it is a springboard the player can bounce on once.
/// </summary>
public sealed class BubbleBullet : Component, ITriggerHandler
{
    /// <summary>The springboard bounce, units/s up.</summary>
    public const float BounceForce = 15f;

    public Animator ani = null!;
    public Rigidbody2D rb = null!;
    public float timeChangeState = 0.6f;
    public float timeLife = 2.5f;
    public float speed = 6f;
    public float speedMoveUp = 30f;
    public float timeCanAtackEnemy = 0.5f;
    public Vector3 startScale = new(0.4f, 0.4f, 1);
    public float speedScale = 0.3f;
    public Ease styleScale = Ease.OutBack;
    public bool changeState;
    public bool canMove;
    public Vector2 dir;
    public bool canAttackEnemy = true;
    public GameObject? collObj;
    public bool touch;
    public bool checkPushPlayer;
    public bool isScale;

    private readonly List<CapsuleCollider2D> capsules = new(2);

    /// <summary>
    /// Must run before SetUp, because it clears canMove. It leaves isScale alone, which
    /// SetActiverFalse resets.
    /// </summary>
    protected override void OnEnable()
    {
        Transform.LocalScale = new Vector2(startScale.X, startScale.Y);
        collObj = null;
        canAttackEnemy = true;
        changeState = canMove = touch = checkPushPlayer = false;
    }

    public void SetUp(bool canMove, Vector2 direction)
    {
        this.canMove = canMove;
        dir = direction;
        StartRoutine(Life());
    }

    /// <summary>
    /// With the default times the pop is triggered 0.6 + 2.5 = 3.1 seconds after SetUp, whether or
    /// not an enemy was caught. A bubble that already holds one was swollen by the capture, so that
    /// step is skipped.
    /// </summary>
    private System.Collections.IEnumerator Life()
    {
        yield return Wait.Seconds(timeChangeState);
        if (!touch) BubbleScale();
        yield return Wait.Seconds(timeLife);
        ani.SetTrigger("bom");
    }

    protected override void Update()
    {
        // The length of dir scales the speed: a unit vector gives 6 units/s, about 3.6 units
        // before the bubble swells at 0.6 seconds. Moving first lets the captured enemy take this
        // frame's position.
        if (canMove) Transform.Translate(new Vector3(dir * speed * Time.DeltaTime, 0));
        if (touch && collObj is not null) collObj.Transform.Position = Transform.Position;
    }

    private void BubbleScale()
    {
        canMove = false;
        Transform.ScaleTo(Vector2.One, speedScale).SetEase(styleScale).OnComplete(Swollen);
        rb.Velocity = Vector2.UnitY * speedMoveUp * Time.DeltaTime;
    }

    private void Swollen()
    {
        // The tween may complete after the bubble was switched off; isScale must then stay false
        // for the next use.
        if (!GameObject.ActiveSelf) return;
        isScale = true;
        StartRoutine(CaptureWindow());
    }

    /// <summary>
    /// Enemies can be caught from launch until this wait ends; after that a swollen bubble only
    /// serves as a springboard.
    /// </summary>
    private System.Collections.IEnumerator CaptureWindow()
    {
        yield return Wait.Seconds(timeCanAtackEnemy);
        canAttackEnemy = false;
    }

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (!GameObject.ActiveSelf) return;
        if (other.CompareTag(Tags.Player) && !checkPushPlayer && isScale)
        {
            // Leaving here keeps checkPushPlayer false, so a player who rises through can still
            // bounce when falling back in.
            var player = Singleton<Abstact_Player>.singleton;
            // A rising player passes through; only a fall onto it bounces.
            if (player is null || player.rb.VelocityY >= 0) return;
            player.PushPlayer(BounceForce);
            changeState = false;
            canMove = false;
            ani.SetTrigger("bom");
            checkPushPlayer = true;
        }
        else if ((other.CompareTag(Tags.Enemy) || other.CompareTag(Tags.EnemyRoof)) && canAttackEnemy)
        {
            BubbleScale();
            var enemy = other.GameObject.GetComponent<Abstact_Enemy>();
            // The bubble has already stopped and begun to swell, even when the touched object has
            // no Abstact_Enemy.
            if (enemy is null) return;
            enemy.canMove = false;
            collObj = enemy.GameObject;
            touch = true;
            capsules.Clear();
            enemy.GameObject.GetComponents(capsules);
            // With its capsules off and its component disabled below, the enemy is only carried
            // along by Update.
            foreach (var c in capsules) c.Enabled = false;
            enemy.InBubbleEffect();
            enemy.Enabled = false;
            canAttackEnemy = false;
        }
    }

    /// <summary>The end of the pop animation: the bubble goes, and a captured enemy with it.</summary>
    public void SetActiverFalse()
    {
        Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.bubbleBrock, 1);
        isScale = false;
        GameObject.SetActive(false);
        // touch and collObj are still set here, since they are reset on enabling and not on
        // switching off.
        if (touch && collObj is not null) collObj.SetActive(false);
    }

    void ITriggerHandler.OnTriggerStay2D(Collider2D other) { }
    void ITriggerHandler.OnTriggerExit2D(Collider2D other) { }
}
