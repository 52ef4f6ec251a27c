using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;

namespace Hopscape.Game;

/// <summary>
/// A coin placed in a level map that remembers being taken once the level is won. A simple stand-in
/// until the full coin of the collectibles arrives; it keeps the same item contract.
/// </summary>
public sealed class LevelCoin : Component, IItem, ITriggerHandler
{
    [NotMapProperty] public int id;
    [NotMapProperty] public StatusBlock status = StatusBlock.Normal;

    public void SetID(int id) => this.id = id;

    public void UpdateStatus(StatusBlock statusBlock) => Singleton<LoadMapMng>.singleton?.SetStatusItem(statusBlock, id);

    public void SetStatus(StatusBlock statusBlock)
    {
        status = statusBlock;
        if (status == StatusBlock.Showed) GameObject.SetActive(false);
    }

    public StatusBlock GetStatusBlock() => status;

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (status == StatusBlock.Showed || !other.CompareTag(Tags.Player)) return;
        status = StatusBlock.Showed;
        UpdateStatus(status);
        Singleton<GameManager>.singleton?.AddGem(1);
        Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.coin, 1);
        GameObject.SetActive(false);
    }

    public static GameObject Create()
    {
        var go = new GameObject("Coin") { Layer = Layers.Zone };
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = 0.35f;
        circle.IsTrigger = true;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteLibrary.Shared.Get("items/coin/0");
        r.SortingLayer = Sorting.Props;
        go.AddComponent<Animator>().Controller = AnimationLibrary.Shared.Get("coin");
        go.AddComponent<LevelCoin>();
        return go;
    }
}
