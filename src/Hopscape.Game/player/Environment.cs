namespace Hopscape.Game;

/// <summary>The kind of level the player is in.</summary>
public enum Environment
{
    normal = 0,
    water = 1,
    ice = 2,
}
