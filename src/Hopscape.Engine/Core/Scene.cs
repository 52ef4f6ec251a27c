namespace Hopscape.Engine;

/// <summary>A loaded set of root objects. Objects added while a scene is being built wake up together once it is loaded.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Adds a detached tree as a root of this scene (it wakes up at once if the scene is loaded).</summary>
    public GameObject Add(GameObject root)
    {
        if (root.destroyed) throw new InvalidOperationException($"cannot add destroyed object '{root.Name}'");
        if (root.Scene is not null || root.Transform.Parent is not null)
            throw new InvalidOperationException($"'{root.Name}' already belongs to a scene or a parent");
        AddRootInternal(root);
        root.SetSceneRecursive(this);
        root.RefreshActive();
        return root;
    }

    /// <summary>Creates an empty root object in this scene.</summary>
    public GameObject Create(string name, Microsoft.Xna.Framework.Vector3? position = null)
    {
        var go = new GameObject(name);
        if (position.HasValue) go.Transform.LocalPosition = position.Value;
        return Add(go);
    }

    /// <summary>Depth-first search of the whole scene by object name (active or not).</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in roots)
        {
            if (r.Name == name) return r;
            var t = r.Transform.Find(name);
            if (t is not null) return t.GameObject;
        }
        return null;
    }

    /// <summary>All components of a type in the scene, depth-first, active objects only unless asked.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) r.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    internal void AddRootInternal(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRootInternal(GameObject go) => roots.Remove(go);

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
