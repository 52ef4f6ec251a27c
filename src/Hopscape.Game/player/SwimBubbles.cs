using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// Under water the swimmer breathes out bubbles that rise and wobble, and the running dust is not
/// drawn (there is no dust on a seabed). The bubbles are a few sprites made once and reused.
/// </summary>
public sealed class SwimBubbles : Component
{
    public const int Count = 6;
    /// <summary>Seconds between two bubbles while in water.</summary>
    public const float Interval = 0.45f;
    public const float RiseSpeed = 1.6f, Life = 1.3f;

    public Abstact_Player? player;
    public SpriteRenderer? dust;

    // Made at start: a copied component gets bubbles of its own.
    [NotCopied] private SpriteRenderer?[] bubbles = Array.Empty<SpriteRenderer?>();
    [NotCopied] private float[] age = Array.Empty<float>(), baseX = Array.Empty<float>(), phase = Array.Empty<float>();
    [NotCopied] private int next;
    [NotCopied] private float wait;

    protected override void Start()
    {
        var lib = SpriteLibrary.Shared;
        bubbles = new SpriteRenderer?[Count];
        age = new float[Count];
        baseX = new float[Count];
        phase = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("Bubble " + i);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = lib.Get(i % 3 == 0 ? "props/bubble/big" : "props/bubble/small");
            r.SortingLayer = Sorting.Player;
            r.OrderInLayer = 2;
            r.Enabled = false;
            GameObject.Scene?.Add(go);
            bubbles[i] = r;
            age[i] = Life;
        }
    }

    /// <summary>True while the player breathes out bubbles.</summary>
    public bool InWater => player is { isDie: false, environment: Environment.water };

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        bool water = InWater;
        if (dust is not null) dust.Enabled = !water;
        if (water && player is not null)
        {
            wait -= dt;
            if (wait <= 0)
            {
                wait = Interval;
                Emit(player.Transform.DrawPosition2D + new Vector2(player.isFacingRight ? 0.25f : -0.25f, 0.95f));
            }
        }
        for (int i = 0; i < bubbles.Length; i++)
        {
            var r = bubbles[i];
            if (r is null || age[i] >= Life) continue;
            age[i] += dt;
            if (age[i] >= Life || !water) { r.Enabled = false; age[i] = Life; continue; }
            var p = r.Transform.Position;
            p.Y += RiseSpeed * dt;
            // A wobble of one art pixel either way, in whole pixels.
            p.X = baseX[i] + MathF.Round(MathF.Sin(age[i] * 7 + phase[i])) / 16f;
            r.Transform.Position = p;
        }
    }

    private void Emit(Vector2 at)
    {
        if (bubbles.Length == 0 || bubbles[next] is not { } r) return;
        age[next] = 0;
        baseX[next] = at.X;
        phase[next] = next * 1.7f;
        r.Transform.Position = new Vector3(at, 0);
        r.Enabled = true;
        next = (next + 1) % Count;
    }

    /// <summary>How many bubbles are drawn now.</summary>
    public int Shown
    {
        get
        {
            int n = 0;
            foreach (var r in bubbles) if (r is { Enabled: true }) n++;
            return n;
        }
    }
}
