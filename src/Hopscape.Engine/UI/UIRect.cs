using Microsoft.Xna.Framework;

namespace Hopscape.Engine.UI;

/// <summary>
/// A rectangle of the interface, placed relative to its parent's rectangle. Coordinates are
/// virtual-screen pixels with y pointing down: anchor (0,0) is the parent's top-left corner and
/// (1,1) its bottom-right. The anchors give a reference area in the parent; the rectangle is that
/// area grown by <see cref="SizeDelta"/>, its pivot placed at <see cref="AnchoredPosition"/> from the
/// anchors' reference point. The object's transform adds scale and rotation around the pivot, so
/// the usual scale tweens open and close windows.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    // Result of the last layout pass, in screen pixels.
    [NotCopied] internal Vector2 screenPivot;
    [NotCopied] internal float screenRotation; // radians, counter-clockwise on screen
    [NotCopied] internal Vector2 screenScale;
    [NotCopied] internal Vector2 size;
    [NotCopied] internal int layoutStamp;

    /// <summary>Both anchors at one point (a fixed-size rectangle).</summary>
    public UIRect Anchor(Vector2 point)
    {
        AnchorMin = AnchorMax = point;
        return this;
    }

    /// <summary>Stretches over the whole parent, inset by a margin on each side.</summary>
    public UIRect Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * margin, -2 * margin);
        return this;
    }

    /// <summary>The size after the last layout, before scale.</summary>
    public Vector2 Size => size;

    public Vector2 ScreenPivot => screenPivot;
    public Vector2 ScreenScale => screenScale;
    public float ScreenRotationDegrees => MathHelper.ToDegrees(screenRotation);

    /// <summary>Axis-aligned screen bounds of the rectangle after the last layout.</summary>
    public RectangleBounds ScreenBounds
    {
        get
        {
            var c0 = LocalToScreen(new Vector2(-Pivot.X * size.X, -Pivot.Y * size.Y));
            var c1 = LocalToScreen(new Vector2((1 - Pivot.X) * size.X, -Pivot.Y * size.Y));
            var c2 = LocalToScreen(new Vector2((1 - Pivot.X) * size.X, (1 - Pivot.Y) * size.Y));
            var c3 = LocalToScreen(new Vector2(-Pivot.X * size.X, (1 - Pivot.Y) * size.Y));
            var min = Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3));
            var max = Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3));
            return new RectangleBounds(min, max);
        }
    }

    /// <summary>The screen centre of the rectangle.</summary>
    public Vector2 ScreenCentre => LocalToScreen(new Vector2((0.5f - Pivot.X) * size.X, (0.5f - Pivot.Y) * size.Y));

    public Vector2 LocalToScreen(Vector2 local)
    {
        var s = local * screenScale;
        float c = MathF.Cos(screenRotation), sn = MathF.Sin(screenRotation);
        // Counter-clockwise on a y-down screen.
        return screenPivot + new Vector2(s.X * c + s.Y * sn, -s.X * sn + s.Y * c);
    }

    /// <summary>A screen point in the rect's own space (pivot at the origin); NaN when the rect is scaled to nothing.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var d = screen - screenPivot;
        float c = MathF.Cos(screenRotation), sn = MathF.Sin(screenRotation);
        var r = new Vector2(d.X * c - d.Y * sn, d.X * sn + d.Y * c);
        if (screenScale.X == 0 || screenScale.Y == 0) return new Vector2(float.NaN);
        return r / screenScale;
    }

    public bool ContainsScreenPoint(Vector2 screen)
    {
        var p = ScreenToLocal(screen);
        if (float.IsNaN(p.X)) return false;
        float x0 = -Pivot.X * size.X, y0 = -Pivot.Y * size.Y;
        return p.X >= x0 && p.X <= x0 + size.X && p.Y >= y0 && p.Y <= y0 + size.Y;
    }

    /// <summary>Places this rect under a parent whose layout is known (the layout pass calls it top-down).</summary>
    internal void LayoutUnder(Vector2 parentPivot, float parentRotation, Vector2 parentScale, Vector2 parentSize, Vector2 parentPivotFraction, int stamp)
    {
        // Reference point of the anchors in the parent's own space (pivot at the origin).
        var pMin = -parentPivotFraction * parentSize;
        var aMin = pMin + AnchorMin * parentSize;
        var aMax = pMin + AnchorMax * parentSize;
        size = aMax - aMin + SizeDelta;
        var local = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var s = local * parentScale;
        float c = MathF.Cos(parentRotation), sn = MathF.Sin(parentRotation);
        screenPivot = parentPivot + new Vector2(s.X * c + s.Y * sn, -s.X * sn + s.Y * c);
        screenRotation = parentRotation + MathHelper.ToRadians(Transform.LocalRotation);
        screenScale = parentScale * Transform.LocalScale;
        layoutStamp = stamp;
    }
}

/// <summary>Screen-space bounds (y down).</summary>
public readonly record struct RectangleBounds(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;
    public Vector2 Centre => (Min + Max) / 2;
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}
