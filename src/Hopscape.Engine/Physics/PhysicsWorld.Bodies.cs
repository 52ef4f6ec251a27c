using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace Hopscape.Engine.Physics;

/// <summary>Bodies, colliders and joints: their registration, and the sync that brings Aether up to date with them (step 1).</summary>
public sealed partial class PhysicsWorld
{
    // --- registration ------------------------------------------------------------------------

    internal void Register(Collider2D c)
    {
        dirty = true;
        c.world = this;
        if (c.id == 0) c.id = ++nextColliderId;
        c.generation++;
        c.registered = true;
        c.geometryDirty = true;
        c.materialDirty = true;
        c.seenBodySet = -1;
        c.seenLayerVersion = -1;
        colliders.Add(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (!c.registered) return;
        dirty = true;
        DropFixtures(c);
        c.attached = null;
        c.registered = false;
        c.generation++;
        colliders.Remove(c);
    }

    internal void Register(Rigidbody2D rb)
    {
        dirty = true;
        rb.world = this;
        var t = rb.Transform;
        var p = t.Position2D;
        var b = world.CreateBody(new AVec(p.X, p.Y), MathHelper.ToRadians(t.Rotation), Rigidbody2D.ToAether(rb.BodyType));
        b.Tag = rb;
        b.SleepingAllowed = true;
        rb.TakePending(b);
        rb.seenTransformVersion = t.Version;
        rb.syncedPosition = p;
        bodies.Add(rb);
        bodySet++;
    }

    internal void Unregister(Rigidbody2D rb)
    {
        if (rb.body is null) return;
        dirty = true;
        foreach (var c in colliders)
            if (c.body == rb.body) { DropFixtures(c); c.attached = null; c.generation++; }
        foreach (var j in joints)
            if (j.joint is not null && j.joint.BodyA == rb.body) RemoveJoint(j);
        world.Remove(rb.body);
        rb.body = null;
        bodies.Remove(rb);
        bodySet++;
    }

    internal void Register(DistanceJoint2D j)
    {
        dirty = true;
        j.world = this;
        if (!joints.Contains(j)) joints.Add(j);
    }

    internal void Unregister(DistanceJoint2D j)
    {
        RemoveJoint(j);
        joints.Remove(j);
    }

    private void RemoveJoint(DistanceJoint2D j)
    {
        if (j.joint is not null && j.joint.World is not null) world.Remove(j.joint);
        j.joint = null;
    }

    private void DropFixtures(Collider2D c)
    {
        if (c.fixtures is not null && c.body is not null && c.body.World is not null)
            foreach (var f in c.fixtures)
                if (f.Body == c.body) c.body.Remove(f);
        if (c.fixtures is { Count: > 0 })
        {
            // Kept for the collider's next build, which puts them back rather than making new ones.
            var spare = c.spare ??= new List<Fixture>(c.fixtures.Count);
            spare.Clear();
            foreach (var f in c.fixtures) if (f.Body is null) spare.Add(f);
        }
        c.fixtures?.Clear();
        if (c.ownStatic is not null)
        {
            if (c.ownStatic.World is not null) world.Remove(c.ownStatic);
            c.ownStatic = null;
        }
        if (c.attached is not null) c.attached.massDirty = true;
        c.body = null;
        c.hasGeometry = false;
        if (c.outlines is not null) { c.outlines = null; outlined.Remove(c); }
    }

    // --- sync -----------------------------------------------------------------------------------

    /// <summary>Brings the Aether world up to date with the objects (see the class notes, step 1).</summary>
    public void SyncAll()
    {
        if (stepping) return;
        lock (AetherLock) SyncAllLocked();
        MarkSynced();
    }

    // Set by registrations and collider edits; with the global change counters it tells a query
    // whether anything can have moved since the last sync.
    internal bool dirty = true;
    private int seenTransformChanges = -1, seenLayerChanges = -1, seenMatrix = -1;

    private void MarkSynced()
    {
        seenTransformChanges = Transform.ChangeCount;
        seenLayerChanges = GameObject.LayerChangeCount;
        seenMatrix = Layers.Version;
        dirty = false;
    }

    /// <summary>Syncs only when something may have changed (queries call this).</summary>
    internal void SyncIfChanged()
    {
        if (dirty || seenTransformChanges != Transform.ChangeCount || seenLayerChanges != GameObject.LayerChangeCount || seenMatrix != Layers.Version)
            SyncAll();
    }

    private void SyncAllLocked()
    {
        for (int i = 0; i < bodies.Count; i++) SyncBody(bodies[i]);
        for (int i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
        for (int i = 0; i < bodies.Count; i++) if (bodies[i].massDirty) ApplyMass(bodies[i]);
        for (int i = 0; i < joints.Count; i++) SyncJoint(joints[i]);
    }

    private void SyncBody(Rigidbody2D rb, bool placedByCode = true)
    {
        var t = rb.Transform;
        if (t.Version == rb.seenTransformVersion || rb.body is null) return;
        var p = t.Position2D;
        bool moved = p != rb.syncedPosition || MathHelper.ToRadians(t.Rotation) != rb.body.Rotation;
        if (placedByCode && p != rb.syncedPosition) rb.previousPosition = p;
        // What rested on it must follow it down or be pushed up.
        if (moved) WakeTouching(rb.body);
        var ap = new AVec(p.X, p.Y);
        rb.body.SetTransform(ref ap, MathHelper.ToRadians(t.Rotation));
        if (moved && rb.BodyType != BodyType2D.Dynamic) WakeOverlapping(rb.body, rb.body.FixtureList);
        // A sleeping body moved into the air must fall.
        if (rb.BodyType != BodyType2D.Static) rb.body.Awake = true;
        rb.seenTransformVersion = t.Version;
        rb.syncedPosition = p;
        rb.frozenPosition = p;
    }

    /// <summary>Forces and impulses need the body's mass, which needs its colliders in place.</summary>
    internal void ApplyPendingMass(Rigidbody2D rb)
    {
        if (rb.massDirty || rb.body?.FixtureList.Count == 0) SyncAll();
    }

    private static void ApplyMass(Rigidbody2D rb)
    {
        rb.massDirty = false;
        var b = rb.body;
        if (b is null || rb.BodyType != BodyType2D.Dynamic) return;
        b.ResetMassData();
        if (rb.UseAutoMass) return;
        float auto = b.Mass;
        float want = rb.Mass;
        if (auto > 0 && MathF.Abs(auto - want) > 1e-6f)
        {
            float inertia = b.Inertia;
            b.Mass = want;
            if (!b.FixedRotation && inertia > 0) b.Inertia = inertia * want / auto;
        }
        else if (auto <= 0) b.Mass = want;
    }

    private void SyncCollider(Collider2D c)
    {
        var t = c.Transform;
        bool moved = t.Version != c.seenTransformVersion;
        if (c.seenBodySet != bodySet || moved)
        {
            var rb = c.GetComponentInParent<Rigidbody2D>();
            bool ownerChanged = rb != c.attached || (rb is not null ? c.body != rb.body : c.ownStatic is null);
            if (ownerChanged)
            {
                DropFixtures(c);
                if (c.seenBodySet != -1) c.generation++;
                c.attached = rb;
                if (rb is null)
                {
                    var p = t.Position2D;
                    c.ownStatic = world.CreateBody(new AVec(p.X, p.Y), MathHelper.ToRadians(t.Rotation), BodyType.Static);
                    c.ownStatic.Tag = c;
                    // Sweeps happen only for bodies that ask for them (Rigidbody2D.ContinuousCollision).
                    c.ownStatic.IgnoreCCD = true;
                    c.body = c.ownStatic;
                }
                else c.body = rb.body;
                c.geometryDirty = true;
                c.materialDirty = true;
            }
            c.seenBodySet = bodySet;
        }
        var body = c.body;
        if (body is null) { c.seenTransformVersion = t.Version; return; }
        if (moved && c.ownStatic is not null)
        {
            var p = t.Position2D;
            var ap = new AVec(p.X, p.Y);
            WakeTouching(c.ownStatic);
            c.ownStatic.SetTransform(ref ap, MathHelper.ToRadians(t.Rotation));
            WakeAround(c);
        }
        if (moved || c.geometryDirty)
        {
            // Measure against the owner's transform rather than the Aether pose: they agree, and the
            // transform's own angle cancels exactly, so a spinning body never looks reshaped.
            var frame = c.attached?.Transform ?? t;
            var rel = Affine.Of(t).RelativeTo(frame.Position2D, MathHelper.ToRadians(frame.Rotation));
            if (c.geometryDirty || !rel.NearlyEquals(c.relative))
            {
                c.relative = rel;
                Rebuild(c, body);
            }
            c.seenTransformVersion = t.Version;
        }
        if (c.materialDirty) ApplyMaterial(c);
        if (c.seenLayerVersion != c.GameObject.LayerVersion || c.seenMatrixVersion != Layers.Version) ApplyFilter(c);
    }

    private void Rebuild(Collider2D c, Body body)
    {
        c.geometryDirty = false;
        pieces.Clear();
        c.BuildPieces(c.relative, pieces);
        var fx = c.fixtures ??= new List<Fixture>();
        bool back = false;
        if (fx.Count == 0 && c.spare is { Count: > 0 } spare)
        {
            // Switched on again: its own fixtures go back on, when they still fit its pieces.
            if (SameKinds(spare, pieces))
            {
                foreach (var f in spare) { body.Add(f); fx.Add(f); }
                back = true;
            }
            spare.Clear();
        }
        if (SameKinds(fx, pieces))
        {
            // Same kinds of shape: change them where they are, so contacts carry on (a flip of facing
            // must not end the contact with the ground).
            for (int i = 0; i < pieces.Count; i++)
            {
                var pc = pieces[i];
                var s = fx[i].Shape;
                if (s is PolygonShape poly) SetCorners(poly, pc.Points);
                else if (s is CircleShape circle) { circle.Radius = pc.Radius; circle.Position = new AVec(pc.Centre.X, pc.Centre.Y); }
                s.Density = c.Density; // and the mass of the new shape
            }
            var p = body.Position;
            body.SetTransform(ref p, body.Rotation); // refresh the broad-phase boxes
            if (back)
            {
                c.materialDirty = true;
                c.seenLayerVersion = -1;
                WakeAround(c);
            }
            // A support that shrank or grew: what rested on it falls or is pushed out.
            else if (body.BodyType != BodyType.Dynamic) { WakeTouching(body); WakeAround(c); }
        }
        else
        {
            foreach (var f in fx) if (f.Body == body) body.Remove(f);
            fx.Clear();
            outlineScratch.Clear();
            foreach (var pc in pieces)
            {
                Shape shape;
                try
                {
                    shape = pc.Kind switch
                    {
                        ShapePiece.PieceKind.Polygon => new PolygonShape(ToVertices(pc.Points), c.Density),
                        ShapePiece.PieceKind.Circle => new CircleShape(pc.Radius, c.Density) { Position = new AVec(pc.Centre.X, pc.Centre.Y) },
                        _ => new ChainShape(ToVertices(pc.Points), true),
                    };
                }
                catch (Exception ex)
                {
                    rt.Logger.WarnOnce($"physics-shape:{c.GameObject.Name}", $"collider on '{c.GameObject.Name}' has a shape the physics cannot use ({ex.Message}); it is left out");
                    continue;
                }
                var f = body.CreateFixture(shape);
                f.Tag = c;
                fx.Add(f);
                if (pc.Kind == ShapePiece.PieceKind.Loop) outlineScratch.Add(new SolidOutline(pc.Points));
            }
            KeepOutlines(c);
            c.materialDirty = true;
            c.seenLayerVersion = -1;
            WakeAround(c);
        }
        c.hasGeometry = fx.Count > 0;
        if (c.attached is not null) c.attached.massDirty = true;
    }

    private readonly List<SolidOutline> outlineScratch = new();

    private void KeepOutlines(Collider2D c)
    {
        bool had = c.outlines is not null;
        c.outlines = outlineScratch.Count > 0 ? outlineScratch.ToArray() : null;
        if (had && c.outlines is null) outlined.Remove(c);
        else if (!had && c.outlines is not null) outlined.Add(c);
    }

    // Aether leaves contacts of sleeping bodies alone, so a trigger or wall that appears or moves onto
    // a resting body would go unnoticed; wake what it now overlaps.
    private void WakeAround(Collider2D c)
    {
        if (c.fixtures is null || c.body is null || c.body.BodyType == BodyType.Dynamic) return;
        WakeOverlapping(c.body, c.fixtures);
    }

    private void WakeOverlapping(Body body, IList<Fixture> fixtures)
    {
        if (fixtures.Count == 0) return;
        body.GetTransform(out var xf);
        for (int k = 0; k < fixtures.Count; k++)
        {
            var f = fixtures[k];
            for (int i = 0; i < f.Shape.ChildCount; i++)
            {
                f.Shape.ComputeAABB(out var bb, ref xf, i);
                world.QueryAABB(wakeCallback, ref bb);
            }
        }
    }

    // And what rested on something that moves away, shrinks or stops being solid would hang in the
    // air: wake whatever touches it (its trigger overlaps too, which turn solid).
    private static void WakeTouching(Body body)
    {
        for (var ce = body.ContactList; ce is not null; ce = ce.Next)
            if (ce.Contact.IsTouching && ce.Other.BodyType == BodyType.Dynamic && !ce.Other.Awake) ce.Other.Awake = true;
    }

    private readonly QueryReportFixtureDelegate wakeCallback = static f =>
    {
        if (f.Body.BodyType == BodyType.Dynamic && !f.Body.Awake) f.Body.Awake = true;
        return true;
    };

    /// <summary>
    /// What Aether's <see cref="PolygonShape.Vertices"/> setter does (the convex hull by gift
    /// wrapping, counter-clockwise, and the edge normals), written into the shape's own lists
    /// instead of new ones, so a reshape in place (a turn of facing) allocates nothing. Setting the
    /// density afterwards recomputes the mass as the setter would.
    /// </summary>
    private static void SetCorners(PolygonShape poly, Vector2[] pts)
    {
        var v = poly.Vertices;
        v.Clear();
        int n = pts.Length;
        if (!nkast.Aether.Physics2D.Settings.UseConvexHullPolygons || n <= 3)
        {
            foreach (var p in pts) v.Add(new AVec(p.X, p.Y));
            if (nkast.Aether.Physics2D.Settings.UseConvexHullPolygons) v.ForceCounterClockWise();
        }
        else
        {
            // Start at the rightmost point (the lowest of equals) and keep the outermost turn.
            int first = 0;
            float right = pts[0].X;
            for (int i = 1; i < n; i++)
                if (pts[i].X > right || (pts[i].X == right && pts[i].Y < pts[first].Y)) { first = i; right = pts[i].X; }
            int at = first, next;
            do
            {
                v.Add(new AVec(pts[at].X, pts[at].Y));
                var from = new AVec(pts[at].X, pts[at].Y);
                next = 0;
                for (int j = 1; j < n; j++)
                {
                    if (next == at) { next = j; continue; }
                    var a = new AVec(pts[next].X, pts[next].Y) - from;
                    var b = new AVec(pts[j].X, pts[j].Y) - from;
                    float cross = MathUtils.Cross(ref a, ref b);
                    if (cross < 0f) next = j;
                    if (cross == 0f && b.LengthSquared() > a.LengthSquared()) next = j;
                }
                at = next;
            }
            while (next != first && v.Count < n);
        }
        var normals = poly.Normals;
        normals.Clear();
        for (int i = 0; i < v.Count; i++)
        {
            var edge = v[i + 1 < v.Count ? i + 1 : 0] - v[i];
            var normal = new AVec(edge.Y, -edge.X);
            normal.Normalize();
            normals.Add(normal);
        }
    }

    // True when there is a fixture for every piece, each of the piece's kind.
    private static bool SameKinds(List<Fixture> fx, ShapePieces pieces)
    {
        if (fx.Count != pieces.Count || pieces.Count == 0) return false;
        for (int i = 0; i < pieces.Count; i++)
        {
            var s = fx[i].Shape;
            bool same = pieces[i].Kind switch
            {
                ShapePiece.PieceKind.Polygon => s is PolygonShape,
                ShapePiece.PieceKind.Circle => s is CircleShape,
                _ => false,
            };
            if (!same) return false;
        }
        return true;
    }

    private static Vertices ToVertices(Vector2[] pts)
    {
        var v = new Vertices(pts.Length);
        foreach (var p in pts) v.Add(new AVec(p.X, p.Y));
        return v;
    }

    private void ApplyMaterial(Collider2D c)
    {
        c.materialDirty = false;
        if (c.fixtures is null) return;
        foreach (var f in c.fixtures)
        {
            if (f.IsSensor != c.IsTrigger && c.body is not null)
            {
                // A support turned trigger lets go of what rests on it; a trigger turned solid pushes out what is inside.
                WakeTouching(c.body);
                if (c.body.BodyType != BodyType.Dynamic) WakeOverlapping(c.body, c.fixtures);
            }
            if (f.IsSensor != c.IsTrigger)
            {
                changes.Changed(f, unchecked((uint)f.CollisionCategories));
                f.IsSensor = c.IsTrigger;
                Refilter(f); // a sensor has no Aether contact, a solid fixture needs one
            }
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
        }
    }

    private void ApplyFilter(Collider2D c)
    {
        var go = c.GameObject;
        c.seenLayerVersion = go.LayerVersion;
        c.seenMatrixVersion = Layers.Version;
        if (c.fixtures is null) return;
        var cat = (Category)(1 << go.Layer);
        var with = (Category)unchecked((int)Layers.MaskOf(go.Layer));
        foreach (var f in c.fixtures)
        {
            if (f.CollisionCategories != cat) changes.Changed(f, unchecked((uint)(f.CollisionCategories | cat)));
            f.CollisionCategories = cat;
            f.CollidesWith = with;
        }
        // What it rested on may no longer hold it.
        if (c.body is not null && c.body.BodyType != BodyType.Static) c.body.Awake = true;
    }

    private void SyncJoint(DistanceJoint2D j)
    {
        var rb = j.GetComponent<Rigidbody2D>();
        var body = rb?.body;
        if (j.joint is not null && (j.joint.World is null || j.joint.BodyA != body)) { RemoveJoint(j); j.dirty = true; }
        if (body is null || !j.IsActiveAndEnabled) return;
        if (j.joint is not null && !j.dirty) return;
        var worldA = j.Transform.TransformPoint(j.Anchor);
        var localA = body.GetLocalPoint(new AVec(worldA.X, worldA.Y));
        var b = j.ConnectedAnchor;
        if (!j.configured)
        {
            j.Distance = Math.Max(0.01f, Vector2.Distance(worldA, b));
        }
        if (j.joint is null)
        {
            j.joint = new nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint(body, anchorBody, localA, new AVec(b.X, b.Y), false);
            world.Add(j.joint);
        }
        else
        {
            j.joint.LocalAnchorA = localA;
            j.joint.LocalAnchorB = new AVec(b.X, b.Y);
        }
        j.joint.Length = j.Distance;
        body.Awake = true;
        j.dirty = false;
    }
}
