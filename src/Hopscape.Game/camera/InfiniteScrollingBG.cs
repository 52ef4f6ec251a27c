using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// A layer of two tiles that scrolls one way for ever: it moves with game time and jumps back by
/// <see cref="clamppos"/> each time it has gone that far; with the tiles that far apart the jump
/// does not show. It moves in its parent's space, so it can ride on a parallax layer.
/// </summary>
public sealed class InfiniteScrollingBG : Component
{
    public bool forUI;
    public Sprite? spriteUI;
    public List<Sprite> sprites = new();
    public SpriteRenderer? spriteRenderer, spriteRenderer2;
    public BGDirection bGDirection = BGDirection.down;
    public float speed = 1;
    public float clamppos;
    public Vector3 startPos;

    protected override void Awake()
    {
        Sprite? s = forUI ? spriteUI : sprites.Count > 0 ? sprites[Rand.Range(0, sprites.Count)] : null;
        if (!forUI && s is null) return;
        if (spriteRenderer is not null) spriteRenderer.Sprite = s;
        if (spriteRenderer2 is not null) spriteRenderer2.Sprite = s;
    }

    protected override void Start() => startPos = Transform.LocalPosition;

    protected override void FixedUpdate() => Transform.LocalPosition = startPos + Unit(bGDirection) * Distance(Time.TimeSinceStart, speed, clamppos);

    /// <summary>How far the layer is from its start at game time <paramref name="time"/>: from 0 up to, not including, <paramref name="clamp"/>.</summary>
    public static float Distance(double time, float speed, float clamp)
    {
        if (!(clamp > 0)) return 0;
        double d = time * speed % clamp;
        if (d < 0) d += clamp;
        // Rounding can land a hair under the clamp on the value itself.
        return d >= clamp ? 0 : (float)d;
    }

    public static Vector3 Unit(BGDirection d) => d switch
    {
        BGDirection.up => new Vector3(0, 1, 0),
        BGDirection.left => new Vector3(-1, 0, 0),
        BGDirection.right => new Vector3(1, 0, 0),
        _ => new Vector3(0, -1, 0),
    };
}
