using Hopscape.Engine;
using Hopscape.Engine.Physics;

namespace Hopscape.Game;

public sealed partial class Block
{
    /// <summary>The layers enemies walk on: their own, while charging and frozen, and the default.</summary>
    public const int EnemyLayers = (1 << Layers.Default) | (1 << Layers.EnemyCharged) | (1 << Layers.EnemyCharging) | (1 << Layers.EnemyFrozen);

    [NotCopied] private List<Collider2D>? onTop;

    /// <summary>
    /// Every enemy in the box above the block dies. The enemy's own death makes the enemy-death sound,
    /// once per enemy, so two enemies on a bumped block are heard twice.
    /// </summary>
    partial void KillEnemiesOnTop()
    {
        onTop ??= new List<Collider2D>(8);
        var centre = posDetected?.Position2D ?? Transform.Position2D;
        Physics2D.OverlapBox(centre, radius, 0, onTop, whatIsEnemy);
        for (int i = 0; i < onTop.Count; i++)
        {
            var go = onTop[i].GameObject;
            if (!go.ActiveInHierarchy) continue;
            var enemy = go.GetComponent<Abstact_Enemy>() ?? onTop[i].AttachedRigidbody?.GameObject.GetComponent<Abstact_Enemy>();
            if (enemy is null || enemy.isDie || !enemy.GameObject.ActiveInHierarchy) continue;
            enemy.EnemyDie();
        }
        onTop.Clear();
    }
}
