namespace Hopscape.Game;

/// <summary>
/// The physics layers the game sets and probes, by the numbers and names of
/// content/physics/physics.json (which layers collide is content, there).
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ground = 8;
    /// <summary>An enemy after its charge.</summary>
    public const int EnemyCharged = 9;
    /// <summary>Walls the player slides down.</summary>
    public const int Wall = 10;
    /// <summary>The player while it can be hurt.</summary>
    public const int Player = 11;
    /// <summary>Walls the player slides down even while rising.</summary>
    public const int RockSlide = 12;
    /// <summary>The player's shots: they meet the level and enemies, never the player.</summary>
    public const int PlayerShot = 13;
    /// <summary>Triggers: environment areas, coins, the level end, the kill zone.</summary>
    public const int Zone = 14;
    /// <summary>An enemy during its charge.</summary>
    public const int EnemyCharging = 17;
    /// <summary>An enemy frozen in a bubble.</summary>
    public const int EnemyFrozen = 20;
    /// <summary>The player while it must not be hurt: dash, shield, death, pipe trip.</summary>
    public const int PlayerProtected = 21;
    /// <summary>The player's head sensor: meets only the ground, where the blocks are.</summary>
    public const int PlayerHead = 22;
}
