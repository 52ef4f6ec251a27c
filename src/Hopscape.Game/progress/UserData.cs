namespace Hopscape.Game;

/// <summary>The playable characters, stored as their integer.</summary>
public enum TypePlayer
{
    datPlayer = 0,
    virtualPlayer = 1,
    ninjaPlayer = 2,
    pinkPlayer = 3,
}

/// <summary>The best star count reached in one level.</summary>
[Serializable]
public sealed class StarLevel
{
    public int level;
    public int star;

    public StarLevel() { }
    public StarLevel(int level, int star) { this.level = level; this.star = star; }
}

/// <summary>
/// The player's lasting progress: chosen character, highest level unlocked, puzzle pieces and
/// owned characters per slot, and the best stars of every level reached. Field order is the
/// stored JSON's key order.
/// </summary>
[Serializable]
public sealed class UserData
{
    public const int Slots = 4;

    public TypePlayer typePlayer;
    public int maxLevel = 1;
    public int[] amountPuzzle = PresetPuzzles();
    public bool[] isBuy = PresetOwned();
    public List<StarLevel> starLevels = new();

    public static int[] PresetPuzzles() => new int[Slots];
    public static bool[] PresetOwned() => new[] { true, false, false, false };

    /// <summary>The record of a player who has never saved: level 1 reached with no stars.</summary>
    public static UserData NewPlayer() => new() { starLevels = { new StarLevel(1, 0) } };
}
