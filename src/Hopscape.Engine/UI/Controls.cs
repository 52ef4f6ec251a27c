using Microsoft.Xna.Framework;

namespace Hopscape.Engine.UI;

/// <summary>Helpers on the groups an element sits in.</summary>
public static class UIGroups
{
    /// <summary>False when any group above the object (up to one that ignores its parents) is not interactable.</summary>
    public static bool IsInteractable(GameObject go)
    {
        for (var o = go; o is not null; o = o.Parent)
        {
            var g = o.GetComponent<UIGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    /// <summary>
    /// A control whose object and children draw nothing that takes pointers can never be pressed;
    /// says so once, naming it, since from the screen it just looks dead.
    /// </summary>
    public static void WarnIfUntouchable(Component control)
    {
        var graphics = control.GameObject.GetComponentsInChildren<UIGraphic>(includeInactive: true);
        foreach (var g in graphics) if (g.RaycastTarget) return;
        Log.WarnOnce("untouchable-" + control.GameObject.Name,
            $"interface: {control.GetType().Name} '{control.GameObject.Name}' has no image that takes pointers; it cannot be pressed");
    }
}

/// <summary>
/// A button: a click (down and up on it) runs <see cref="OnClick"/>, whose bindings can be written in
/// content or added in code and are carried by Instantiate. Its image, if any, is tinted by state.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public bool Interactable = true;
    public UIEvent OnClick = new();
    /// <summary>The image tinted by state; the image on the same object when left empty.</summary>
    public UIImage? TargetImage;
    public Color NormalColour = Color.White;
    public Color HighlightedColour = new(235, 235, 235);
    public Color PressedColour = new(190, 190, 190);
    public Color DisabledColour = new(150, 150, 150, 190);

    [NotCopied] private bool hovered, pressed;

    public bool IsInteractable => Interactable && IsActiveAndEnabled && UIGroups.IsInteractable(GameObject);
    public bool IsPressed => pressed;

    protected override void Awake() => TargetImage ??= GetComponent<UIImage>();

    protected override void Start() => UIGroups.WarnIfUntouchable(this);

    protected override void LateUpdate() => Tint();

    private void Tint()
    {
        if (TargetImage is null) return;
        TargetImage.Colour = !IsInteractable ? DisabledColour : pressed ? PressedColour : hovered ? HighlightedColour : NormalColour;
    }

    /// <summary>Runs the click as if the button had been tapped (keyboard shortcuts, tests).</summary>
    public void Press()
    {
        if (IsInteractable) OnClick.Invoke(this);
    }

    public void OnPointerDown(PointerEventData e) { pressed = true; Tint(); }
    public void OnPointerUp(PointerEventData e) { pressed = false; Tint(); }
    public void OnPointerEnter(PointerEventData e) { hovered = true; Tint(); }
    public void OnPointerExit(PointerEventData e) { hovered = false; Tint(); }
    public void OnPointerClick(PointerEventData e) => Press();

    protected override void OnDisable() { hovered = pressed = false; }
}

/// <summary>
/// A button held by pointers, for on-screen steering: it is pressed while any pointer is down on it,
/// including a finger that slides onto it, and released when the last such pointer leaves or lifts.
/// Sliding from one such button to another releases the first and presses the second.
/// </summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public UIEvent OnPress = new();
    public UIEvent OnRelease = new();
    [NotCopied] private List<int>? holding;

    public bool IsHeld => holding is { Count: > 0 };

    protected override void Start() => UIGroups.WarnIfUntouchable(this);

    private bool Usable => IsActiveAndEnabled && UIGroups.IsInteractable(GameObject);

    private void Add(int id)
    {
        holding ??= new List<int>();
        if (holding.Contains(id) || !Usable) return;
        holding.Add(id);
        if (holding.Count == 1) OnPress.Invoke(this);
    }

    private void Remove(int id)
    {
        if (holding is null || !holding.Remove(id)) return;
        if (holding.Count == 0) OnRelease.Invoke(this);
    }

    public void OnPointerDown(PointerEventData e) => Add(e.PointerId);
    public void OnPointerEnter(PointerEventData e) { if (e.IsDown) Add(e.PointerId); }
    public void OnPointerExit(PointerEventData e) => Remove(e.PointerId);
    public void OnPointerUp(PointerEventData e) => Remove(e.PointerId);

    protected override void OnDisable()
    {
        if (holding is { Count: > 0 }) { holding.Clear(); OnRelease.Invoke(this); }
    }
}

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

/// <summary>Pointer events wired to bindings, for objects whose reactions are content (a drag strip, a tappable node).</summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public UIEvent PointerDown = new(), PointerUp = new(), PointerEnter = new(), PointerExit = new(), PointerClick = new();
    public UIEvent BeginDrag = new(), Drag = new(), EndDrag = new();

    public void OnPointerDown(PointerEventData e) => PointerDown.Invoke(this);
    public void OnPointerUp(PointerEventData e) => PointerUp.Invoke(this);
    public void OnPointerEnter(PointerEventData e) => PointerEnter.Invoke(this);
    public void OnPointerExit(PointerEventData e) => PointerExit.Invoke(this);
    public void OnPointerClick(PointerEventData e) => PointerClick.Invoke(this);
    public void OnBeginDrag(PointerEventData e) => BeginDrag.Invoke(this);
    public void OnDrag(PointerEventData e) => Drag.Invoke(this);
    public void OnEndDrag(PointerEventData e) => EndDrag.Invoke(this);
}

/// <summary>
/// A box or circle in the world that pointers hit, centred on its object (offset by <see cref="Offset"/>),
/// for world things tapped with a finger until they carry colliders that answer the same question.
/// </summary>
public sealed class PointerArea : Component, IPointerHitArea
{
    public enum AreaShape { Box, Circle }

    public AreaShape Shape = AreaShape.Box;
    public Vector2 Size = Vector2.One;
    public Vector2 Offset;
    public int Order;

    public int PointerOrder => Order;

    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(world) - Offset;
        if (Shape == AreaShape.Circle)
        {
            var r = Size / 2;
            if (r.X <= 0 || r.Y <= 0) return false;
            var n = local / r;
            return n.LengthSquared() <= 1;
        }
        return MathF.Abs(local.X) <= Size.X / 2 && MathF.Abs(local.Y) <= Size.Y / 2;
    }

    protected override void OnEnable() => UISystem.For(Runtime.Current).AddHitArea(this);
    protected override void OnDisable() => UISystem.For(Runtime.Current).RemoveHitArea(this);
}
