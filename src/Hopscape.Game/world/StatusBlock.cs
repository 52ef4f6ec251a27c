namespace Hopscape.Game;

/// <summary>The remembered state of a level item, saved as its integer value.</summary>
public enum StatusBlock
{
    Normal = 0,
    /// <summary>A block that has been hit and emptied.</summary>
    Moved = 1,
    /// <summary>A coin that has been taken.</summary>
    Showed = 2,
}
