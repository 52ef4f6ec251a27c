namespace Hopscape.Engine.Physics;

public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    /// <summary>Radius in local units; scaled by the larger of the transform's two scales.</summary>
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    internal override void BuildPieces(in Affine toBody, ShapePieces into) => AddCircle(toBody, Offset, radius, into);
}
