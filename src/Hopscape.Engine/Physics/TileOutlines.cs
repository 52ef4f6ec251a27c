using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Physics;

/// <summary>
/// Turns a grid of solid cells into closed outlines, one per connected region plus one per hole, with
/// straight runs merged into single edges. A body sliding along a merged floor meets no inner corners,
/// so it never catches on the seam between two tiles. Cells that only touch at a corner stay separate
/// regions. Cell (x, y) covers [x, x+1] × [y, y+1]; y grows upward. Outer outlines run counter-clockwise
/// and holes clockwise (the solid side is always on the left).
/// </summary>
public static class TileOutlines
{
    public static List<Vector2[]> Build(int width, int height, Func<int, int, bool> solid)
    {
        bool Solid(int x, int y) => x >= 0 && y >= 0 && x < width && y < height && solid(x, y);

        // Outgoing unit edges by start corner; at most two leave a corner (where cells touch diagonally).
        var outgoing = new Dictionary<(int, int), List<(int X, int Y)>>();
        var starts = new List<(int, int)>();
        void Edge(int x0, int y0, int x1, int y1)
        {
            var k = (x0, y0);
            if (!outgoing.TryGetValue(k, out var l)) { outgoing[k] = l = new List<(int, int)>(2); starts.Add(k); }
            l.Add((x1, y1));
        }

        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                if (!Solid(x, y)) continue;
                if (!Solid(x, y - 1)) Edge(x, y, x + 1, y);
                if (!Solid(x + 1, y)) Edge(x + 1, y, x + 1, y + 1);
                if (!Solid(x, y + 1)) Edge(x + 1, y + 1, x, y + 1);
                if (!Solid(x - 1, y)) Edge(x, y + 1, x, y);
            }

        var loops = new List<Vector2[]>();
        var corners = new List<(int X, int Y)>();
        foreach (var start in starts)
        {
            while (outgoing.TryGetValue(start, out var first) && first.Count > 0)
            {
                corners.Clear();
                var from = start;
                var to = first[0];
                first.RemoveAt(0);
                corners.Add(from);
                while (true)
                {
                    if (to == start) break;
                    corners.Add(to);
                    var outs = outgoing[to];
                    int pick = 0;
                    if (outs.Count > 1)
                    {
                        // Take the left turn so regions touching at a corner are not joined.
                        int dx = to.X - from.Item1, dy = to.Y - from.Item2;
                        for (int i = 0; i < outs.Count; i++)
                        {
                            int ex = outs[i].X - to.X, ey = outs[i].Y - to.Y;
                            if (dx * ey - dy * ex > 0) { pick = i; break; }
                        }
                    }
                    var next = outs[pick];
                    outs.RemoveAt(pick);
                    from = to;
                    to = next;
                }
                loops.Add(Simplify(corners));
            }
        }
        return loops;
    }

    // Drops corners where the outline goes straight on.
    private static Vector2[] Simplify(List<(int X, int Y)> c)
    {
        var kept = new List<Vector2>(c.Count);
        int n = c.Count;
        for (int i = 0; i < n; i++)
        {
            var p = c[(i + n - 1) % n];
            var q = c[i];
            var r = c[(i + 1) % n];
            int cross = (q.X - p.X) * (r.Y - q.Y) - (q.Y - p.Y) * (r.X - q.X);
            if (cross != 0) kept.Add(new Vector2(q.X, q.Y));
        }
        return kept.ToArray();
    }
}
