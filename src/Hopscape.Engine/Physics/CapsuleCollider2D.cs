/*
 * Splits Size into a middle box and two end circles, and setting Size marks them for rebuilding.
 */
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Physics;

/// <summary>A box with round ends: upright when Size.Y ≥ Size.X, lying otherwise.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 size = new(0.5f, 1f);

    public Vector2 Size { get => size; set { size = value; ShapeChanged(); } }

    internal override void BuildPieces(in Affine toBody, ShapePieces into)
    {
        float w = MathF.Abs(size.X), h = MathF.Abs(size.Y);
        bool upright = h >= w;
        float r = (upright ? w : h) / 2;
        // Half the straight part: size 0.5 by 1 gives r 0.25 and half 0.25, so the ends reach 0.5.
        float half = (upright ? h : w) / 2 - r;
        // When nearly square, one circle replaces the sliver box and two almost coincident
        // circles.
        if (half < 0.005f) { AddCircle(toBody, Offset, r, into); return; }
        var axis = upright ? new Vector2(0, half) : new Vector2(half, 0);
        AddBox(toBody, Offset, upright ? new Vector2(r, half) : new Vector2(half, r), into);
        AddCircle(toBody, Offset + axis, r, into);
        AddCircle(toBody, Offset - axis, r, into);
    }
}
