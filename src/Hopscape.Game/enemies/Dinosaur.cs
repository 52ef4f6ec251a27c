using Hopscape.Engine;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The patrolling dinosaur. It runs its mode every frame with no distance gate of its own (the
/// walks stop by themselves far from the player); mode 1 is a charger whose patrol walks straight.
/// </summary>
public sealed class Dinosaur : Abstact_Enemy
{
    protected override void Update()
    {
        switch (choice)
        {
            case 1: DetectAndCharge(walkStraight ??= WalkStraight); break;
            case 2: Move_A_to_B(); break;
            case 3: FlipwhenMeetWall(); break;
            case 4: MoveOnGround(); break;
            case 5: MoveAndAttackPlayer(); break;
        }
    }

    // Made once, so the charger's patrol allocates nothing per frame.
    private Action? walkStraight;
    private void WalkStraight() => MoveLeftOrRight(moveRight);

    /// <summary>A dinosaur as the levels place it: a patrol and charge with the level's usual tuning.</summary>
    public static GameObject Create()
    {
        var d = EnemyBody.Build<Dinosaur>("Dinosaur", new Vector2(0.8f, 0.8f), "enemies/dinosaur/walk_0", "dinosaur");
        d.choice = 5;
        d.speedMove = 1.5f;
        d.distance = 0.55f;
        d.dis = 0.4f;
        d.attackRunSpeed = 5f;
        d.distanceToPlayer = 5f;
        d.timeAttack = 1f;
        d.timeRelax = 1.5f;
        return d.GameObject;
    }
}
