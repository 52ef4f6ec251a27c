namespace Hopscape.Engine.Maps;

/// <summary>
/// The object templates a map may place, by the Tiled object's class (or legacy "type"). Each factory
/// builds a fresh detached object tree; the loader places it and applies the object's properties.
/// </summary>
public sealed class MapObjectTypes
{
    private readonly Dictionary<string, Func<GameObject>> factories = new(StringComparer.Ordinal);

    /// <summary>The tag of solid tiles when neither the tile nor its layer names one (a game's plain ground).</summary>
    public string TileTag { get; set; } = GameObject.Untagged;

    public void Register(string type, Func<GameObject> factory)
    {
        if (string.IsNullOrWhiteSpace(type)) throw new ArgumentException("a map object type needs a name", nameof(type));
        factories[type] = factory;
    }

    public bool Contains(string type) => factories.ContainsKey(type);

    public IEnumerable<string> Names => factories.Keys.OrderBy(k => k, StringComparer.Ordinal);

    internal GameObject Create(string type) => factories[type]();
}
