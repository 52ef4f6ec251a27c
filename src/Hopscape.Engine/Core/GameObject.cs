namespace Hopscape.Engine;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, a transform and a list of components.
/// A new object is detached (in no scene, so nothing of it runs) until it is added to a scene,
/// parented under a scene object, or copied with Instantiate. Templates are detached trees.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private string tag = Untagged;
    private int layer;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    internal readonly List<Component> components = new();
    internal Scene? scene;
    internal bool tearingDown;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public Transform Transform { get; }

    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Physics layer 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), $"layer {value} of '{Name}' is outside 0..31");
            if (layer == value) return;
            layer = value;
            LayerVersion++;
            LayerChangeCount++;
        }
    }

    /// <summary>Bumped by every layer change of any object: a cheap "anything changed?" hint for systems.</summary>
    internal static int LayerChangeCount;

    /// <summary>Bumped on every layer change, so systems that cache the layer can notice.</summary>
    public int LayerVersion { get; private set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, all parents active, and part of a loaded scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public Scene? Scene => scene;

    public GameObject? Parent => Transform.Parent?.GameObject;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    // --- components -------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type");
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object '{Name}'");
        c.gameObject = this;
        components.Add(c);
        Lifecycle.LearnType(c.GetType());
        if (activeInHierarchy) Runtime.Current.Lifecycle.Activate(c);
    }

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>This object first, then its children depth-first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForSearch) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var ch in Transform.Children)
        {
            var found = ch.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All matches in this object and its descendants, depth-first, pre-order.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForSearch) return;
        GetComponents(into);
        foreach (var ch in Transform.Children)
            ch.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>This object, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // A detached tree (a template being built) is searched by its own flags.
    private bool IsActiveForSearch => scene is not null ? activeInHierarchy : activeSelf && (Parent?.IsActiveForSearch ?? true);

    // --- hierarchy and activation ---------------------------------------------------------

    internal void OnParentChanged(bool wasActive)
    {
        var newScene = Transform.Parent?.GameObject.scene;
        if (Transform.Parent is null)
        {
            // Unparenting keeps the object in the scene it was in, as a root.
            if (scene is not null) scene.AddRootInternal(this);
        }
        else
        {
            scene?.RemoveRootInternal(this);
            SetSceneRecursive(newScene);
        }
        _ = wasActive;
        RefreshActive();
    }

    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        foreach (var ch in Transform.Children) ch.GameObject.SetSceneRecursive(s);
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and runs enable/disable callbacks.</summary>
    internal void RefreshActive()
    {
        bool parentActive = Transform.Parent is null ? scene is not null && scene.IsLoaded : Transform.Parent.GameObject.activeInHierarchy;
        bool now = !destroyed && !tearingDown && activeSelf && parentActive && scene is not null;
        if (now == activeInHierarchy)
        {
            // Children may still differ (e.g. a child was moved here); visit them.
            RefreshChildren();
            return;
        }
        activeInHierarchy = now;
        var lifecycle = Runtime.Current.Lifecycle;
        // Callbacks may add components or move children; work on copies kept for reuse so
        // switching pooled objects on and off allocates nothing.
        int n = components.Count;
        var comps = ScratchArrays<Component>.Rent(n);
        components.CopyTo(comps);
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (now)
                {
                    if (!activeInHierarchy) return; // a handler deactivated us again
                    lifecycle.Activate(comps[i]);
                }
                else lifecycle.Deactivate(comps[i]);
            }
        }
        finally
        {
            ScratchArrays<Component>.Return(comps, n);
        }
        if (now && !activeInHierarchy) return;
        RefreshChildren();
    }

    private void RefreshChildren()
    {
        int n = Transform.ChildCount;
        if (n == 0) return;
        var kids = ScratchArrays<Transform>.Rent(n);
        for (int i = 0; i < n; i++) kids[i] = Transform.GetChild(i);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var child = kids[i].GameObject;
                if (child.Transform.Parent == Transform) child.RefreshActive();
            }
        }
        finally
        {
            ScratchArrays<Transform>.Return(kids, n);
        }
    }

    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    internal void SetLayerSilently(int value) => layer = value;

    internal void MarkDestroyedTree()
    {
        foreach (var c in components) c.destroyed = true;
        destroyed = true;
        foreach (var ch in Transform.Children) ch.GameObject.MarkDestroyedTree();
    }
}
