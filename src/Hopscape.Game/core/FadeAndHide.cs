/*
 * Scales the sprite's alpha by the share of time left and deactivates the object at zero; enabling
 * it again restarts the countdown.
 */
using Hopscape.Engine;
using Hopscape.Engine.Rendering;

namespace Hopscape.Game;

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
        // Read once, because Update overwrites the renderer's alpha and a reused object would
        // otherwise fade from 0.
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
