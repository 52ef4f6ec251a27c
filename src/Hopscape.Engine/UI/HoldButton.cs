namespace Hopscape.Engine.UI;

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
