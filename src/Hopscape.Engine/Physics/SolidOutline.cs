using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Physics;

/// <summary>
/// One closed outline of a chain collider in its body's frame, with its bounds. Aether treats a chain
/// as thin edges, so a shape that has sunk wholly inside the solid touches nothing; queries use this
/// to count the inside as solid too.
/// </summary>
internal readonly struct SolidOutline
{
    public readonly Vector2[] Points;
    public readonly float MinX, MinY, MaxX, MaxY;

    public SolidOutline(Vector2[] points)
    {
        Points = points;
        MinX = MinY = float.MaxValue;
        MaxX = MaxY = float.MinValue;
        foreach (var p in points)
        {
            MinX = Math.Min(MinX, p.X); MinY = Math.Min(MinY, p.Y);
            MaxX = Math.Max(MaxX, p.X); MaxY = Math.Max(MaxY, p.Y);
        }
    }

    /// <summary>
    /// Whether the point is inside the solid of these outlines: even-odd over all of them, so a hole
    /// inside an outer outline is open whichever way either runs.
    /// </summary>
    public static bool Inside(SolidOutline[] outlines, Vector2 p)
    {
        bool inside = false;
        foreach (var o in outlines)
        {
            if (p.X < o.MinX || p.X > o.MaxX || p.Y < o.MinY || p.Y > o.MaxY) continue;
            var pts = o.Points;
            var a = pts[^1];
            for (int i = 0; i < pts.Length; i++)
            {
                var b = pts[i];
                // Half-open in y, so a ray through a corner counts its two edges once.
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)) inside = !inside;
                a = b;
            }
        }
        return inside;
    }
}
