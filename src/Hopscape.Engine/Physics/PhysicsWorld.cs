using System.Diagnostics;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = Microsoft.Xna.Framework.Vector2;
using Vector3 = Microsoft.Xna.Framework.Vector3;

namespace Hopscape.Engine.Physics;

/// <summary>
/// The runtime's 2D physics: an Aether world stepped at the fixed step, with our own contact
/// dispatch afterwards. Created by the first body, collider or joint (or <c>rt.UsePhysics()</c>),
/// which also reads the project settings from content/physics/physics.json.
///
/// One fixed step, in this order:
///  1. sync: bodies whose transform was moved by code are teleported (velocity kept), waking what
///     touched them or now overlaps them, as a collider moved, reshaped or flipped to or from a
///     trigger does (Aether leaves sleeping bodies' contacts alone); colliders
///     pick up changes of owner body, offset, size, scale, trigger flag, material and layer;
///     joints are added, updated or removed;
///  2. each body's place is kept as its place before the step (drawing blends from it; a body placed
///     by code starts from where it was put); gravity share for bodies with a gravity scale other
///     than 1, frozen axes cleared;
///  3. trigger overlaps of the bodies where they start the step (PhysicsWorld.Contacts.cs: sensors get
///     no Aether contacts, whose test allocates), then the Aether step;
///  4. transforms follow moved bodies, carriers first; frozen axes restored; rest snap (below); a
///     carried body's velocity goes back to its own (carrying, PhysicsWorld.Carry.cs: for the solver
///     a body below a moving body in the hierarchy moves at its own velocity plus the carrier's);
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
/// A ray cast through a <see cref="RayProbe"/> gives back its last answer while the ray is the same and
/// no shape on its layers changed near it (the broad phase notes every change: ChangeTrackingBroadPhase.cs).
///
/// Bodies are swept against fast motion only when they ask for it (Rigidbody2D.ContinuousCollision).
///
/// This file holds the settings and the step; the rest is in PhysicsWorld.Bodies.cs (registration and
/// sync), PhysicsWorld.Contacts.cs (pairs and dispatch), PhysicsWorld.Queries.cs (overlaps and rays),
/// PhysicsWorld.Sweep.cs (the sweep) and PhysicsWorld.Carry.cs (carrying).
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    // Aether keeps scratch edge shapes in static fields, so worlds on different threads (tests run in
    // parallel) must not step or query at the same time. Uncontended, this costs next to nothing.
    private static readonly object AetherLock = new();

    private readonly Runtime rt;
    // Notes where shapes changed, so a probe cast again from the same place can reuse its answer.
    private readonly ChangeTrackingBroadPhase changes = new();
    internal readonly World world;
    private readonly Body anchorBody;
    private readonly List<Collider2D> colliders = new();
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<DistanceJoint2D> joints = new();
    private readonly ShapePieces pieces = new();
    private readonly List<Collider2D> outlined = new(); // colliders with closed outlines, for inside tests
    private int nextColliderId;
    private int bodySet = 1;
    private bool stepping;
    private Vector2 baseGravity = new(0, -9.81f);
    private float gravityScale = 1f;

    public PhysicsWorld(Runtime rt, bool readSettings = true)
    {
        this.rt = rt;
        world = new World(changes) { Gravity = new AVec(0, -9.81f) };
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
        triggerCallback = TriggerReport;
        world.ContactManager.ContactFilter = static (a, b) => !a.IsSensor && !b.IsSensor;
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
    public bool QueriesHitTriggers { get => hitTriggers; set { hitTriggers = value; changes.ChangedEverywhere(); } }

    /// <summary>Whether a ray that starts inside a collider reports it (at distance 0). Project setting, default on.</summary>
    public bool QueriesStartInColliders { get => startInColliders; set { startInColliders = value; changes.ChangedEverywhere(); } }

    private bool hitTriggers, startInColliders = true;

    /// <summary>Gravity before the scale, default (0, -9.81).</summary>
    public Vector2 BaseGravity { get => baseGravity; set { baseGravity = value; UpdateGravity(); } }

    /// <summary>Content-tunable multiplier of <see cref="BaseGravity"/>.</summary>
    public float GravityScale { get => gravityScale; set { gravityScale = value; UpdateGravity(); } }

    public Vector2 Gravity => baseGravity * gravityScale;

    /// <summary>Vertical speeds below this, relative to a supporting body, are snapped to the supporter's.</summary>
    public float RestSnapSpeed { get; set; } = 0.05f;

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

    // --- the step --------------------------------------------------------------------------------

    public void FixedStep(float dt)
    {
        long t0 = Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        SyncAll();
        for (int i = 0; i < bodies.Count; i++) bodies[i].previousPosition = bodies[i].syncedPosition;
        BeginCarry();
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
            FindTriggerOverlaps();
            stepping = true;
            try { world.Step(dt); }
            finally { stepping = false; }
            SweepContinuousBodies();
            t2 = Stopwatch.GetTimestamp();
            a2 = GC.GetAllocatedBytesForCurrentThread();
            AfterStep();
            EndCarry();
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
        // Carriers before what they carry: writing a carrier's transform moves its children's, and
        // each child's own write then puts it where the solver (which moved it with the carrier) has it.
        for (int d = 0; d <= maxCarryDepth; d++)
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b is null || rb.BodyType == BodyType2D.Static || rb.carryDepth != d) continue;
            var t = rb.Transform;
            var ap = b.Position;
            var p = new Vector2(ap.X, ap.Y);
            float angle = b.Rotation;
            bool teleport = d > 0 && FollowCarrierTurn(rb, b, ref p, ref angle);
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
                b.SetTransformIgnoreContacts(ref np, angle);
            }
            if (p != rb.syncedPosition || teleport || t.Position2D != p)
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
}
