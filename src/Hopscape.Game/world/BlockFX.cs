/*
 * Throws a broken block's pieces on simple hand-made ballistics, without physics bodies. Enabling
 * the object puts the child pieces back at their corners with fresh launch speeds, and each frame
 * then moves them in local space. Block activates a pooled object first and then calls SetFalse,
 * whose routine deactivates it; without that call the pieces would keep falling.
 */
using System.Collections;
using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The pieces of a broken block: four chunks thrown up and out that fall away; the effect goes back
/// to its pool 2 seconds after it was started.
/// </summary>
public sealed class BlockFX : Component
{
    public const float Lifetime = 2f, Gravity = 30f;
    public const string PieceSprite = "props/block_piece";
    /// <summary>
    /// Paired by index with Offsets and the child order: left pieces fly left, right ones right. At
    /// 9 up against Gravity 30 a top piece peaks after 0.3 s, about 1.35 units above its start.
    /// </summary>
    private static readonly Vector2[] Throw = { new(-3, 9), new(3, 9), new(-2, 6), new(2, 6) };
    private static readonly Vector2[] Offsets = { new(-0.25f, 0.25f), new(0.25f, 0.25f), new(-0.25f, -0.25f), new(0.25f, -0.25f) };

    [NotCopied] private Vector2[]? velocity;
    [NotCopied] private float age;

    protected override void OnEnable()
    {
        age = 0;
        // Allocated once and refilled on later enables, so reuse from the pool starts from full
        // speed.
        velocity ??= new Vector2[Offsets.Length];
        var pieces = Transform.Children;
        for (int i = 0; i < pieces.Count && i < Offsets.Length; i++)
        {
            pieces[i].LocalPosition = new Vector3(Offsets[i], 0);
            velocity[i] = Throw[i];
        }
    }

    protected override void Update()
    {
        if (velocity is null) return;
        float dt = Time.DeltaTime;
        age += dt;
        var pieces = Transform.Children;
        for (int i = 0; i < pieces.Count && i < velocity.Length; i++)
        {
            // Speed changes before position, so this frame's move already includes its gravity.
            velocity[i].Y -= Gravity * dt;
            var p = pieces[i].LocalPosition;
            pieces[i].LocalPosition = new Vector3(p.X + velocity[i].X * dt, p.Y + velocity[i].Y * dt, p.Z);
        }
    }

    /// <summary>Called where the break starts (an animation event in content, the block in code).</summary>
    public void SetFalse() => StartRoutine(SetFale());

    public IEnumerator SetFale()
    {
        yield return Wait.Seconds(Lifetime);
        GameObject.SetActive(false);
    }

    public static GameObject Create()
    {
        var go = new GameObject("BlockFX");
        for (int i = 0; i < Offsets.Length; i++)
        {
            var piece = new GameObject("Piece");
            piece.Transform.SetParent(go.Transform, keepWorld: false);
            var r = piece.AddComponent<SpriteRenderer>();
            r.Sprite = SpriteLibrary.Shared.Get(PieceSprite);
            r.SortingLayer = Sorting.Player;
            r.OrderInLayer = 1;
            // Odd indexes are the right-hand pieces, mirrored against the left.
            if (i % 2 == 1) r.FlipX = true;
        }
        go.AddComponent<BlockFX>();
        return go;
    }
}
