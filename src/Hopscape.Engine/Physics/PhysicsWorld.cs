using System.Diagnostics;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = Microsoft.Xna.Framework.Vector2;
using Vector3 = Microsoft.Xna.Framework.Vector3;
using Transform = Hopscape.Engine.Transform;

namespace Hopscape.Engine.Physics;

/// <summary>
/// The runtime's 2D physics: an Aether world stepped at the fixed step, with our own contact
/// dispatch afterwards. Created by the first body, collider or joint (or <c>rt.UsePhysics()</c>),
/// which also reads the project settings from content/physics/physics.json.
///
/// One fixed step, in this order:
///  1. sync: bodies whose transform was moved by code are teleported (velocity kept); colliders
///     pick up changes of owner body, offset, size, scale, trigger flag, material and layer;
///     joints are added, updated or removed;
///  2. each body's place is kept as its place before the step (drawing blends from it; a body placed
///     by code starts from where it was put); gravity share for bodies with a gravity scale other
///     than 1, frozen axes cleared;
///  3. the Aether step;
///  4. transforms follow moved bodies (a body carried by a moving parent keeps the parent's move);
///     frozen axes restored; rest snap (below);
///  5. contact dispatch, outside the solver. Touching collider pairs are gathered once per pair
///     (however many shapes touch) and compared with the previous step's:
///       a. exits, in the previous step's pair order;
///       b. then enters and stays, in pair order.
///     Pair order is by the ids of the two colliders (ids count up as colliders are first enabled),
///     then solid before trigger. Within a pair the collider with the lower id hears first. Each side
///     is told on its collider's object and, if different, on its body's object, component by
///     component in the order they were added; only enabled components on active objects hear.
///     Disabling or destroying a collider, body or object, deactivating it, or flipping a trigger
///     flag ends its pairs: the exit reaches the side still live at the next dispatch.
///
/// Rest snap: a dynamic body with a solid contact below it (normal within about 45° of up, against
/// gravity) whose vertical speed relative to the supporting body is under <see cref="RestSnapSpeed"/>
/// gets exactly the supporter's vertical speed (0 on the ground), so "standing still" reads as 0.
///
/// Queries (overlap circle/box, ray cast) sync first when anything changed, so they see objects moved
/// by code in the same step, and allocate nothing. They count the area enclosed by a chain's outlines
/// as solid, so a probe that has sunk wholly into tile ground still finds it. They skip triggers unless
/// <see cref="QueriesHitTriggers"/> is set; a ray starting inside a collider reports it at distance 0
/// while <see cref="QueriesStartInColliders"/> is set. Both are project settings (physics.json).
///
/// Bodies are swept against fast motion only when they ask for it (Rigidbody2D.ContinuousCollision;
/// the sweep is in PhysicsWorld.Sweep.cs).
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    // Aether keeps scratch edge shapes in static fields, so worlds on different threads (tests run in
    // parallel) must not step or query at the same time. Uncontended, this costs next to nothing.
    private static readonly object AetherLock = new();

    private readonly Runtime rt;
    internal readonly World world;
    private readonly Body anchorBody;
    private readonly List<Collider2D> colliders = new();
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<DistanceJoint2D> joints = new();
    private readonly List<ShapePiece> pieces = new();
    private readonly List<Collider2D> outlined = new(); // colliders with closed outlines, for inside tests
    private int nextColliderId;
    private int bodySet = 1;
    private bool stepping;
    private Vector2 baseGravity = new(0, -9.81f);
    private float gravityScale = 1f;

    public PhysicsWorld(Runtime rt, bool readSettings = true)
    {
        this.rt = rt;
        world = new World(new AVec(0, -9.81f));
        // Keep the solver on one thread so runs repeat exactly.
        world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        anchorBody = world.CreateBody(AVec.Zero, 0, BodyType.Static);
        anchorBody.IgnoreCCD = true;
        overlapCallback = OverlapReport;
        rayCallback = RayReport;
        pointCallback = PointReport;
        kinematicCallback = KinematicReport;
        triggerEnter = c => ((ITriggerHandler)c).OnTriggerEnter2D(dispatchOther!);
        triggerStay = c => ((ITriggerHandler)c).OnTriggerStay2D(dispatchOther!);
        triggerExit = c => ((ITriggerHandler)c).OnTriggerExit2D(dispatchOther!);
        collisionEnter = c => ((ICollisionHandler)c).OnCollisionEnter2D(collision);
        collisionStay = c => ((ICollisionHandler)c).OnCollisionStay2D(collision);
        collisionExit = c => ((ICollisionHandler)c).OnCollisionExit2D(collision);
        if (readSettings) PhysicsSettingsFile.Apply(this, PhysicsSettingsFile.DefaultPath, rt.Logger);
    }

    /// <summary>The runtime's physics world, created and registered on first use.</summary>
    public static PhysicsWorld Of(Runtime rt)
    {
        var w = rt.GetSystem<PhysicsWorld>();
        if (w is not null) return w;
        w = new PhysicsWorld(rt);
        rt.AddSystem(w);
        return w;
    }

    public int Order => -100;

    public LayerMatrix Layers { get; } = new();

    /// <summary>Whether overlap tests and ray casts report trigger colliders (project setting, default off).</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Whether a ray that starts inside a collider reports it (at distance 0). Project setting, default on.</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>Gravity before the scale, default (0, -9.81).</summary>
    public Vector2 BaseGravity { get => baseGravity; set { baseGravity = value; UpdateGravity(); } }

    /// <summary>Content-tunable multiplier of <see cref="BaseGravity"/>.</summary>
    public float GravityScale { get => gravityScale; set { gravityScale = value; UpdateGravity(); } }

    public Vector2 Gravity => baseGravity * gravityScale;

    /// <summary>Vertical speeds below this, relative to a supporting body, are snapped to the supporter's.</summary>
    public float RestSnapSpeed { get; set; } = 0.05f;

    public int ColliderCount => colliders.Count;
    public int BodyCount => bodies.Count;
    /// <summary>Touching collider pairs after the last step.</summary>
    public int PairCount => prevList.Count;

    /// <summary>Figures of the last step, for the benchmark.</summary>
    public StepStats LastStep { get; private set; }

    public readonly record struct StepStats(double SyncMs, double SolverMs, double AfterMs, double DispatchMs, long OwnBytes, long SolverBytes, long SyncBytes, long AfterBytes);

    private void UpdateGravity()
    {
        var g = Gravity;
        world.Gravity = new AVec(g.X, g.Y);
    }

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

    private static void SyncBody(Rigidbody2D rb, bool placedByCode = true)
    {
        var t = rb.Transform;
        if (t.Version == rb.seenTransformVersion || rb.body is null) return;
        var p = t.Position2D;
        if (placedByCode && p != rb.syncedPosition) rb.previousPosition = p;
        var ap = new AVec(p.X, p.Y);
        rb.body.SetTransform(ref ap, MathHelper.ToRadians(t.Rotation));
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
        bool inPlace = fx.Count == pieces.Count && pieces.Count > 0;
        for (int i = 0; inPlace && i < pieces.Count; i++)
        {
            var s = fx[i].Shape;
            inPlace = pieces[i].Kind switch
            {
                ShapePiece.PieceKind.Polygon => s is PolygonShape,
                ShapePiece.PieceKind.Circle => s is CircleShape,
                _ => false,
            };
        }
        if (inPlace)
        {
            // Same kinds of shape: change them where they are, so contacts carry on (a flip of facing
            // must not end the contact with the ground).
            for (int i = 0; i < pieces.Count; i++)
            {
                var pc = pieces[i];
                var s = fx[i].Shape;
                s.Density = c.Density;
                if (s is PolygonShape poly) poly.Vertices = ToVertices(pc.Points);
                else if (s is CircleShape circle) { circle.Radius = pc.Radius; circle.Position = new AVec(pc.Centre.X, pc.Centre.Y); }
            }
            var p = body.Position;
            body.SetTransform(ref p, body.Rotation); // refresh the broad-phase boxes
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
        if (c.fixtures is null || c.fixtures.Count == 0 || c.body is null || c.body.BodyType == BodyType.Dynamic) return;
        c.body.GetTransform(out var xf);
        foreach (var f in c.fixtures)
            for (int i = 0; i < f.Shape.ChildCount; i++)
            {
                f.Shape.ComputeAABB(out var bb, ref xf, i);
                world.QueryAABB(wakeCallback, ref bb);
            }
    }

    private readonly QueryReportFixtureDelegate wakeCallback = static f =>
    {
        if (f.Body.BodyType == BodyType.Dynamic && !f.Body.Awake) f.Body.Awake = true;
        return true;
    };

    private static Vertices ToVertices(Vector2[] pts)
    {
        var v = new Vertices(pts.Length);
        foreach (var p in pts) v.Add(new AVec(p.X, p.Y));
        return v;
    }

    private static void ApplyMaterial(Collider2D c)
    {
        c.materialDirty = false;
        if (c.fixtures is null) return;
        foreach (var f in c.fixtures)
        {
            f.IsSensor = c.IsTrigger;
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

    // --- the step --------------------------------------------------------------------------------

    public void FixedStep(float dt)
    {
        long t0 = Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        SyncAll();
        for (int i = 0; i < bodies.Count; i++) bodies[i].previousPosition = bodies[i].syncedPosition;
        var g = Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b is null || rb.BodyType != BodyType2D.Dynamic || !b.Awake) continue;
            if (rb.GravityScale != 1f && rb.GravityScale != 0f)
            {
                float m = b.Mass * rb.GravityScale;
                b.ApplyForce(new AVec(g.X * m, g.Y * m));
            }
            var frozen = rb.Constraints;
            if ((frozen & BodyConstraints2D.FreezePosition) != 0)
            {
                var v = b.LinearVelocity;
                if ((frozen & BodyConstraints2D.FreezePositionX) != 0) v.X = 0;
                if ((frozen & BodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
                b.LinearVelocity = v;
            }
        }
        long t1 = Stopwatch.GetTimestamp();
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        long t2, a2;
        lock (AetherLock)
        {
            RecordSweepStarts();
            stepping = true;
            try { world.Step(dt); }
            finally { stepping = false; }
            SweepContinuousBodies();
            t2 = Stopwatch.GetTimestamp();
            a2 = GC.GetAllocatedBytesForCurrentThread();
            AfterStep();
            // Transforms written above agree with their bodies; a body whose parent was written after
            // it is teleported now, so queries made before the next step need no full sync.
            for (int i = 0; i < bodies.Count; i++) SyncBody(bodies[i], placedByCode: false);
        }
        if (!dirty) MarkSynced();
        long t3 = Stopwatch.GetTimestamp();
        long a3 = GC.GetAllocatedBytesForCurrentThread();
        lock (AetherLock) CollectPairs();
        Dispatch();
        long t4 = Stopwatch.GetTimestamp();
        long a4 = GC.GetAllocatedBytesForCurrentThread();
        double f = 1000.0 / Stopwatch.Frequency;
        LastStep = new StepStats((t1 - t0) * f, (t2 - t1) * f, (t3 - t2) * f, (t4 - t3) * f, (a1 - a0) + (a4 - a2), a2 - a1, a1 - a0, a3 - a2);
    }

    private void AfterStep()
    {
        var g = Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b is null || rb.BodyType == BodyType2D.Static) continue;
            var t = rb.Transform;
            var ap = b.Position;
            var p = new Vector2(ap.X, ap.Y);
            // A parent written earlier in this pass has moved this object: keep that move (carrying).
            var carried = t.Position2D - rb.syncedPosition;
            bool teleport = carried != Vector2.Zero;
            p += carried;
            var frozen = rb.Constraints;
            if ((frozen & BodyConstraints2D.FreezePosition) != 0)
            {
                var v = b.LinearVelocity;
                if ((frozen & BodyConstraints2D.FreezePositionX) != 0 && p.X != rb.frozenPosition.X) { p.X = rb.frozenPosition.X; v.X = 0; teleport = true; }
                if ((frozen & BodyConstraints2D.FreezePositionY) != 0 && p.Y != rb.frozenPosition.Y) { p.Y = rb.frozenPosition.Y; v.Y = 0; teleport = true; }
                if (teleport) b.LinearVelocity = v;
            }
            if (teleport)
            {
                var np = new AVec(p.X, p.Y);
                b.SetTransformIgnoreContacts(ref np, b.Rotation);
            }
            if (p != rb.syncedPosition || teleport)
            {
                var old = t.Position;
                t.Position = new Vector3(p, old.Z);
            }
            float deg = MathHelper.ToDegrees(b.Rotation);
            if (MathF.Abs(deg - t.Rotation) > 1e-4f) t.Rotation = deg;
            rb.syncedPosition = p;
            rb.seenTransformVersion = t.Version;
            if (rb.BodyType == BodyType2D.Dynamic && b.Awake) SnapRest(rb, b, g);
        }
    }

    private void SnapRest(Rigidbody2D rb, Body b, Vector2 g)
    {
        float gy = g.Y * rb.GravityScale;
        if (gy == 0) return;
        float up = gy < 0 ? 1f : -1f;
        var v = b.LinearVelocity;
        for (var ce = b.ContactList; ce is not null; ce = ce.Next)
        {
            var c = ce.Contact;
            if (!c.IsTouching || !c.Enabled || c.FixtureA.IsSensor || c.FixtureB.IsSensor) continue;
            c.GetWorldManifold(out var n, out _);
            // Aether's normal points from A to B; we want it pointing at this body.
            float ny = c.FixtureB.Body == b ? n.Y : -n.Y;
            if (ny * up < 0.7f) continue;
            float support = ce.Other.BodyType == BodyType.Static ? 0f : ce.Other.LinearVelocity.Y;
            if (v.Y != support && MathF.Abs(v.Y - support) < RestSnapSpeed)
            {
                v.Y = support;
                b.LinearVelocity = v;
            }
            return;
        }
    }

    // --- contact pairs -----------------------------------------------------------------------------

    private readonly record struct PairKey(int LoId, int HiId, bool Trigger, int LoGen, int HiGen);

    private sealed class Pair
    {
        public PairKey Key;
        public Collider2D Lo = null!, Hi = null!;
        public bool Trigger;
        public bool Dropped;
        public int PointCount;
        public readonly Vector2[] Points = new Vector2[Collision2D.MaxPoints];
        public readonly Vector2[] Normals = new Vector2[Collision2D.MaxPoints]; // from Lo toward Hi
    }

    private Dictionary<PairKey, Pair> cur = new(), prev = new();
    private List<Pair> curList = new(), prevList = new();
    private readonly Stack<Pair> pairPool = new();
    private ulong[] sortKeys = new ulong[64];
    private Pair[] sortItems = new Pair[64];

    // Pairs, tables and sort buffers grow in large steps, so a level reaches its working size early
    // and then steps without allocating.
    private void GrowPairs()
    {
        int add = Math.Max(64, (cur.Count + prev.Count) / 2);
        for (int i = 0; i < add; i++) pairPool.Push(new Pair());
        int want = (cur.Count + add) * 2;
        cur.EnsureCapacity(want);
        prev.EnsureCapacity(want);
        curList.Capacity = Math.Max(curList.Capacity, want);
        prevList.Capacity = Math.Max(prevList.Capacity, want);
    }

    private void CollectPairs()
    {
        cur.Clear();
        curList.Clear();
        var head = world.ContactList;
        for (var c = head.Next; c is not null && c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            var fa = c.FixtureA; var fb = c.FixtureB;
            if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb || !ca.registered || !cb.registered) continue;
            AddPair(ca, cb, fa.IsSensor || fb.IsSensor, c);
        }
        // Aether only makes contacts that involve a dynamic body; triggers also fire for kinematic bodies
        // against static or kinematic colliders, so look those up ourselves.
        for (int i = 0; i < colliders.Count; i++)
        {
            var k = colliders[i];
            if (k.attached is null || k.attached.BodyType != BodyType2D.Kinematic || k.fixtures is null || k.body is null || !k.body.Enabled) continue;
            kinCollider = k;
            k.body.GetTransform(out kinXf);
            foreach (var f in k.fixtures)
            {
                kinFixture = f;
                // Proxy boxes may be stale for kinematic bodies; use the shape where it is now.
                f.Shape.ComputeAABB(out var bb, ref kinXf, 0);
                world.QueryAABB(kinematicCallback, ref bb);
            }
        }
        kinCollider = null; kinFixture = null;
        // Sort by a packed key (ids, then solid before trigger); Array.Sort on primitive keys
        // allocates nothing, unlike List.Sort with a comparer.
        int n = curList.Count;
        if (sortKeys.Length < n) { sortKeys = new ulong[n * 2]; sortItems = new Pair[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            var p = curList[i];
            sortKeys[i] = ((ulong)(uint)p.Key.LoId << 33) | ((ulong)(uint)p.Key.HiId << 1) | (p.Key.Trigger ? 1UL : 0UL);
            sortItems[i] = p;
        }
        Array.Sort(sortKeys, sortItems, 0, n);
        for (int i = 0; i < n; i++) { curList[i] = sortItems[i]; sortItems[i] = null!; }
    }

    private Collider2D? kinCollider;
    private Fixture? kinFixture;
    private AXf kinXf;
    private readonly QueryReportFixtureDelegate kinematicCallback;

    private bool KinematicReport(Fixture other)
    {
        var f = kinFixture!;
        var k = kinCollider!;
        if (other.Body == f.Body || other.Body.BodyType == BodyType.Dynamic) return true;
        if (!f.IsSensor && !other.IsSensor) return true;
        if (other.Tag is not Collider2D oc || !oc.registered) return true;
        if (!Layers.Collides(k.GameObject.Layer, oc.GameObject.Layer)) return true;
        var (lo, hi) = k.id < oc.id ? (k, oc) : (oc, k);
        if (cur.ContainsKey(new PairKey(lo.id, hi.id, true, lo.generation, hi.generation))) return true;
        if (!queryShape.SetFixture(f, 0)) return true;
        for (int j = 0; j < other.Shape.ChildCount; j++)
            if (otherShape.SetFixture(other, j) && Convex.Overlap(queryShape, otherShape))
            {
                AddPair(k, oc, true, null);
                break;
            }
        return true;
    }

    private void AddPair(Collider2D ca, Collider2D cb, bool trigger, Contact? contact)
    {
        bool aIsLo = ca.id < cb.id;
        var lo = aIsLo ? ca : cb;
        var hi = aIsLo ? cb : ca;
        var key = new PairKey(lo.id, hi.id, trigger, lo.generation, hi.generation);
        if (!cur.TryGetValue(key, out var pair))
        {
            if (pairPool.Count == 0) GrowPairs();
            pair = pairPool.Pop();
            pair.Key = key; pair.Lo = lo; pair.Hi = hi; pair.Trigger = trigger; pair.Dropped = false; pair.PointCount = 0;
            cur[key] = pair;
            curList.Add(pair);
        }
        if (trigger || contact is null) return;
        int n = contact.Manifold.PointCount;
        if (n == 0) return;
        contact.GetWorldManifold(out var normal, out var pts);
        var nrm = new Vector2(normal.X, normal.Y);
        if (!aIsLo) nrm = -nrm;
        for (int i = 0; i < n && pair.PointCount < Collision2D.MaxPoints; i++)
        {
            pair.Points[pair.PointCount] = new Vector2(pts[i].X, pts[i].Y);
            pair.Normals[pair.PointCount] = nrm;
            pair.PointCount++;
        }
    }

    // --- dispatch --------------------------------------------------------------------------------

    private readonly List<Component> receivers = new();
    private readonly Collision2D collision = new();
    private Collider2D? dispatchOther;
    private readonly Action<Component> triggerEnter, triggerStay, triggerExit, collisionEnter, collisionStay, collisionExit;

    private enum Phase { Enter, Stay, Exit }

    private void Dispatch()
    {
        // a. exits
        for (int i = 0; i < prevList.Count; i++)
        {
            var p = prevList[i];
            if (cur.ContainsKey(p.Key)) continue;
            Tell(p, p.Lo, p.Hi, Phase.Exit, true);
            Tell(p, p.Hi, p.Lo, Phase.Exit, false);
        }
        // b. enters and stays
        bool anyDropped = false;
        for (int i = 0; i < curList.Count; i++)
        {
            var p = curList[i];
            bool fresh = !prev.ContainsKey(p.Key);
            if (!Alive(p))
            {
                // Ended by an earlier callback of this dispatch: a pair that never began is forgotten,
                // a continuing one gets its exit next time.
                if (fresh) { p.Dropped = true; anyDropped = true; }
                continue;
            }
            var phase = fresh ? Phase.Enter : Phase.Stay;
            Tell(p, p.Lo, p.Hi, phase, true);
            // Once the first side has heard an enter the second hears it too, so every exit that
            // follows has its enter; a stay is not passed on for a pair that has just ended.
            if (fresh || Alive(p)) Tell(p, p.Hi, p.Lo, phase, false);
        }
        if (anyDropped)
        {
            for (int i = curList.Count - 1; i >= 0; i--)
            {
                var p = curList[i];
                if (!p.Dropped) continue;
                cur.Remove(p.Key);
                curList.RemoveAt(i);
                pairPool.Push(p);
            }
        }
        foreach (var p in prevList) pairPool.Push(p);
        prevList.Clear();
        prev.Clear();
        (prev, cur) = (cur, prev);
        (prevList, curList) = (curList, prevList);
    }

    private static bool Alive(Pair p)
        => p.Lo.registered && p.Hi.registered && p.Lo.generation == p.Key.LoGen && p.Hi.generation == p.Key.HiGen;

    private void Tell(Pair p, Collider2D self, Collider2D other, Phase phase, bool selfIsLo)
    {
        receivers.Clear();
        Gather(self.GameObject, p.Trigger);
        var rbObj = self.attached?.GameObject;
        if (rbObj is not null && rbObj != self.GameObject) Gather(rbObj, p.Trigger);
        if (receivers.Count == 0) return;
        Action<Component> call;
        if (p.Trigger)
        {
            dispatchOther = other;
            call = phase switch { Phase.Enter => triggerEnter, Phase.Stay => triggerStay, _ => triggerExit };
        }
        else
        {
            collision.Collider = other;
            collision.OtherCollider = self;
            int n = phase == Phase.Exit ? 0 : p.PointCount;
            for (int i = 0; i < n; i++)
                collision.points[i] = new ContactPoint2D(p.Points[i], selfIsLo ? -p.Normals[i] : p.Normals[i]);
            collision.pointCount = n;
            collision.RelativeVelocity = VelocityOf(other) - VelocityOf(self);
            call = phase switch { Phase.Enter => collisionEnter, Phase.Stay => collisionStay, _ => collisionExit };
        }
        string what = (p.Trigger, phase) switch
        {
            (true, Phase.Enter) => nameof(ITriggerHandler.OnTriggerEnter2D),
            (true, Phase.Stay) => nameof(ITriggerHandler.OnTriggerStay2D),
            (true, _) => nameof(ITriggerHandler.OnTriggerExit2D),
            (false, Phase.Enter) => nameof(ICollisionHandler.OnCollisionEnter2D),
            (false, Phase.Stay) => nameof(ICollisionHandler.OnCollisionStay2D),
            _ => nameof(ICollisionHandler.OnCollisionExit2D),
        };
        for (int i = 0; i < receivers.Count; i++)
        {
            var r = receivers[i];
            if (!r.IsActiveAndEnabled) continue; // switched off by an earlier handler
            rt.Invoke(r, what, call);
        }
        receivers.Clear();
        dispatchOther = null;
    }

    private void Gather(GameObject go, bool trigger)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            if (trigger ? c is ITriggerHandler : c is ICollisionHandler) receivers.Add(c);
        }
    }

    private static Vector2 VelocityOf(Collider2D c)
    {
        var b = c.attached?.body;
        if (b is null) return Vector2.Zero;
        var v = b.LinearVelocity;
        return new Vector2(v.X, v.Y);
    }

    // --- queries -----------------------------------------------------------------------------------

    private readonly BroadPhaseQueryCallback overlapCallback;
    private readonly RayCastReportFixtureDelegate rayCallback;
    private readonly Convex queryShape = new(), otherShape = new();
    private readonly List<Collider2D> scratchHits = new();
    private AABB queryBounds;
    private int queryMask;
    private int queryStamp;
    private List<Collider2D>? queryResults;

    /// <summary>Every collider on a layer in the mask that overlaps the circle, into <paramref name="results"/> (cleared first), by collider id.</summary>
    public int OverlapCircle(Vector2 centre, float radius, List<Collider2D> results, int layerMask = LayerMatrix.AllLayers)
    {
        results.Clear();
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
        float hx = MathF.Abs(size.X) / 2, hy = MathF.Abs(size.Y) / 2;
        if (!(hx > 0) || !(hy > 0)) return 0;
        SyncIfChanged();
        float a = MathHelper.ToRadians(angleDeg);
        queryShape.SetBox(new AVec(centre.X, centre.Y), hx, hy, a);
        float c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
        float ex = c * hx + s * hy, ey = s * hx + c * hy;
        queryBounds = new AABB(new AVec(centre.X - ex, centre.Y - ey), new AVec(centre.X + ex, centre.Y + ey));
        RunOverlap(centre, layerMask, results);
        return results.Count;
    }

    public Collider2D? OverlapCircle(Vector2 centre, float radius, int layerMask = LayerMatrix.AllLayers)
        => OverlapCircle(centre, radius, scratchHits, layerMask) > 0 ? scratchHits[0] : null;

    public Collider2D? OverlapBox(Vector2 centre, Vector2 size, float angleDeg, int layerMask = LayerMatrix.AllLayers)
        => OverlapBox(centre, size, angleDeg, scratchHits, layerMask) > 0 ? scratchHits[0] : null;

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

    private bool Accepts(Fixture f, int mask, out Collider2D col)
    {
        col = null!;
        if (f.Tag is not Collider2D c || !c.registered) return false;
        if ((mask & (1 << c.GameObject.Layer)) == 0) return false;
        if (f.IsSensor && !QueriesHitTriggers) return false;
        col = c;
        return true;
    }

    private bool AcceptsCollider(Collider2D c, int mask)
        => c.registered && (mask & (1 << c.GameObject.Layer)) != 0 && (!c.IsTrigger || QueriesHitTriggers);

    private static bool InsideOutlines(Collider2D c, Vector2 point)
    {
        if (c.outlines is null || c.body is null || !c.body.Enabled) return false;
        var local = c.body.GetLocalPoint(new AVec(point.X, point.Y));
        return SolidOutline.Inside(c.outlines, new Vector2(local.X, local.Y));
    }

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
        if (direction.LengthSquared() < 1e-12f || !(distance > 0)) return default;
        SyncIfChanged();
        direction.Normalize();
        rayLength = float.IsFinite(distance) ? distance : 10000f;
        var end = origin + direction * rayLength;
        queryMask = layerMask;
        rayBest = default;
        lock (AetherLock)
        {
            if (QueriesStartInColliders)
            {
                pointQuery = new AVec(origin.X, origin.Y);
                pointHit = null;
                var bb = new AABB(new AVec(origin.X - 1e-4f, origin.Y - 1e-4f), new AVec(origin.X + 1e-4f, origin.Y + 1e-4f));
                world.QueryAABB(pointCallback, ref bb);
                for (int i = 0; i < outlined.Count; i++)
                {
                    var c = outlined[i];
                    if ((pointHit is null || c.id < pointHit.id) && AcceptsCollider(c, layerMask) && InsideOutlines(c, origin)) pointHit = c;
                }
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
        if (pointHit is not null && pointHit.id <= c.id) return true;
        if (f.TestPoint(ref pointQuery)) pointHit = c;
        return true;
    }

    private float RayReport(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Accepts(f, queryMask, out var c)) return -1;
        if (rayBest.Hit && (fraction > rayBest.Fraction || (fraction == rayBest.Fraction && c.id > rayBest.Collider!.id))) return rayBest.Fraction;
        rayBest = new RaycastHit2D(c, new Vector2(point.X, point.Y), new Vector2(normal.X, normal.Y), fraction * rayLength, fraction);
        return fraction;
    }
}

public static class RuntimePhysicsExtensions
{
    /// <summary>The runtime's physics world (made on first use).</summary>
    public static PhysicsWorld UsePhysics(this Runtime rt) => PhysicsWorld.Of(rt);
}

/// <summary>Queries and settings of the current runtime's physics world.</summary>
public static class Physics2D
{
    public const int AllLayers = LayerMatrix.AllLayers;

    public static PhysicsWorld World => PhysicsWorld.Of(Runtime.Current);

    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    public static bool QueriesStartInColliders { get => World.QueriesStartInColliders; set => World.QueriesStartInColliders = value; }

    public static Vector2 Gravity => World.Gravity;

    public static int OverlapCircle(Vector2 centre, float radius, List<Collider2D> results, int layerMask = AllLayers)
        => World.OverlapCircle(centre, radius, results, layerMask);

    public static Collider2D? OverlapCircle(Vector2 centre, float radius, int layerMask = AllLayers)
        => World.OverlapCircle(centre, radius, layerMask);

    public static int OverlapBox(Vector2 centre, Vector2 size, float angleDeg, List<Collider2D> results, int layerMask = AllLayers)
        => World.OverlapBox(centre, size, angleDeg, results, layerMask);

    public static Collider2D? OverlapBox(Vector2 centre, Vector2 size, float angleDeg, int layerMask = AllLayers)
        => World.OverlapBox(centre, size, angleDeg, layerMask);

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
        => World.Raycast(origin, direction, distance, layerMask);
}
