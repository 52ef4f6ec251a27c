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
