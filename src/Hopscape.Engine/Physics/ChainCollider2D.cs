using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Physics;

/// <summary>
/// Closed outlines (loops of local points) enclosing solid ground: level geometry merged from tiles.
/// One collider may hold many loops; a loop inside another is a hole. Bodies collide with the edges;
/// overlap tests and rays that start inside also count the enclosed area as solid.
/// </summary>
public sealed class ChainCollider2D : Collider2D
{
    private List<Vector2[]> loops = new();

    public IReadOnlyList<Vector2[]> Loops => loops;

    public void SetLoops(IEnumerable<Vector2[]> value)
    {
        loops = value.Where(l => l.Length >= 3).Select(l => (Vector2[])l.Clone()).ToList();
        ShapeChanged();
    }

    internal override void BuildPieces(in Affine toBody, ShapePieces into)
    {
        if (toBody.ScaleX < 1e-4f || toBody.ScaleY < 1e-4f) return;
        foreach (var loop in loops)
        {
            var pts = new Vector2[loop.Length];
            for (int i = 0; i < loop.Length; i++) pts[i] = toBody.Apply(loop[i] + Offset);
            into.Add(new ShapePiece { Kind = ShapePiece.PieceKind.Loop, Points = pts });
        }
    }
}
