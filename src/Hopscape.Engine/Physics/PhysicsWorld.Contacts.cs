using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AXf = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace Hopscape.Engine.Physics;

/// <summary>Contact dispatch (step 5): touching pairs gathered and ordered, then enters, stays and exits told to their handlers.</summary>
public sealed partial class PhysicsWorld
{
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
        for (int i = 0; i < triggerHits.Count; i++)
        {
            var (a, b) = triggerHits[i];
            if (a.registered && b.registered) AddPair(a, b, true, null);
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

    // --- trigger overlaps --------------------------------------------------------------------------

    // Aether tests a sensor pair by building new vertex arrays every step, so sensors get no Aether
    // contacts (see the contact filter) and their overlaps are found here instead, allocating nothing.
    // It runs just before the Aether step, where Aether would test them: the pairs a body is in after
    // a step are those it was in where it started the step, as for Aether's own contacts.
    private List<(Collider2D, Collider2D)> triggerHits = new(64), lastTriggerHits = new(64);
    private readonly BroadPhaseQueryCallback triggerCallback;
    private Fixture? triggerFixture;
    private Collider2D? triggerCollider;
    private int triggerStamp;

    /// <summary>
    /// Sensor pairs with a dynamic body in them (as Aether makes contacts), overlapping now. As in
    /// Aether, a pair with no awake body that moves keeps what it was: nothing in it has moved (a
    /// body moved, reshaped or switched by code is woken first), so sleeping bodies need no query.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        (triggerHits, lastTriggerHits) = (lastTriggerHits, triggerHits);
        triggerHits.Clear();
        for (int i = 0; i < lastTriggerHits.Count; i++)
        {
            var (a, b) = lastTriggerHits[i];
            if (Held(a) && Held(b) && !Moves(a.body) && !Moves(b.body) && (a.IsTrigger || b.IsTrigger)
                && Layers.Collides(a.GameObject.Layer, b.GameObject.Layer))
                triggerHits.Add((a, b));
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var b = c.body;
            if (c.fixtures is null || b is null || b.BodyType != BodyType.Dynamic || !b.Enabled || !b.Awake || !c.registered) continue;
            b.GetTransform(out var xf);
            triggerCollider = c;
            foreach (var f in c.fixtures)
            {
                triggerFixture = f;
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    if (!queryShape.SetFixture(f, child)) continue;
                    triggerStamp++;
                    f.Shape.ComputeAABB(out var bb, ref xf, child);
                    world.ContactManager.BroadPhase.Query(triggerCallback, ref bb);
                }
            }
        }
        triggerCollider = null; triggerFixture = null;
    }

    private static bool Held(Collider2D c) => c.registered && c.fixtures is not null && c.body is { Enabled: true };

    private static bool Moves(Body? b) => b is not null && b.Enabled && b.Awake && b.BodyType != BodyType.Static;

    private bool TriggerReport(int proxyId)
    {
        var proxy = world.ContactManager.BroadPhase.GetProxy(proxyId);
        var other = proxy.Fixture;
        var f = triggerFixture!;
        if (!f.IsSensor && !other.IsSensor) return true;
        if (other.Body == f.Body || !other.Body.Enabled) return true;
        if (other.Tag is not Collider2D oc || !oc.registered || oc.triggerStamp == triggerStamp) return true;
        if ((f.CollisionCategories & other.CollidesWith) == 0 || (other.CollisionCategories & f.CollidesWith) == 0) return true;
        if (otherShape.SetFixture(other, proxy.ChildIndex) && Convex.Overlap(queryShape, otherShape))
        {
            oc.triggerStamp = triggerStamp;
            triggerHits.Add((triggerCollider!, oc));
        }
        return true;
    }

    /// <summary>Aether re-checks a fixture's contacts only when its filter changes; a group set and set back does that.</summary>
    private static void Refilter(Fixture f)
    {
        short g = f.CollisionGroup;
        f.CollisionGroup = (short)(g == 0 ? 1 : 0);
        f.CollisionGroup = g;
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
        Gather(self.GameObject, p.Trigger, phase);
        var rbObj = self.attached?.GameObject;
        if (rbObj is not null && rbObj != self.GameObject) Gather(rbObj, p.Trigger, phase);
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

    private void Gather(GameObject go, bool trigger, Phase phase)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            if ((trigger ? c is ITriggerHandler : c is ICollisionHandler) && Hears(c, trigger, phase)) receivers.Add(c);
        }
    }

    // Which callbacks each handler type has its own body for, one bit per (trigger, phase). The
    // rest are the interfaces' empty defaults: a resting body's contact stays every step, and
    // telling them to a handler that only hears enters would cost the whole dispatch for nothing.
    private readonly Dictionary<Type, int> heard = new();

    private bool Hears(Component c, bool trigger, Phase phase)
    {
        var type = c.GetType();
        if (!heard.TryGetValue(type, out int bits))
        {
            bits = OwnCallbacks(type, typeof(ITriggerHandler), 0) | OwnCallbacks(type, typeof(ICollisionHandler), 3);
            heard[type] = bits;
        }
        return (bits & (1 << ((trigger ? 0 : 3) + (int)phase))) != 0;
    }

    private static int OwnCallbacks(Type type, Type handler, int shift)
    {
        if (!handler.IsAssignableFrom(type)) return 0;
        var map = type.GetInterfaceMap(handler);
        int bits = 0;
        for (int i = 0; i < map.InterfaceMethods.Length; i++)
        {
            if (map.TargetMethods[i].DeclaringType == handler) continue; // the empty default
            var phase = map.InterfaceMethods[i].Name.EndsWith("Enter2D", StringComparison.Ordinal) ? Phase.Enter
                : map.InterfaceMethods[i].Name.EndsWith("Stay2D", StringComparison.Ordinal) ? Phase.Stay : Phase.Exit;
            bits |= 1 << (shift + (int)phase);
        }
        return bits;
    }

    private static Vector2 VelocityOf(Collider2D c)
    {
        var b = c.attached?.body;
        if (b is null) return Vector2.Zero;
        var v = b.LinearVelocity;
        return new Vector2(v.X, v.Y);
    }
}
