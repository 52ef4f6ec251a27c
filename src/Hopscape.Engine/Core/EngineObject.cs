using System.Runtime.CompilerServices;

namespace Hopscape.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null
/// (with <c>==</c>, <c>!=</c> and the bool conversion), so stale references read as "gone".
/// Use <c>is null</c> only when you really mean "never assigned".
/// </summary>
public abstract class EngineObject
{
    private string name = "";
    internal bool destroyed;

    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>True once the object has been torn down at the end of the frame it was destroyed in.</summary>
    public bool IsDestroyed => destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a.destroyed;
        bool bGone = b is null || b.destroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => destroyed ? $"{Name} (destroyed)" : Name;

    /// <summary>Destroys an object or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target) => Runtime.Current.Destroy(target);

    /// <summary>Copies an object tree; references inside the tree point into the copy.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool? active = null)
        => Runtime.Current.Instantiate(original, parent, active);

    /// <summary>Copies an object tree and places the copy's root at a world position.</summary>
    public static GameObject Instantiate(GameObject original, Microsoft.Xna.Framework.Vector3 position, Transform? parent = null, bool? active = null)
    {
        var copy = Runtime.Current.Instantiate(original, parent, active, position);
        return copy;
    }

    /// <summary>Copies the object tree of a component and returns the matching component in the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool? active = null) where T : Component
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        Runtime.Current.Instantiate(original.GameObject, parent, active, null, map);
        return (T)map[original];
    }

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => Runtime.Current.Scenes.KeepAcrossLoads(obj);
}
