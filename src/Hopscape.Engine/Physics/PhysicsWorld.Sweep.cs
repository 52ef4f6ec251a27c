using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Hopscape.Engine.Physics;

/// <summary>
/// Continuous collision of the bodies that ask for it (<see cref="Rigidbody2D.ContinuousCollision"/>),
/// done here rather than by Aether's time-of-impact solver, which builds new objects for every pair it
/// looks at. After each step the body's move is swept against static and kinematic colliders: where
/// it went into one further than resting contact allows, it is put back where it first touched, the
/// rest of the move is tried along each axis on its own (so a landing still slides and a run into a
/// wall still falls), and the velocity into what stopped it is dropped. A body that begins the step
/// already inside something is left to the solver, which pushes it out.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Overlap of the contact skins the solver leaves at rest; deeper than this a swept body has gone in.</summary>
    private const float SweepAllowance = 0.01f;

    private readonly List<(Fixture Fixture, int Child)> sweepCandidates = new();
    private readonly Convex sweepShape = new(), sweepOther = new();
    private Rigidbody2D? sweepBody;
    private BroadPhaseQueryCallback? sweepCallback;

    private void RecordSweepStarts()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.ContinuousCollision && rb.body is { } b && rb.BodyType == BodyType2D.Dynamic) rb.sweepStart = b.Position;
        }
    }

    private void SweepContinuousBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.ContinuousCollision || rb.body is not { } b || rb.BodyType != BodyType2D.Dynamic || !b.Awake || !b.Enabled) continue;
            var p0 = rb.sweepStart;
            var p1 = b.Position;
            var d = new AVec(p1.X - p0.X, p1.Y - p0.Y);
            if (d.X * d.X + d.Y * d.Y < 1e-10f) continue;
            Sweep(rb, b, p0, d);
        }
        sweepBody = null;
    }

    private void Sweep(Rigidbody2D rb, Body b, AVec p0, AVec d)
    {
        if (!GatherCandidates(rb, b, d, out float reach)) return;
        // A short move that ends clear cannot have passed through anything: the usual case.
        if (d.X * d.X + d.Y * d.Y <= reach * reach && !Blocked(b, default)) return;
        // Offsets below are from the body's position after the step.
        var back = new AVec(-d.X, -d.Y);
        if (Blocked(b, back)) return; // began inside something: the solver's to sort out
        float t = FirstBlock(b, back, d, reach);
        if (t >= 1) return;
        var at = new AVec(back.X + d.X * t, back.Y + d.Y * t);
        var rest = new AVec(d.X * (1 - t), d.Y * (1 - t));
        var v = b.LinearVelocity;
        // The rest of the move, one axis at a time, vertical first: a landing keeps its run.
        float ty = FirstBlock(b, at, new AVec(0, rest.Y), reach);
        at.Y += rest.Y * ty;
        if (ty < 1 && v.Y * rest.Y > 0) v.Y = 0;
        float tx = FirstBlock(b, at, new AVec(rest.X, 0), reach);
        at.X += rest.X * tx;
        if (tx < 1 && v.X * rest.X > 0) v.X = 0;
        var p = new AVec(b.Position.X + at.X, b.Position.Y + at.Y);
        b.SetTransformIgnoreContacts(ref p, b.Rotation);
        b.LinearVelocity = v;
    }

    /// <summary>
    /// The static and kinematic shape children the body's fixtures pass on the way from the step's
    /// start to its end; false when there are none. <paramref name="reach"/> is the largest step that
    /// cannot jump past a shape: half the body's smallest extent.
    /// </summary>
    private bool GatherCandidates(Rigidbody2D rb, Body b, AVec d, out float reach)
    {
        sweepCandidates.Clear();
        sweepBody = rb;
        sweepCallback ??= SweepReport;
        reach = float.MaxValue;
        b.GetTransform(out var xf);
        foreach (var f in b.FixtureList)
        {
            if (f.IsSensor) continue;
            for (int c = 0; c < f.Shape.ChildCount; c++)
            {
                f.Shape.ComputeAABB(out var bb, ref xf, c);
                reach = Math.Min(reach, 0.5f * Math.Min(bb.UpperBound.X - bb.LowerBound.X, bb.UpperBound.Y - bb.LowerBound.Y));
                var swept = new AABB(
                    new AVec(Math.Min(bb.LowerBound.X, bb.LowerBound.X - d.X), Math.Min(bb.LowerBound.Y, bb.LowerBound.Y - d.Y)),
                    new AVec(Math.Max(bb.UpperBound.X, bb.UpperBound.X - d.X), Math.Max(bb.UpperBound.Y, bb.UpperBound.Y - d.Y)));
                sweepFixture = f;
                world.ContactManager.BroadPhase.Query(sweepCallback, ref swept);
            }
        }
        sweepFixture = null;
        reach = Math.Max(reach, 0.02f);
        return sweepCandidates.Count > 0;
    }

    private Fixture? sweepFixture;

    private bool SweepReport(int proxyId)
    {
        var proxy = world.ContactManager.BroadPhase.GetProxy(proxyId);
        var f = proxy.Fixture;
        var own = sweepFixture!;
        if (f.Body == own.Body || f.IsSensor || f.Body.BodyType == BodyType.Dynamic || !f.Body.Enabled) return true;
        if ((f.CollisionCategories & own.CollidesWith) == 0 || (own.CollisionCategories & f.CollidesWith) == 0) return true;
        for (int i = 0; i < sweepCandidates.Count; i++)
            if (sweepCandidates[i].Fixture == f && sweepCandidates[i].Child == proxy.ChildIndex) return true;
        sweepCandidates.Add((f, proxy.ChildIndex));
        return true;
    }

    /// <summary>Whether the body, moved by <paramref name="shift"/> from where it is, has gone into a candidate.</summary>
    private bool Blocked(Body b, AVec shift)
    {
        foreach (var f in b.FixtureList)
        {
            if (f.IsSensor) continue;
            for (int c = 0; c < f.Shape.ChildCount; c++)
            {
                if (!sweepShape.SetFixture(f, c, shift)) continue;
                for (int k = 0; k < sweepCandidates.Count; k++)
                {
                    var (of, oc) = sweepCandidates[k];
                    if ((of.CollisionCategories & f.CollidesWith) == 0 || (f.CollisionCategories & of.CollidesWith) == 0) continue;
                    if (sweepOther.SetFixture(of, oc) && Convex.Penetrates(sweepShape, sweepOther, SweepAllowance)) return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// The fraction of the move <paramref name="d"/> from <paramref name="from"/> that stays clear: 1
    /// when all of it does. Samples no further apart than <paramref name="reach"/>, so nothing thin is
    /// jumped over, then halves the interval of the first hit.
    /// </summary>
    private float FirstBlock(Body b, AVec from, AVec d, float reach)
    {
        float len = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        if (len < 1e-6f) return 1;
        int n = Math.Max(1, (int)MathF.Ceiling(len / reach));
        float clear = 0;
        for (int k = 1; k <= n; k++)
        {
            float t = (float)k / n;
            if (!Blocked(b, new AVec(from.X + d.X * t, from.Y + d.Y * t))) { clear = t; continue; }
            float hit = t;
            for (int i = 0; i < 12 && (hit - clear) * len > 0.001f; i++)
            {
                float mid = (clear + hit) / 2;
                if (Blocked(b, new AVec(from.X + d.X * mid, from.Y + d.Y * mid))) hit = mid;
                else clear = mid;
            }
            return clear;
        }
        return 1;
    }
}
