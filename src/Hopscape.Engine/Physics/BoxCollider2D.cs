/*
 * Supplies a box collider's geometry: Size holds full extents, halved for AddBox, and setting it
 * schedules a rebuild.
 */
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Physics;

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    public Vector2 Size { get => size; set { size = value; ShapeChanged(); } }

    internal override void BuildPieces(in Affine toBody, ShapePieces into) => AddBox(toBody, Offset, size / 2, into);
}
