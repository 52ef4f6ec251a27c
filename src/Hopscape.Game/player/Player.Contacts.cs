using Hopscape.Engine;
using Hopscape.Engine.Physics;

namespace Hopscape.Game;

/// <summary>
/// What the player does when it touches things, by the other collider's tag. The trigger rows are
/// tested top to bottom and only the first that matches acts; each row's effect lives with the
/// feature it belongs to (hurts, goals, pick-ups), as a partial method here, so a feature that is
/// not built yet simply has no row effect.
/// </summary>
public partial class Player
{
    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (!EnterFirst(other) || isDie) return;
        var obj = other.GameObject;
        if (other.CompareTag(Tags.Enemy) && rb.VelocityY < 0) countJump = 0; // the stomp and its bounce are the enemy's
        else if (other.CompareTag(Tags.Vines)) GrabVines();
        else if (other.CompareTag(Tags.RedBullet_Item)) obj.SetActive(false);
        else if (other.CompareTag(Tags.HeartItem)) TakeHeart(obj);
        else if (other.CompareTag(Tags.BulletOfWitch) || other.CompareTag(Tags.EnemyNotDie)) HurtWithoutDeath();
        else if (other.CompareTag(Tags.OtherEnemy)) RopeHurt();
        else if (other.CompareTag(Tags.SavePos)) TakeSavePoint(other);
        else if (other.CompareTag(Tags.Star)) TakeStar(obj);
        else if (other.CompareTag(Tags.HouseWin)) ReachHouse(obj);
        else if (other.CompareTag(Tags.EnemyStatic)) PlayerHurt();
        else if (other.CompareTag(Tags.EnemyBullet)) MissileHurt(obj);
        else if (other.CompareTag(Tags.Puzzle)) TakePuzzlePiece(obj);
        else if (other.CompareTag(Tags.HiddenSavePoint)) TakeHiddenSavePoint(obj);
        else if (other.CompareTag(Tags.ShoesItem)) TakeShoes(obj);
        else if (other.CompareTag(Tags.MagnetItem)) TakeMagnet(obj);
        else if (other.CompareTag(Tags.ShieldItem)) TakeShield(obj);

        // After the table, whatever matched: landing on an enemy's roof bounces and tells the enemy.
        if (other.CompareTag(Tags.EnemyRoof) && rb.VelocityY < 0) rb.VelocityY = 10;
        obj.GetComponent<IEnemy>()?.AttackFromPlayer();
    }

    /// <summary>After a jump off the vines, they catch the player again once it falls back inside them.</summary>
    void ITriggerHandler.OnTriggerStay2D(Collider2D other)
    {
        if (isDie || isClimbing || rb.VelocityY > 0) return;
        if (other.CompareTag(Tags.Vines)) GrabVines();
    }

    void ITriggerHandler.OnTriggerExit2D(Collider2D other)
    {
        if (!ExitLast(other) || isDie) return;
        if (other.CompareTag(Tags.Vines)) LetGoOfVines();
    }

    void ICollisionHandler.OnCollisionEnter2D(Collision2D collision)
    {
        if (isDie || !FirstTouchThisFrame(collision.Collider)) return;
        if (HurtsOnTouch(collision.Collider)) BodyHurt();
    }

    // The standing box and the crouching box inside it both touch most things. A trigger is entered
    // when the first of them goes in and left when the last comes out, so a bounce, a heart or an
    // enemy's reaction happens once, and crouching in vines (the standing box switched off) does
    // not let go of them.
    private readonly List<Collider2D> insideOf = new(16);
    private readonly List<int> insideCount = new(16);

    private bool EnterFirst(Collider2D other)
    {
        int i = insideOf.IndexOf(other);
        if (i >= 0) { insideCount[i]++; return false; }
        insideOf.Add(other);
        insideCount.Add(1);
        return true;
    }

    private bool ExitLast(Collider2D other)
    {
        int i = insideOf.IndexOf(other);
        if (i < 0) return true;
        if (--insideCount[i] > 0) return false;
        insideOf.RemoveAt(i);
        insideCount.RemoveAt(i);
        return true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        insideOf.Clear();
        insideCount.Clear();
        ForgetDieWindow();
    }

    // Both boxes touching an enemy's body in one frame is one touch.
    private readonly List<Collider2D> touchedThisFrame = new(8);
    private int touchedFrame = -1;

    private bool FirstTouchThisFrame(Collider2D other)
    {
        if (touchedFrame != Time.FrameCount) { touchedThisFrame.Clear(); touchedFrame = Time.FrameCount; }
        if (touchedThisFrame.Contains(other)) return false;
        touchedThisFrame.Add(other);
        return true;
    }

    // The rows' effects. Each is implemented beside its feature; until then a row does nothing.
    partial void TakeHeart(GameObject item);
    partial void HurtWithoutDeath();
    partial void RopeHurt();
    partial void TakeSavePoint(Collider2D savePoint);
    partial void TakeStar(GameObject star);
    partial void ReachHouse(GameObject house);
    partial void MissileHurt(GameObject missile);
    partial void TakePuzzlePiece(GameObject piece);
    partial void TakeHiddenSavePoint(GameObject marker);
    partial void TakeShoes(GameObject item);
    partial void TakeMagnet(GameObject item);
    partial void TakeShield(GameObject item);
    partial void BodyHurt();

    /// <summary>The solid contacts that hurt: enemies' bodies, and a fire block while it burns.</summary>
    private static bool HurtsOnTouch(Collider2D other) =>
        other.CompareTag(Tags.Enemy) || other.CompareTag(Tags.EnemyDieByBullet) || other.CompareTag(Tags.EnemyCollider)
        || (other.CompareTag(Tags.EnemyStopByBullet) && StillBurning(other.GameObject));

    /// <summary>Whether a fire block is still alight; one that was put out no longer hurts.</summary>
    private static bool StillBurning(GameObject block) => block.GetComponent<BrockFire>() is not { Die: true };
}
