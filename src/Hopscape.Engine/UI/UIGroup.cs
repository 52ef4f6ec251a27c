namespace Hopscape.Engine.UI;

/// <summary>
/// A group of interface elements (this object and everything under it): an opacity multiplied into
/// their colours, whether its controls react, and whether it catches pointers at all. A group that
/// does not block lets pointers through to whatever lies below it.
/// </summary>
public sealed class UIGroup : Component
{
    private float alpha = 1;
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups;
}
