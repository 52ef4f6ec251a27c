using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// A coin lying in the level. The player's coin taker picks it up; while the magnet lasts it drifts
/// toward the player. A taken coin stays taken on a replay of a won level.
/// </summary>
public sealed class Gem : Component, IItem
{
    [NotMapProperty] public int id;
    [NotMapProperty] public StatusBlock status = StatusBlock.Normal;
    /// <summary>How far the coin moves toward the player per magnet tick (units).</summary>
    public float timeMove = 0.25f;

    [NotCopied] private Action? pull;

    protected override void Start()
    {
        pull = MoveToPlayer;
        if (Singleton<GameManager>.singleton is { } gm) gm.doMagnetEvent += pull;
    }

    protected override void OnDestroy()
    {
        if (pull is not null && Singleton<GameManager>.singleton is { } gm) gm.doMagnetEvent -= pull;
    }

    /// <summary>One magnet tick: a coin within range moves toward the player by at most <see cref="timeMove"/>.</summary>
    public void MoveToPlayer()
    {
        if (!GameObject.ActiveInHierarchy || Singleton<Abstact_Player>.singleton is not { } player) return;
        var p = Transform.Position;
        var to = player.Transform.Position2D - new Vector2(p.X, p.Y);
        float d = to.Length();
        if (d > EnemyUtilities.GetMagnetDistance(this) || d <= 0) return;
        var step = d <= timeMove ? to : to * (timeMove / d);
        Transform.Position = new Vector3(p.X + step.X, p.Y + step.Y, p.Z);
    }

    public void SetID(int id) => this.id = id;

    public void UpdateStatus(StatusBlock statusBlock) => Singleton<LoadMapMng>.singleton?.SetStatusItem(statusBlock, id);

    public void SetStatus(StatusBlock statusBlock)
    {
        if (statusBlock != StatusBlock.Showed) return;
        status = StatusBlock.Showed;
        GameObject.SetActive(false);
    }

    public StatusBlock GetStatusBlock() => status;

    public static GameObject Create()
    {
        var go = new GameObject("Coin") { Tag = Tags.Gem, Layer = Layers.Zone };
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = 0.35f;
        circle.IsTrigger = true;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteLibrary.Shared.Get("items/coin/0");
        r.SortingLayer = Sorting.Props;
        go.AddComponent<Animator>().Controller = AnimationLibrary.Shared.Get("coin");
        go.AddComponent<Gem>();
        return go;
    }
}
