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
        if (isDie) return;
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
        if (isDie) return;
        if (other.CompareTag(Tags.Vines)) LetGoOfVines();
    }

    void ICollisionHandler.OnCollisionEnter2D(Collision2D collision)
    {
        if (isDie) return;
        if (HurtsOnTouch(collision.Collider)) BodyHurt();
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
