namespace Hopscape.Engine;

/// <summary>
/// Scenes are registered by name with a builder; the build index is the order of registration.
/// A load (immediate or asynchronous) happens at the start of the next frame: the old scene's
/// objects are torn down (except those kept across loads), the new scene is built, the time
/// scale returns to 1 and the new objects wake up.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime rt;
    private readonly List<(string Name, Action<Scene> Build)> registered = new();
    private (int Index, SceneLoad? Handle)? pending;

    internal SceneManager(Runtime rt)
    {
        this.rt = rt;
        Persistent = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        Active = new Scene("Untitled", -1) { IsLoaded = true };
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    public int Count => registered.Count;

    public event Action<Scene>? Loaded;

    public int Register(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new InvalidOperationException($"scene '{name}' is registered twice");
        registered.Add((name, build));
        return registered.Count - 1;
    }

    public int IndexOf(string name) => registered.FindIndex(s => s.Name == name);
    public bool Exists(string name) => IndexOf(name) >= 0;
    public string NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < registered.Count ? registered[buildIndex].Name : "";

    public void Load(string name) => Request(IndexOf(name), name, null);
    public void Load(int buildIndex) => Request(buildIndex, buildIndex.ToString(), null);

    public SceneLoad LoadAsync(string name)
    {
        var h = new SceneLoad(name);
        Request(IndexOf(name), name, h);
        return h;
    }

    public SceneLoad LoadAsync(int buildIndex)
    {
        var h = new SceneLoad(NameOf(buildIndex));
        Request(buildIndex, buildIndex.ToString(), h);
        return h;
    }

    /// <summary>Builds a scene right now (hosts use it for the first scene; game code uses Load).</summary>
    public Scene LoadNow(string name)
    {
        int index = IndexOf(name);
        if (index < 0) throw new ArgumentException($"scene '{name}' is not registered");
        return DoLoad(index);
    }

    private void Request(int index, string label, SceneLoad? handle)
    {
        if (index < 0 || index >= registered.Count)
        {
            rt.Logger.Error($"scene '{label}' is not registered; load ignored");
            return;
        }
        pending = (index, handle);
    }

    internal void ProcessPending()
    {
        if (pending is not { } p) return;
        pending = null;
        DoLoad(p.Index);
        if (p.Handle is not null) p.Handle.IsDone = true;
    }

    private Scene DoLoad(int index)
    {
        AssemblyPreload.Run(); // the first scene's build, behind its loading image
        Unload(Active);
        var scene = new Scene(registered[index].Name, index);
        Active = scene;
        rt.Time.TimeScale = 1f;
        registered[index].Build(scene);
        scene.IsLoaded = true;
        foreach (var root in scene.roots.ToArray()) root.RefreshActive();
        Loaded?.Invoke(scene);
        return scene;
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.roots.ToArray()) rt.TearDown(root);
        scene.roots.Clear();
        scene.IsLoaded = false;
        foreach (var s in rt.Systems.ToArray()) s.SceneUnloaded(scene);
    }

    /// <summary>Moves a root (or the root of the given object) into the scene that survives loads.</summary>
    public void KeepAcrossLoads(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        if (root.scene == Persistent) return;
        root.scene?.RemoveRootInternal(root);
        Persistent.AddRootInternal(root);
        root.SetSceneRecursive(Persistent);
        root.RefreshActive();
    }

    internal void UnloadAll()
    {
        Unload(Active);
        Unload(Persistent);
    }
}
