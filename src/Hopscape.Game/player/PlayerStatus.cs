namespace Hopscape.Game;

/// <summary>What the player is doing, as bookkeeping; only swimming changes behaviour.</summary>
public enum PlayerStatus
{
    idle = 0,
    move = 1,
    jump = 2,
    climbWall = 3,
    jumpWall = 4,
    swim = 5,
    skating = 6,
    swing = 7,
}
