namespace Hopscape.Engine;

/// <summary>Marks a shared, read-only asset (sprite, clip, controller, table) that copies share.</summary>
public interface IAsset { }
