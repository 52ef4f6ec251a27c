using Microsoft.Xna.Framework;

namespace Hopscape.Engine.UI;

/// <summary>
/// An on-screen joystick: a base rect and a handle child. Pressing inside the base and dragging
/// moves the handle; <see cref="Horizontal"/> and <see cref="Vertical"/> are the handle's offset
/// over the base's radius (y up), clamped to the unit circle, with a small dead zone.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IInitializeDragHandler, IDragHandler, IPointerUpHandler
{
    public UIRect? Handle;
    /// <summary>Offsets below this fraction of the radius read as zero.</summary>
    public float DeadZone = 0.1f;
    /// <summary>Handle travel as a fraction of the base's half-size.</summary>
    public float Range = 1f;
    /// <summary>Snap each axis to −1, 0 or 1 (for digital-style steering).</summary>
    public bool Digital;

    [NotCopied] private Vector2 value;
    [NotCopied] private int pointer = int.MinValue;

    public float Horizontal { get => value.X; set => this.value.X = Math.Clamp(value, -1f, 1f); }
    public float Vertical { get => value.Y; set => this.value.Y = Math.Clamp(value, -1f, 1f); }
    public Vector2 Direction => value;
    public bool IsHeld => pointer != int.MinValue;

    private UIRect Base => GetComponent<UIRect>()!;

    private float Radius => Math.Max(1f, Math.Min(Base.Size.X, Base.Size.Y) / 2 * Range);

    public void OnPointerDown(PointerEventData e)
    {
        if (!UIGroups.IsInteractable(GameObject)) return;
        pointer = e.PointerId;
        Follow(e.Position);
    }

    public void OnInitializeDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId == pointer) Follow(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId != pointer) return;
        pointer = int.MinValue;
        value = Vector2.Zero;
        PlaceHandle();
    }

    /// <summary>Sets the value from a screen point (the layout must be current).</summary>
    public void Follow(Vector2 screen)
    {
        var b = Base;
        var local = b.ScreenToLocal(screen);
        if (float.IsNaN(local.X)) return;
        var centre = new Vector2((0.5f - b.Pivot.X) * b.Size.X, (0.5f - b.Pivot.Y) * b.Size.Y);
        var off = (local - centre) / Radius;
        off.Y = -off.Y; // screen y is down, the joystick's up is positive
        float len = off.Length();
        if (len > 1) off /= len;
        if (len < DeadZone) off = Vector2.Zero;
        if (Digital) off = new Vector2(MathF.Abs(off.X) < 0.5f ? 0 : MathF.Sign(off.X), MathF.Abs(off.Y) < 0.5f ? 0 : MathF.Sign(off.Y));
        value = off;
        PlaceHandle();
    }

    private void PlaceHandle()
    {
        if (Handle is null) return;
        Handle.AnchorMin = Handle.AnchorMax = new Vector2(0.5f, 0.5f);
        Handle.Pivot = new Vector2(0.5f, 0.5f);
        Handle.AnchoredPosition = new Vector2(value.X, -value.Y) * Radius;
    }

    protected override void OnDisable()
    {
        pointer = int.MinValue;
        value = Vector2.Zero;
        PlaceHandle();
    }
}
