using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Maps;

/// <summary>What the map said about an object, kept on the instance for game code.</summary>
public sealed class MapObjectInfo : Component
{
    /// <summary>Tiled object id, unique within the map.</summary>
    public int Id;
    public string Type = "";
    /// <summary>Width and height of the Tiled object in world units (0 for points).</summary>
    public Vector2 Size;
}
