namespace Hopscape.Engine;

/// <summary>What a focus change tells its listeners, and what they answer.</summary>
public sealed class FocusChange
{
    public bool Focused { get; internal set; }
    /// <summary>Set by a listener that has paused the game and shows it (the pause window).</summary>
    public bool Paused { get; set; }
}
