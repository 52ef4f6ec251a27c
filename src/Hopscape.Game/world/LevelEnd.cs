using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The flag at the end of a level: touching it wins the level, saves its items and, after a short
/// pause, moves on to the next level. Stands in for the exit house until that is built.
/// </summary>
public sealed class LevelEnd : Component, ITriggerHandler
{
    public float delay = 2.5f;
    [NotCopied] public bool reached;

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (reached || !other.CompareTag(Tags.Player)) return;
        reached = true;
        Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.finish, 1);
        TamselBridge.instance?.ShowInterstitial(); // paced; the wait below stands still while it is up
        StartRoutine(Finish());
    }

    private System.Collections.IEnumerator Finish()
    {
        yield return Wait.Seconds(delay);
        if (Singleton<LoadMapMng>.singleton is not { } loader) yield break;
        loader.SaveMapStatus();
        loader.LoadNextMap();
    }

    public static GameObject Create()
    {
        var go = new GameObject("LevelEnd") { Layer = Layers.Zone };
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(1f, 3f);
        box.Offset = new Vector2(0, 1.5f);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteLibrary.Shared.Get("props/goal_flag");
        r.SortingLayer = Sorting.Props;
        go.AddComponent<LevelEnd>();
        return go;
    }
}
