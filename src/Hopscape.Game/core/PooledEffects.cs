using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>The templates of the short-lived effects the pools hand out, and a typed pool that serves them.</summary>
public static class PooledEffects
{
    public static GameObject JumpDust() => Effect("JumpDust", "dust", 0.35f);

    public static GameObject Afterimage()
    {
        var go = new GameObject("Afterimage");
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingLayerName = "Player";
        r.OrderInLayer = -2;
        r.Colour = new Color(143, 227, 196, 150);
        go.AddComponent<FadeAndHide>().seconds = 0.25f;
        return go;
    }

    private static GameObject Effect(string name, string controller, float seconds)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingLayerName = "Player";
        r.OrderInLayer = 1;
        var a = go.AddComponent<Animator>();
        a.Controller = AnimationLibrary.Shared.Get(controller);
        go.AddComponent<HideAfter>().seconds = seconds;
        return go;
    }

    /// <summary>A typed pool with the kinds the game has so far.</summary>
    public static ObjectPoolNew CreatePool(Scene scene)
    {
        var go = new GameObject("ObjectPoolNew");
        var pool = go.AddComponent<ObjectPoolNew>();
        pool.poolInputs.Add(new PoolInput { type = TypeObject.jumpFx, predab = JumpDust(), quantity = 6 });
        pool.poolInputs.Add(new PoolInput { type = TypeObject.ghoshNinja, predab = Afterimage(), quantity = 8 });
        scene.Add(go);
        return pool;
    }
}

/// <summary>A pooled effect goes back to its pool (deactivates) after a while.</summary>
public sealed class HideAfter : Component
{
    public float seconds = 0.3f;
    private float left;

    protected override void OnEnable()
    {
        left = seconds;
        GetComponent<Animator>()?.Rebind();
    }

    protected override void Update()
    {
        left -= Time.DeltaTime;
        if (left <= 0) GameObject.SetActive(false);
    }
}

/// <summary>Fades a sprite out, then deactivates it (afterimages).</summary>
public sealed class FadeAndHide : Component
{
    public float seconds = 0.25f;
    private float left;
    private SpriteRenderer? r;
    private byte alpha;

    protected override void Awake()
    {
        r = GetComponent<SpriteRenderer>();
        alpha = r?.Colour.A ?? 255;
    }

    protected override void OnEnable() => left = seconds;

    protected override void Update()
    {
        left -= Time.DeltaTime;
        if (r is not null) { var c = r.Colour; c.A = (byte)(alpha * Math.Clamp(left / seconds, 0, 1)); r.Colour = c; }
        if (left <= 0) GameObject.SetActive(false);
    }
}
