namespace Hopscape.Game;

/// <summary>An enemy that reacts when the player lands on its roof (the armoured kinds).</summary>
public interface IEnemy
{
    void AttackFromPlayer();
}
