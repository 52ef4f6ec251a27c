using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Hopscape.Engine.Physics;

/// <summary>
/// Carrying. A body whose object sits below a moving body in the hierarchy (its carrier) rides it.
/// A carrier moved by code or a tween moves its children's transforms, and the sync teleports their
/// bodies (step 1). A carrier moved by the physics moves in the solver, so its children must move in
/// the same solve: for the step their velocity is their own plus the carrier's motion at their place,
/// so contacts between the two see only the child's own motion, and afterwards the carrier's motion is
/// taken off again. Outside the step a carried body's velocity is its own, relative to the carrier.
/// Transforms are then written carriers first, so no child is moved a second time by its parent.
/// </summary>
public sealed partial class PhysicsWorld
{
    private int maxCarryDepth;

    /// <summary>Before the solver: find the carriers and add their motion to what they carry.</summary>
    private void BeginCarry()
    {
        maxCarryDepth = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.carrier = rb.body is not null && rb.BodyType != BodyType2D.Static ? CarrierOf(rb) : null;
            if (rb.body is { } b)
            {
                rb.stepAngle = b.Rotation;
                var wc = b.WorldCenter;
                rb.stepCentre = new Microsoft.Xna.Framework.Vector2(wc.X, wc.Y);
            }
            int depth = 0;
            for (var c = rb.carrier; c is not null; c = CarrierOf(c)) depth++;
            rb.carryDepth = depth;
            if (depth > maxCarryDepth) maxCarryDepth = depth;
        }
        // Carriers first, so a carrier that is carried itself already moves at its full speed.
        for (int d = 1; d <= maxCarryDepth; d++)
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (rb.carryDepth != d) continue;
                var carry = CarrierMotionAt(rb);
                if (carry.X != 0 || carry.Y != 0) rb.body!.LinearVelocity += carry;
            }
    }

    /// <summary>After the solver and the rest snap: what is left of a carried body's velocity is its own.</summary>
    private void EndCarry()
    {
        // Deepest first: each child reads its carrier's velocity before the carrier's own is taken off.
        for (int d = maxCarryDepth; d >= 1; d--)
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (rb.carryDepth != d || rb.body is not { Awake: true } b) continue;
                var v = b.LinearVelocity - CarrierMotionAt(rb);
                var frozen = rb.Constraints;
                if ((frozen & BodyConstraints2D.FreezePositionX) != 0) v.X = 0;
                if ((frozen & BodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
                b.LinearVelocity = v;
            }
    }

    /// <summary>
    /// A carrier that turned in the step moved what it carries along a straight line (the solver's
    /// velocity at the start): put the body on the arc instead, and turn it and its velocity with the
    /// carrier, as a parent turned by code would. False when the carrier did not turn.
    /// </summary>
    private static bool FollowCarrierTurn(Rigidbody2D rb, Body b, ref Microsoft.Xna.Framework.Vector2 p, ref float angle)
    {
        var c = rb.carrier;
        if (c?.body is not { } cb) return false;
        float turn = cb.Rotation - c.stepAngle;
        if (turn == 0) return false;
        float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
        var r = rb.previousPosition - c.stepCentre;
        var arc = new Microsoft.Xna.Framework.Vector2(cos * r.X - sin * r.Y - r.X, sin * r.X + cos * r.Y - r.Y);
        var line = new Microsoft.Xna.Framework.Vector2(-turn * r.Y, turn * r.X);
        p += arc - line;
        angle += turn;
        var v = b.LinearVelocity;
        b.LinearVelocity = new AVec(cos * v.X - sin * v.Y, sin * v.X + cos * v.Y);
        return true;
    }

    private static Rigidbody2D? CarrierOf(Rigidbody2D rb)
    {
        for (var p = rb.Transform.Parent; p is not null; p = p.Parent)
            if (p.body is { body: not null } c && c.BodyType != BodyType2D.Static) return c;
        return null;
    }

    // The carrier's velocity at the carried body's place, turning included.
    private static AVec CarrierMotionAt(Rigidbody2D rb)
    {
        var cb = rb.carrier?.body;
        if (cb is null || !cb.Awake) return AVec.Zero;
        var at = rb.body!.Position;
        return cb.GetLinearVelocityFromWorldPoint(ref at);
    }
}
