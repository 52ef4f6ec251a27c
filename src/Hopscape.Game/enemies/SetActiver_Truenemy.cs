using Hopscape.Engine;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Physics;

namespace Hopscape.Game;

/// <summary>
/// A one-shot spawn trigger: the objects it holds stay hidden until the player first walks into it,
/// then they appear (in list order) and the trigger is spent for the rest of the level.
/// </summary>
public sealed class SetActiver_Truenemy : Component, ITriggerHandler
{
    [NotMapProperty] public List<GameObject> obj = new();

    // The map names the released objects one reference each.
    public GameObject? release1 { get => Get(0); set => Set(0, value); }
    public GameObject? release2 { get => Get(1); set => Set(1, value); }
    public GameObject? release3 { get => Get(2); set => Set(2, value); }
    public GameObject? release4 { get => Get(3); set => Set(3, value); }

    protected override void Start()
    {
        obj.RemoveAll(o => o is null);
        foreach (var o in obj) o.SetActive(false);
    }

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        foreach (var o in obj) o.SetActive(true);
        GameObject.SetActive(false);
    }

    private GameObject? Get(int i) => i < obj.Count ? obj[i] : null;

    private void Set(int i, GameObject? o)
    {
        while (obj.Count <= i) obj.Add(null!);
        obj[i] = o!;
    }
}
