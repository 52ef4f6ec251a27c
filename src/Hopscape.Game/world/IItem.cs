namespace Hopscape.Game;

/// <summary>A level item whose state survives a replay of a won level (blocks, coins).</summary>
public interface IItem
{
    /// <summary>The loader gives the item its place in the level's item list.</summary>
    void SetID(int id);
    /// <summary>The item reports its own change during play; implementations pass it to <see cref="LoadMapMng.SetStatusItem"/>.</summary>
    void UpdateStatus(StatusBlock statusBlock);
    /// <summary>The loader applies the saved state when the level starts.</summary>
    void SetStatus(StatusBlock statusBlock);
    StatusBlock GetStatusBlock();
}
