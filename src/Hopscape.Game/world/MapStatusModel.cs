namespace Hopscape.Game;

/// <summary>One won level's item status: entry i is item i of the level.</summary>
public sealed class MapStatusModel
{
    /// <summary>The level number minus one.</summary>
    public int id;
    public List<StatusBlock> statusBlocks = new();
}
