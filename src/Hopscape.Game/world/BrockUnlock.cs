using System.Collections;
using Hopscape.Engine;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Physics;

namespace Hopscape.Game;

/// <summary>
/// A row of blocks that vanishes one block after another when an object tagged "Finish" (a
/// falling block, say) arrives in its zone. Every arrival starts another pass.
/// </summary>
public sealed class BrockUnlock : Component, ITriggerHandler
{
    [NotMapProperty] public List<GameObject> hideObjects = new();
    /// <summary>The blocks it removes, as Tiled object ids separated by commas.</summary>
    public string objectIds = "";
    public float timeWait = 0.15f;
    [NotMapProperty] public bool check;

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (check || !other.CompareTag(Tags.Finish)) return;
        StartRoutine(StartHide());
    }

    private IEnumerator StartHide()
    {
        foreach (var o in hideObjects)
        {
            yield return Wait.Seconds(timeWait);
            o?.SetActive(false);
        }
    }

    public static GameObject Create()
    {
        var go = new GameObject("UnlockZone") { Layer = Layers.Zone };
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        go.AddComponent<BrockUnlock>();
        go.AddComponent<ZoneSizer>();
        return go;
    }
}
