namespace Hopscape.Game;

/// <summary>Where each character's looks live in content, by <see cref="TypePlayer"/> value.</summary>
public static class PlayerKinds
{
    public const int Count = 4;
    /// <summary>Preference key: a character lent for a trial, played instead of the saved selection.</summary>
    public const string TrialKey = "Trial";

    /// <summary>The animator controllers (content/animations), one per kind.</summary>
    public static readonly string[] Controllers = { "player", "player_robot", "player_ninja", "player_blossom" };
    /// <summary>The sprite sheets (content/sprites/chars); every sheet has the same cell names.</summary>
    public static readonly string[] Sheets = { "chars/courier", "chars/robot", "chars/ninja", "chars/blossom" };

    public static string IdleSprite(int kind) => Sheets[Valid(kind) ? kind : 0] + "/idle_0";
    public static string GhostSprite(int kind) => Sheets[Valid(kind) ? kind : 0] + "/ghost";
    public static bool Valid(int kind) => kind is >= 0 and < Count;
}
