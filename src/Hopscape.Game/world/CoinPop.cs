/*
 * Create builds the coin switched off; each activation restarts its flight in OnEnable, and Update
 * moves it until it switches itself off, so one object serves many hits.
 */
using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>The coin that jumps out of a coin block on each hit: up, a little way back down, gone.</summary>
public sealed class CoinPop : Component
{
    public const float Seconds = 0.4f, Rise = 10f, Gravity = 40f, StartHeight = 0.6f;
    [NotCopied] private float age;

    protected override void OnEnable()
    {
        age = 0;
        Transform.LocalPosition = new Vector3(0, StartHeight, 0);
        Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.coin, 1);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age >= Seconds) { GameObject.SetActive(false); return; }
        // Height comes from the total age rather than from per-frame steps: it starts at 0.6,
        // peaks at 1.85 when age is 0.25 (0.6 + 2.5 - 1.25) and is down to about 1.4 near age 0.4.
        Transform.LocalPosition = new Vector3(0, StartHeight + Rise * age - Gravity * age * age / 2, 0);
    }

    public static GameObject Create()
    {
        var go = new GameObject("CoinPop");
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteLibrary.Shared.Get("items/coin/0");
        r.SortingLayer = Sorting.Props;
        r.OrderInLayer = 1;
        go.AddComponent<Animator>().Controller = AnimationLibrary.Shared.Get("coin");
        go.AddComponent<CoinPop>();
        go.SetActive(false);
        return go;
    }
}
