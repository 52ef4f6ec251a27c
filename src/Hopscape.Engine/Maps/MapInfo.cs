namespace Hopscape.Engine.Maps;

/// <summary>The root of a loaded map: its size and its own custom properties (as text).</summary>
public sealed class MapInfo : Component
{
    public string Source = "";
    public int Width, Height;
    public int TileWidth, TileHeight;
    public Dictionary<string, string> Properties = new(StringComparer.Ordinal);
}
