namespace Hopscape.Game;

/// <summary>The player's hurts.</summary>
public partial class Player
{
    /// <summary>The plain hurt: spikes, and enemies that hit the player through their own handlers.</summary>
    public void PlayerHurt() { }
}
