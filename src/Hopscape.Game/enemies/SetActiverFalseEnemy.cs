using Hopscape.Engine;
using Hopscape.Engine.Physics;

namespace Hopscape.Game;

/// <summary>A kill volume (a pit, the water's edge): enemies that enter it are switched off, silently.</summary>
public sealed class SetActiverFalseEnemy : Component, ITriggerHandler
{
    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Enemy) || other.CompareTag(Tags.EnemyNotDie)
            || other.CompareTag(Tags.EnemyDieByBullet) || other.CompareTag(Tags.EnemyStopByBullet))
            other.GameObject.SetActive(false);
    }
}
