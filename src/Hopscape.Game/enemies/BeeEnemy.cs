using Hopscape.Engine;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// A bee that hovers where it is put and thrusts its sting now and then. It never moves by code;
/// its animation starts each cool-down (EndAttack) and the base rules stomp and kill it.
/// </summary>
public sealed class BeeEnemy : Abstact_Enemy
{
    [NotMapProperty] public float coolDown;
    public float coolMin = 1.5f;
    public float coolMax = 3f;
    [NotMapProperty] public bool startAttack;

    protected override bool UsesModes => false;

    // Replaces the base start-up, so the recorded scale stays (1, 1).
    protected override void Start()
    {
        if (coolMax < coolMin) coolMax = coolMin;
        coolDown = Rand.Range(coolMin, coolMax);
    }

    // A timer, not a routine per sting: the next sting comes on the frame the routine's wait would end.
    private GameTimer coolingDown;

    /// <summary>Animation event: the attack (or the wake-up) is over, wait for the next.</summary>
    public void EndAttack() => coolingDown.Start(coolDown);

    protected override void LateUpdate()
    {
        if (!coolingDown.Ended()) return;
        ani?.SetTrigger("attack");
        coolDown = Rand.Range(coolMin, coolMax);
    }

    // Switched off, the bee forgets its wait, as a routine would end.
    protected override void OnDisable() => coolingDown.Stop();

    /// <summary>Animation event at the sting's thrust.</summary>
    public void Attack() => Log.Debug("attack");

    /// <summary>Animation event for a knock-out drawn by content.</summary>
    public void Die()
    {
        isDie = true;
        ani?.SetBool("hit", true);
    }

    public static GameObject Create()
    {
        var b = EnemyBody.Build<BeeEnemy>("BeeEnemy", new Vector2(0.7f, 0.6f), "enemies/bee/idle_0", "bee");
        // Hovering: the body stays put whatever lands on it; the colliders are lifted to where it is drawn.
        b.rb!.GravityScale = 0;
        b.rb.Constraints = BodyConstraints2D.FreezeAll;
        foreach (var c in b.GameObject.GetComponents<BoxCollider2D>()) c.Offset += new Vector2(0, 0.35f);
        return b.GameObject;
    }
}
