using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Maps;

/// <summary>
/// The object templates a map may place, by the Tiled object's class (or legacy "type"). Each factory
/// builds a fresh detached object tree; the loader places it and applies the object's properties.
/// </summary>
public sealed class MapObjectTypes
{
    private readonly Dictionary<string, Func<GameObject>> factories = new(StringComparer.Ordinal);

    public void Register(string type, Func<GameObject> factory)
    {
        if (string.IsNullOrWhiteSpace(type)) throw new ArgumentException("a map object type needs a name", nameof(type));
        factories[type] = factory;
    }

    public bool Contains(string type) => factories.ContainsKey(type);

    public IEnumerable<string> Names => factories.Keys.OrderBy(k => k, StringComparer.Ordinal);

    internal GameObject Create(string type) => factories[type]();
}

/// <summary>What the map said about an object, kept on the instance for game code.</summary>
public sealed class MapObjectInfo : Component
{
    /// <summary>Tiled object id, unique within the map.</summary>
    public int Id;
    public string Type = "";
    /// <summary>Width and height of the Tiled object in world units (0 for points).</summary>
    public Vector2 Size;
}

/// <summary>The root of a loaded map: its size and its own custom properties (as text).</summary>
public sealed class MapInfo : Component
{
    public string Source = "";
    public int Width, Height;
    public int TileWidth, TileHeight;
    public Dictionary<string, string> Properties = new(StringComparer.Ordinal);
}
