namespace Hopscape.Engine;

/// <summary>
/// Base of the manager components: the first instance of T that is created registers itself,
/// before any Awake of its own and before any Start of the scene, and is then reached anywhere as
/// <c>Singleton&lt;T&gt;.singleton</c>. A later instance stays alive but is not registered. A
/// destroyed instance counts as empty, so the first instance of the next scene takes its place.
/// </summary>
public abstract class Singleton<T> : Component where T : class
{
    /// <summary>The registered instance, or null when none is alive. Callers that rely on a manager do not check.</summary>
    public static T singleton => Runtime.Current.Singletons.Get<T>()!;

    /// <summary>The registered instance, or null (same as <see cref="singleton"/>, for code that checks).</summary>
    protected static T? result => Runtime.Current.Singletons.Get<T>();

    internal override void OnCreatedInternal()
    {
        base.OnCreatedInternal();
        if (this is T) Runtime.Current.Singletons.TryRegister(typeof(T), this);
    }
}

internal sealed class SingletonRegistry
{
    private readonly Dictionary<Type, Component> registered = new();

    public T? Get<T>() where T : class
    {
        if (!registered.TryGetValue(typeof(T), out var c)) return null;
        if (c == null) { registered.Remove(typeof(T)); return null; } // destroyed counts as empty
        return c as T;
    }

    public void TryRegister(Type key, Component instance)
    {
        if (registered.TryGetValue(key, out var existing) && existing != null) return;
        registered[key] = instance;
    }
}
