namespace Hopscape.Game;

/// <summary>The saved item status of every level won so far, in the order of their first wins.</summary>
public sealed class MapStatus
{
    public List<MapStatusModel> mapStatusModels = new();
}
