namespace Hopscape.Game;

/// <summary>The saved item status of every level won so far, in the order of their first wins.</summary>
public sealed class MapStatus
{
    public List<MapStatusModel> mapStatusModels = new();
}

/// <summary>One won level's item status: entry i is item i of the level.</summary>
public sealed class MapStatusModel
{
    /// <summary>The level number minus one.</summary>
    public int id;
    public List<StatusBlock> statusBlocks = new();
}
