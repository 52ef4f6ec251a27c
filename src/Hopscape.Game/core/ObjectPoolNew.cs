using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>
/// The typed pool: hands out an inactive copy of a kind, making <c>quantity</c> more when all are in
/// use. A copy goes back to the pool by deactivating itself. Belongs to its scene.
/// </summary>
public sealed class ObjectPoolNew : Singleton<ObjectPoolNew>
{
    public List<PoolInput> poolInputs = new();

    protected override void Start() => SetUp();

    public void SetUp()
    {
        foreach (var entry in poolInputs) Grow(entry);
    }

    /// <summary>A free copy of the kind, or null when no entry serves it. The caller places and activates it.</summary>
    public GameObject? GetPool(TypeObject typeObject)
    {
        foreach (var entry in poolInputs)
        {
            if (entry.type != typeObject) continue;
            var free = FirstFree(entry.lst);
            if (free is not null) return free;
            Grow(entry);
            free = FirstFree(entry.lst);
            if (free is not null) return free;
        }
        return null;
    }

    private static GameObject? FirstFree(List<GameObject> list)
    {
        foreach (var go in list)
            if (go != null && !go.ActiveSelf) return go;
        return null;
    }

    private void Grow(PoolInput entry)
    {
        if (entry.predab == null)
        {
            if (entry.quantity > 0) Log.WarnOnce($"pool-{entry.type}", $"pool: no template for {entry.type}; nothing made");
            return;
        }
        for (int i = 0; i < entry.quantity; i++) entry.lst.Add(PoolCopies.Make(entry.predab, Transform));
    }
}
