using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;

namespace Hopscape.Engine.Physics;

/// <summary>
/// A circle, convex polygon or segment in world space, with its skin, for overlap tests that
/// allocate nothing (the library's own test builds new objects on every call, and queries run often).
/// </summary>
internal sealed class Convex
{
    public bool IsCircle;
    public AVec Centre;
    public float Radius;                 // circle radius, or the skin of a polygon or segment
    public readonly AVec[] V = new AVec[nkast.Aether.Physics2D.Settings.MaxPolygonVertices];
    public readonly AVec[] N = new AVec[nkast.Aether.Physics2D.Settings.MaxPolygonVertices];
    public int Count;                    // 2 for a segment

    public void SetCircle(AVec centre, float radius)
    {
        IsCircle = true;
        Centre = centre;
        Radius = radius;
        Count = 0;
    }

    /// <summary>A box given by its centre, half extents and angle in radians (no skin).</summary>
    public void SetBox(AVec centre, float hx, float hy, float angle)
    {
        IsCircle = false;
        Radius = 0;
        Count = 4;
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        var ax = new AVec(c, s);
        var ay = new AVec(-s, c);
        V[0] = new AVec(centre.X - ax.X * hx - ay.X * hy, centre.Y - ax.Y * hx - ay.Y * hy);
        V[1] = new AVec(centre.X + ax.X * hx - ay.X * hy, centre.Y + ax.Y * hx - ay.Y * hy);
        V[2] = new AVec(centre.X + ax.X * hx + ay.X * hy, centre.Y + ax.Y * hx + ay.Y * hy);
        V[3] = new AVec(centre.X - ax.X * hx + ay.X * hy, centre.Y - ax.Y * hx + ay.Y * hy);
        N[0] = new AVec(-ay.X, -ay.Y);
        N[1] = ax;
        N[2] = ay;
        N[3] = new AVec(-ax.X, -ax.Y);
    }

    /// <summary>One child of a fixture, placed where its body is now.</summary>
    public bool SetFixture(Fixture f, int child) => SetFixture(f, child, default);

    /// <summary>One child of a fixture, placed where its body is now moved by <paramref name="shift"/>.</summary>
    public bool SetFixture(Fixture f, int child, AVec shift)
    {
        f.Body.GetTransform(out AXf xf);
        xf.p = new AVec(xf.p.X + shift.X, xf.p.Y + shift.Y);
        switch (f.Shape)
        {
            case CircleShape circle:
                SetCircle(Apply(circle.Position, ref xf), circle.Radius);
                return true;
            case PolygonShape poly:
            {
                IsCircle = false;
                Radius = poly.Radius;
                var vs = poly.Vertices;
                var ns = poly.Normals;
                Count = Math.Min(vs.Count, V.Length);
                for (int i = 0; i < Count; i++)
                {
                    V[i] = Apply(vs[i], ref xf);
                    N[i] = Turn(ns[i], ref xf);
                }
                return true;
            }
            case ChainShape chain:
            {
                var vs = chain.Vertices;
                if (child + 1 >= vs.Count) return false;
                SetSegment(Apply(vs[child], ref xf), Apply(vs[child + 1], ref xf), chain.Radius);
                return true;
            }
            case EdgeShape edge:
                SetSegment(Apply(edge.Vertex1, ref xf), Apply(edge.Vertex2, ref xf), edge.Radius);
                return true;
        }
        return false;
    }

    private void SetSegment(AVec a, AVec b, float skin)
    {
        IsCircle = false;
        Radius = skin;
        Count = 2;
        V[0] = a;
        V[1] = b;
        var d = new AVec(b.X - a.X, b.Y - a.Y);
        float len = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        var n = len > 0 ? new AVec(d.Y / len, -d.X / len) : new AVec(0, 1);
        N[0] = n;
        N[1] = new AVec(-n.X, -n.Y);
    }

    private static AVec Apply(AVec v, ref AXf xf)
        => new(xf.q.R * v.X - xf.q.i * v.Y + xf.p.X, xf.q.i * v.X + xf.q.R * v.Y + xf.p.Y);

    private static AVec Turn(AVec v, ref AXf xf) => new(xf.q.R * v.X - xf.q.i * v.Y, xf.q.i * v.X + xf.q.R * v.Y);

    /// <summary>Whether the two shapes, skins included, touch or overlap.</summary>
    public static bool Overlap(Convex a, Convex b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            float dx = a.Centre.X - b.Centre.X, dy = a.Centre.Y - b.Centre.Y, r = a.Radius + b.Radius;
            return dx * dx + dy * dy <= r * r;
        }
        if (a.IsCircle) return CircleHull(a.Centre, a.Radius + b.Radius, b);
        if (b.IsCircle) return CircleHull(b.Centre, b.Radius + a.Radius, a);
        float skin = a.Radius + b.Radius;
        return !Separates(a, b, skin) && !Separates(b, a, skin);
    }

    /// <summary>Whether the two shapes overlap by more than <paramref name="allowance"/> of their skins.</summary>
    public static bool Penetrates(Convex a, Convex b, float allowance)
    {
        float skin = a.Radius + b.Radius - allowance;
        if (a.IsCircle && b.IsCircle)
        {
            float dx = a.Centre.X - b.Centre.X, dy = a.Centre.Y - b.Centre.Y;
            return skin > 0 && dx * dx + dy * dy < skin * skin;
        }
        if (a.IsCircle) return CircleHull(a.Centre, skin, b);
        if (b.IsCircle) return CircleHull(b.Centre, skin, a);
        return !Separates(a, b, skin) && !Separates(b, a, skin);
    }

    // A circle against a convex polygon or a segment: inside, or near enough to an edge.
    private static bool CircleHull(AVec c, float r, Convex h)
    {
        if (h.Count >= 3)
        {
            bool inside = true;
            for (int i = 0; i < h.Count; i++)
                if (h.N[i].X * (c.X - h.V[i].X) + h.N[i].Y * (c.Y - h.V[i].Y) > 0) { inside = false; break; }
            if (inside) return true;
        }
        int edges = h.Count == 2 ? 1 : h.Count;
        for (int i = 0; i < edges; i++)
        {
            var p = h.V[i];
            var q = h.V[(i + 1) % h.Count];
            if (SegmentDistanceSq(c, p, q) <= r * r) return true;
        }
        return false;
    }

    private static float SegmentDistanceSq(AVec c, AVec p, AVec q)
    {
        float dx = q.X - p.X, dy = q.Y - p.Y;
        float len2 = dx * dx + dy * dy;
        float t = len2 > 0 ? Math.Clamp(((c.X - p.X) * dx + (c.Y - p.Y) * dy) / len2, 0, 1) : 0;
        float ex = p.X + t * dx - c.X, ey = p.Y + t * dy - c.Y;
        return ex * ex + ey * ey;
    }

    // Whether one of a's face normals keeps b more than the skins away.
    private static bool Separates(Convex a, Convex b, float skin)
    {
        int axes = a.Count == 2 ? 1 : a.Count;
        for (int i = 0; i < axes; i++)
        {
            var n = a.N[i];
            float aMin = float.MaxValue, aMax = float.MinValue, bMin = float.MaxValue, bMax = float.MinValue;
            for (int k = 0; k < a.Count; k++) { float d = n.X * a.V[k].X + n.Y * a.V[k].Y; aMin = Math.Min(aMin, d); aMax = Math.Max(aMax, d); }
            for (int k = 0; k < b.Count; k++) { float d = n.X * b.V[k].X + n.Y * b.V[k].Y; bMin = Math.Min(bMin, d); bMax = Math.Max(bMax, d); }
            if (bMin > aMax + skin || aMin > bMax + skin) return true;
        }
        return false;
    }
}
