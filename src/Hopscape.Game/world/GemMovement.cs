using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.Content;
using Hopscape.Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// A burst of coins let out by a block: it pays 5 to 10 coins at once and flies up to
/// <see cref="pos1"/>, then over to <see cref="pos2"/>, where it is gone. Only the first showing pays.
/// </summary>
public sealed class GemMovement : Component
{
    public const int MinCoins = 5, MaxCoins = 10;
    public const float LegSeconds = 0.4f;

    public Transform? pos1;
    public Transform? pos2;

    protected override void Start()
    {
        Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.coin, 1);
        Singleton<GameManager>.singleton?.AddGem(Rand.RangeInclusive(MinCoins, MaxCoins));
        // The flight's points are children of the burst, so they are read before it moves.
        var p = Transform.Position;
        var first = pos1?.Position ?? p + new Vector3(0, 1.5f, 0);
        var second = pos2?.Position ?? p + new Vector3(0, 0.8f, 0);
        Transform.MoveTo(first, LegSeconds).SetEase(Ease.OutCubic)
            .OnComplete(() => Transform.MoveTo(second, LegSeconds).OnComplete(() => GameObject.SetActive(false)));
    }

    /// <summary>A burst that waits hidden until a block lets it out (its flight goes up 1.5 and settles at 0.8).</summary>
    public static GameObject Create()
    {
        var go = new GameObject("CoinBurst");
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteLibrary.Shared.Get("items/coin/0");
        r.SortingLayer = Sorting.Props;
        r.OrderInLayer = 2;
        go.AddComponent<Hopscape.Engine.Animation.Animator>().Controller = AnimationLibrary.Shared.Get("coin");
        var m = go.AddComponent<GemMovement>();
        m.pos1 = go.Transform.AddPoint("Pos1", new Vector2(0, 1.5f));
        m.pos2 = go.Transform.AddPoint("Pos2", new Vector2(0, 0.8f));
        go.SetActive(false);
        return go;
    }
}
