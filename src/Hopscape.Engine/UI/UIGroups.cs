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
        // A walk, not a gathered list: a button's Start runs when a window first opens, mid-play.
        if (TakesPointers(control.GameObject)) return;
        Log.WarnOnce("untouchable-" + control.GameObject.Name,
            $"interface: {control.GetType().Name} '{control.GameObject.Name}' has no image that takes pointers; it cannot be pressed");
    }

    private static bool TakesPointers(GameObject go)
    {
        foreach (var c in go.components)
            if (c is UIGraphic { RaycastTarget: true } && !c.destroyed) return true;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (TakesPointers(children[i].GameObject)) return true;
        return false;
    }
}
