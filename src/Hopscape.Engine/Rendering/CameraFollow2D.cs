using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Rendering;

/// <summary>
/// Moves its object (a camera's) after everything else has moved, toward a target, per axis.
/// Smoothness is a time constant in seconds (0 follows exactly). Optional bounds keep the view
/// of the camera on the same object inside a world rectangle.
/// </summary>
public sealed class CameraFollow2D : Component
{
    public Transform? Target;
    public bool FollowX = true, FollowY = true;
    public float SmoothnessX = 0.15f, SmoothnessY = 0.25f;
    /// <summary>Added to the target's position.</summary>
    public Vector2 TargetOffset;
    /// <summary>The target may move this far (world units, half sizes) from the centre before the camera moves.</summary>
    public Vector2 DeadZone;
    public RectangleF? Bounds;
    /// <summary>
    /// Added to the followed and clamped position, past the bounds if need be: the game moves the
    /// view a little to keep the target clear of what is drawn over the screen.
    /// </summary>
    public Vector2 Nudge;
    [NotCopied] private Vector2 applied;

    /// <summary>Puts the camera on its target at once (after a respawn or a teleport).</summary>
    public void SnapToTarget()
    {
        if (Target is null) return;
        var goal = Goal(Transform.Position2D - applied);
        applied = Nudge;
        Transform.Position = new Vector3(goal + Nudge, Transform.Position.Z);
    }

    protected override void LateUpdate()
    {
        if (Target is null) return;
        var p = Transform.Position2D - applied;
        var goal = Goal(p);
        float dt = Time.DeltaTime;
        p.X = Approach(p.X, goal.X, SmoothnessX, dt);
        p.Y = Approach(p.Y, goal.Y, SmoothnessY, dt);
        p = Clamp(p);
        applied = Nudge;
        Transform.Position = new Vector3(p + Nudge, Transform.Position.Z);
    }

    private Vector2 Goal(Vector2 current)
    {
        // The drawn place, so the target does not jitter against the world between physics steps.
        var t = Target!.DrawPosition2D + TargetOffset;
        var goal = current;
        if (FollowX) goal.X = DeadZoneAxis(current.X, t.X, DeadZone.X);
        if (FollowY) goal.Y = DeadZoneAxis(current.Y, t.Y, DeadZone.Y);
        return Clamp(goal);
    }

    private static float DeadZoneAxis(float cur, float target, float half)
    {
        if (target > cur + half) return target - half;
        if (target < cur - half) return target + half;
        return cur;
    }

    private static float Approach(float from, float to, float smooth, float dt)
    {
        if (smooth <= 0) return to;
        return from + (to - from) * (1f - MathF.Exp(-dt / smooth));
    }

    private Vector2 Clamp(Vector2 p)
    {
        if (Bounds is not RectangleF b) return p;
        var cam = GetComponent<Camera>();
        float hw = cam?.HalfWidth ?? 0, hh = cam?.OrthographicSize ?? 0;
        p.X = b.Width < 2 * hw ? b.X + b.Width / 2 : Math.Clamp(p.X, b.X + hw, b.Right - hw);
        p.Y = b.Height < 2 * hh ? b.Y + b.Height / 2 : Math.Clamp(p.Y, b.Y + hh, b.Top - hh);
        return p;
    }
}
