namespace Hopscape.Game;

/// <summary>An enemy with a shell the player can push along and the player's shots may or may not remove.</summary>
public interface IEnemyRoof
{
    void PushInRoof(bool fromRight);
    bool InRoof();
    bool IsMoveInRoof();
    void ImpactedByBullets();
    /// <summary>True when a fire shot removes this enemy.</summary>
    bool DieByBullet();
}
