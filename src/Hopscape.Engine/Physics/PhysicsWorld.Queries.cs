/*
 * Answers overlap and ray queries by narrowing the world to candidates in the broad phase and then
 * testing those exactly. Each public query syncs moved objects first, then writes its shape, mask
 * and bounds into fields, because the Aether callbacks receive only a proxy or fixture and read
 * the rest from there. Colliders with closed outlines need a second pass, since the world holds
 * only their edges and a query wholly inside touches none. Equal candidates are settled by the
 * lower collider id, so answers do not depend on tree order.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Hopscape.Engine.Physics;

/// <summary>Queries: overlap circle and box, and ray casts, against the synced world.</summary>
public sealed partial class PhysicsWorld
{
    private readonly BroadPhaseQueryCallback overlapCallback;
    private readonly RayCastReportFixtureDelegate rayCallback;
    private readonly Convex queryShape = new(), otherShape = new();
    /// <summary>
    /// Shared by the overloads that return one collider; its contents last only until the next such
    /// call.
    /// </summary>
    private readonly List<Collider2D> scratchHits = new();
    private AABB queryBounds;
    private int queryMask;
    /// <summary>
    /// Number of the current overlap query. A collider carrying the same number is already in the
    /// results, so raising it makes old marks stale without a reset pass.
    /// </summary>
    private int queryStamp;
    private List<Collider2D>? queryResults;

    /// <summary>Every collider on a layer in the mask that overlaps the circle, into <paramref name="results"/> (cleared first), by collider id.</summary>
    public int OverlapCircle(Vector2 centre, float radius, List<Collider2D> results, int layerMask = LayerMatrix.AllLayers)
    {
        results.Clear();
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // radii; the list is already empty by then.
        if (!(radius > 0)) return 0;
        SyncIfChanged();
        queryShape.SetCircle(new AVec(centre.X, centre.Y), radius);
        queryBounds = new AABB(new AVec(centre.X - radius, centre.Y - radius), new AVec(centre.X + radius, centre.Y + radius));
        RunOverlap(centre, layerMask, results);
        return results.Count;
    }

    /// <summary>Every collider overlapping the box (centre, full size, rotation in degrees).</summary>
    public int OverlapBox(Vector2 centre, Vector2 size, float angleDeg, List<Collider2D> results, int layerMask = LayerMatrix.AllLayers)
    {
        results.Clear();
        // Half extents; the absolute value lets a negative size, as from a flipped object, act
        // like a positive one.
        float hx = MathF.Abs(size.X) / 2, hy = MathF.Abs(size.Y) / 2;
        if (!(hx > 0) || !(hy > 0)) return 0;
        SyncIfChanged();
        float a = MathHelper.ToRadians(angleDeg);
        queryShape.SetBox(new AVec(centre.X, centre.Y), hx, hy, a);
        float c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
        // Half extents of the upright box around the rotated one. With hx 2 and hy 1, a turn of
        // 90° gives ex 1 and ey 2, and 45° gives about 2.12 for both.
        float ex = c * hx + s * hy, ey = s * hx + c * hy;
        queryBounds = new AABB(new AVec(centre.X - ex, centre.Y - ey), new AVec(centre.X + ex, centre.Y + ey));
        RunOverlap(centre, layerMask, results);
        return results.Count;
    }

    /// <summary>
    /// Results come back sorted, so the first is the overlapping collider with the lowest id.
    /// </summary>
    public Collider2D? OverlapCircle(Vector2 centre, float radius, int layerMask = LayerMatrix.AllLayers)
        => OverlapCircle(centre, radius, scratchHits, layerMask) > 0 ? scratchHits[0] : null;

    public Collider2D? OverlapBox(Vector2 centre, Vector2 size, float angleDeg, int layerMask = LayerMatrix.AllLayers)
        => OverlapBox(centre, size, angleDeg, scratchHits, layerMask) > 0 ? scratchHits[0] : null;

    /// <summary>
    /// Needs queryShape and queryBounds set and the list cleared by the caller.
    /// </summary>
    private void RunOverlap(Vector2 centre, int mask, List<Collider2D> results)
    {
        queryMask = mask;
        queryResults = results;
        queryStamp++;
        lock (AetherLock)
        {
            // The broad phase reports shape children (each edge of an outline), so only nearby edges are tested.
            world.ContactManager.BroadPhase.Query(overlapCallback, ref queryBounds);
            // A shape that touches no edge of an outline is wholly inside or wholly outside it; its
            // centre tells which.
            for (int i = 0; i < outlined.Count; i++)
            {
                var c = outlined[i];
                // The stamp test comes first: an outline whose edge was hit is already listed and
                // must not be added twice.
                if (c.queryStamp != queryStamp && AcceptsCollider(c, mask) && InsideOutlines(c, centre))
                {
                    c.queryStamp = queryStamp;
                    results.Add(c);
                }
            }
        }
        queryResults = null;
        // Broad-phase order depends on tree history; report by collider id instead.
        for (int i = 1; i < results.Count; i++)
        {
            var x = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].id > x.id) { results[j + 1] = results[j]; j--; }
            results[j + 1] = x;
        }
    }

    /// <summary>
    /// On false, col is null in spite of its type, so callers may read it only after true.
    /// </summary>
    private bool Accepts(Fixture f, int mask, out Collider2D col)
    {
        col = null!;
        if (f.Tag is not Collider2D c || !c.registered) return false;
        // Layer n is bit n of the mask: a collider on layer 3 passes only if the mask contains 8.
        if ((mask & (1 << c.GameObject.Layer)) == 0) return false;
        if (f.IsSensor && !QueriesHitTriggers) return false;
        col = c;
        return true;
    }

    /// <summary>
    /// The rule of Accepts for a collider reached without a fixture; the two must change together,
    /// or the outline pass would filter differently from the callbacks.
    /// </summary>
    private bool AcceptsCollider(Collider2D c, int mask)
        => c.registered && (mask & (1 << c.GameObject.Layer)) != 0 && (!c.IsTrigger || QueriesHitTriggers);

    private static bool InsideOutlines(Collider2D c, Vector2 point)
    {
        if (c.outlines is null || c.body is null || !c.body.Enabled) return false;
        // The outlines are tested in the body's own space, so the world point is brought there
        // first.
        var local = c.body.GetLocalPoint(new AVec(point.X, point.Y));
        return SolidOutline.Inside(c.outlines, new Vector2(local.X, local.Y));
    }

    /// <summary>
    /// Called for each shape child whose bounds meet the query's. A child that misses leaves the
    /// collider unstamped, so its other children still get their test; returning true keeps the
    /// search going.
    /// </summary>
    private bool OverlapReport(int proxyId)
    {
        var proxy = world.ContactManager.BroadPhase.GetProxy(proxyId);
        var f = proxy.Fixture;
        if (!Accepts(f, queryMask, out var c) || c.queryStamp == queryStamp) return true;
        if (otherShape.SetFixture(f, proxy.ChildIndex) && Convex.Overlap(queryShape, otherShape))
        {
            c.queryStamp = queryStamp;
            queryResults!.Add(c);
        }
        return true;
    }

    private RaycastHit2D rayBest;
    private float rayLength;

    /// <summary>
    /// The closest collider on a layer in the mask along the ray. A ray that starts inside a collider
    /// reports that one at distance 0 (normal against the ray) while <see cref="QueriesStartInColliders"/> is on.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMatrix.AllLayers)
    {
        // The limit is on the squared length, so directions shorter than 1e-6 are refused before
        // they reach Normalize.
        if (direction.LengthSquared() < 1e-12f || !(distance > 0)) return default;
        SyncIfChanged();
        return CastRay(origin, direction, distance, layerMask, out _);
    }

    /// <summary>
    /// The cast of <see cref="Raycast(Vector2, Vector2, float, int)"/> through a probe that remembers
    /// it: the same ray with nothing on its layers changed near it since gets the remembered answer.
    /// </summary>
    public RaycastHit2D Raycast(ref RayProbe probe, Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        if (direction.LengthSquared() < 1e-12f || !(distance > 0)) return default;
        // Must precede the reuse test, so that moves made by code are noted as changes before the
        // probe's answer is judged.
        SyncIfChanged();
        if (probe.Repeats(this, origin, direction, distance, layerMask)
            && changes.Unchanged(probe.serial, probe.minX, probe.minY, probe.maxX, probe.maxY, layerMask))
            return probe.hit;
        var hit = CastRay(origin, direction, distance, layerMask, out var end);
        probe.world = this;
        probe.origin = origin;
        probe.direction = direction;
        probe.distance = distance;
        probe.mask = layerMask;
        probe.serial = changes.Serial;
        // The remembered box spans the full ray, not just the part up to the hit. Min and max
        // order the corners for any direction: a ray from x 5 to x 2 is kept as 2 to 5.
        probe.minX = MathF.Min(origin.X, end.X);
        probe.minY = MathF.Min(origin.Y, end.Y);
        probe.maxX = MathF.Max(origin.X, end.X);
        probe.maxY = MathF.Max(origin.Y, end.Y);
        probe.hit = hit;
        return hit;
    }

    private RaycastHit2D CastRay(Vector2 origin, Vector2 direction, float distance, int layerMask, out Vector2 end)
    {
        direction.Normalize();
        // An infinite distance becomes 10000 units, because the cast needs a real end point.
        rayLength = float.IsFinite(distance) ? distance : 10000f;
        end = origin + direction * rayLength;
        queryMask = layerMask;
        rayBest = default;
        lock (AetherLock)
        {
            if (QueriesStartInColliders)
            {
                pointQuery = new AVec(origin.X, origin.Y);
                pointHit = null;
                // A tiny box only collects candidates; PointReport then tests the exact origin.
                var bb = new AABB(new AVec(origin.X - 1e-4f, origin.Y - 1e-4f), new AVec(origin.X + 1e-4f, origin.Y + 1e-4f));
                world.QueryAABB(pointCallback, ref bb);
                for (int i = 0; i < outlined.Count; i++)
                {
                    var c = outlined[i];
                    if ((pointHit is null || c.id < pointHit.id) && AcceptsCollider(c, layerMask) && InsideOutlines(c, origin)) pointHit = c;
                }
                // The origin is already inside something, so no cast is needed; end is set by now
                // for the probe.
                if (pointHit is not null) return new RaycastHit2D(pointHit, origin, -direction, 0, 0);
            }
            world.RayCast(rayCallback, new AVec(origin.X, origin.Y), new AVec(end.X, end.Y));
        }
        return rayBest;
    }

    private readonly QueryReportFixtureDelegate pointCallback;
    private AVec pointQuery;
    private Collider2D? pointHit;

    private bool PointReport(Fixture f)
    {
        if (!Accepts(f, queryMask, out var c)) return true;
        // Skips the point test when this collider could not replace the lower id already found.
        if (pointHit is not null && pointHit.id <= c.id) return true;
        if (f.TestPoint(ref pointQuery)) pointHit = c;
        return true;
    }

    /// <summary>
    /// The return value steers Aether's cast: -1 ignores the fixture, a fraction shortens the ray
    /// to that point.
    /// </summary>
    private float RayReport(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Accepts(f, queryMask, out var c)) return -1;
        // At equal fractions the lower id wins: of ids 7 and 3 both reported at 0.5, 3 is kept in
        // either order.
        if (rayBest.Hit && (fraction > rayBest.Fraction || (fraction == rayBest.Fraction && c.id > rayBest.Collider!.id))) return rayBest.Fraction;
        // The fraction is of the whole ray, so 0.25 on a length of 8 is a distance of 2.
        rayBest = new RaycastHit2D(c, new Vector2(point.X, point.Y), new Vector2(normal.X, normal.Y), fraction * rayLength, fraction);
        return fraction;
    }
}
