namespace Hopscape.Engine;

/// <summary>
/// Object templates under resource paths ("Map/Map#3"). A template is a detached tree: nothing of it
/// runs until it is instantiated. A template may also be registered as a factory that builds the
/// tree the first time it is asked for (levels read from map files are built that way).
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Runtime rt;
    private readonly Dictionary<string, GameObject> built = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<GameObject?>> factories = new(StringComparer.Ordinal);

    internal TemplateRegistry(Runtime rt) => this.rt = rt;

    public void Register(string path, GameObject root)
    {
        if (root.Scene is not null) throw new InvalidOperationException($"template '{path}' must be a detached object, not one in a scene");
        built[path] = root;
        factories.Remove(path);
    }

    public void RegisterFactory(string path, Func<GameObject?> factory)
    {
        factories[path] = factory;
        built.Remove(path);
    }

    public bool Exists(string path) => built.ContainsKey(path) || factories.ContainsKey(path);

    /// <summary>The template at the path, or null (a factory that fails is reported and counts as missing).</summary>
    public GameObject? Get(string path)
    {
        if (built.TryGetValue(path, out var go)) return go;
        if (!factories.TryGetValue(path, out var make)) return null;
        GameObject? made = null;
        try { made = make(); }
        catch (Exception ex) { rt.Logger.Error($"template '{path}': {ex.Message}"); }
        factories.Remove(path);
        if (made is null) return null;
        Register(path, made);
        return made;
    }
}
