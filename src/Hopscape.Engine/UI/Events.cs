using Microsoft.Xna.Framework;

namespace Hopscape.Engine.UI;

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Down and up on the same object, with no drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Called on press on the drag handler, before any drag; it may turn off the drag threshold.</summary>
public interface IInitializeDragHandler { void OnInitializeDrag(PointerEventData e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

public interface IDragHandler { void OnDrag(PointerEventData e); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>
/// A world thing pointers can hit: a collider, a trigger area. The event system asks it whether a
/// world point is inside; physics colliders can implement this, and <see cref="PointerArea"/> does.
/// </summary>
public interface IPointerHitArea
{
    GameObject GameObject { get; }
    bool IsActiveAndEnabled { get; }
    /// <summary>Higher is in front when areas overlap.</summary>
    int PointerOrder { get; }
    bool ContainsWorldPoint(Vector2 world);
}

/// <summary>A point query over a whole world (a physics world can offer one); the first hit wins.</summary>
public interface IWorldPointQuery
{
    GameObject? QueryPoint(Vector2 world);
}
