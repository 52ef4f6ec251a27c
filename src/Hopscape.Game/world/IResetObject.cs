namespace Hopscape.Game;

/// <summary>A level object that returns to its start state every time the player is hurt.</summary>
public interface IResetObject
{
    void ResetObject();
}
