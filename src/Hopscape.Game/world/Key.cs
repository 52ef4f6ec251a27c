using System.Collections;
using Hopscape.Engine;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// A floor switch: touching it hides (or shows) its objects one after another, or places a copy of
/// an object, and after <see cref="timeReset"/> it can be used again.
/// </summary>
public sealed class Key : Component, ITriggerHandler
{
    public float timeReset = 3f;
    public bool showObject;
    [NotMapProperty] public List<GameObject> hideObjects = new();
    /// <summary>The objects it switches, as Tiled object ids separated by commas ("12,13").</summary>
    public string objectIds = "";
    public float timeWait = 0.15f;
    [NotMapProperty] public Animator? ani;
    [NotCopied] public bool check;
    public bool insObject;
    /// <summary>The object copied when <see cref="insObject"/> is set (kept hidden in the map).</summary>
    public GameObject? objectTemplate;
    public Transform? pos;
    [NotMapProperty] public SpriteRenderer? look;

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (check || !(other.CompareTag(Tags.PlayerClone) || other.CompareTag(Tags.Player))) return;
        ani?.SetTrigger("collected");
        SetLook("on");
        StartRoutine(StartHide());
    }

    private IEnumerator StartHide()
    {
        if (insObject)
        {
            if (objectTemplate != null)
            {
                var at = pos ?? Transform;
                var copy = EngineObject.Instantiate(objectTemplate, at.Position, objectTemplate.Transform.Parent);
                copy.Transform.LocalRotation = at.LocalRotation;
                copy.SetActive(true);
            }
        }
        else
        {
            foreach (var o in hideObjects)
            {
                yield return Wait.Seconds(timeWait);
                o?.SetActive(showObject);
            }
        }
        check = true;
        yield return Wait.Seconds(timeReset);
        ani?.SetTrigger("Reset");
        SetLook("off");
        check = false;
    }

    private void SetLook(string state)
    {
        if (look is not null) look.Sprite = SpriteLibrary.Shared.Get("props/switch/" + state);
    }

    public static GameObject Create()
    {
        var go = new GameObject("Switch") { Layer = Layers.Zone };
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(0.8f, 0.6f);
        box.Offset = new Vector2(0, 0.3f - 0.5f);
        // The map places a one-tile rectangle by its centre; the lever stands on the tile's floor.
        var lever = new GameObject("Lever");
        lever.Transform.SetParent(go.Transform, keepWorld: false);
        lever.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var r = lever.AddComponent<SpriteRenderer>();
        r.SortingLayer = Sorting.Props;
        var k = go.AddComponent<Key>();
        k.look = r;
        k.SetLook("off");
        return go;
    }
}
