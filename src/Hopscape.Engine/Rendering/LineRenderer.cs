using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Rendering;

/// <summary>
/// A polyline of zero or more points with one width and colour. Points are in world units, or in
/// the object's local space when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector2[] points = Array.Empty<Vector2>();
    private int count;

    public float Width = 0.1f;
    public Color Colour = Color.White;
    public bool UseWorldSpace = true;
    /// <summary>Join the last point back to the first.</summary>
    public bool Loop;

    public int PositionCount
    {
        get => count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "a line cannot have fewer than 0 points");
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            for (int i = count; i < value; i++) points[i] = Vector2.Zero;
            count = value;
        }
    }

    public void SetPosition(int index, Vector2 p)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"point {index} of a line of {count}");
        points[index] = p;
    }

    public void SetPosition(int index, Vector3 p) => SetPosition(index, new Vector2(p.X, p.Y));

    public Vector2 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"point {index} of a line of {count}");
        return points[index];
    }

    public void SetPositions(ReadOnlySpan<Vector2> ps)
    {
        PositionCount = ps.Length;
        ps.CopyTo(points);
    }

    protected override void OnCloned(Component source)
    {
        // The copy must not share its point buffer with the template.
        points = (Vector2[])points.Clone();
    }

    private Vector2 World(int i) => UseWorldSpace ? points[i] : Transform.TransformPoint(points[i]) + (Transform.DrawPosition2D - Transform.Position2D);

    public override void Draw(DrawContext ctx)
    {
        if (count < 2 || Colour.A == 0 || Width <= 0) return;
        // Interior joints are closed by stretching each segment half a width past them.
        int segments = Loop && count > 2 ? count : count - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = World(i);
            var b = World((i + 1) % count);
            ctx.DrawLine(a, b, Width, Colour, segments > 1 ? Width / 2 : 0);
        }
    }
}
