/*
 * Forwards each pointer callback that UISystem sends to this component into the matching UIEvent,
 * passing itself as the owner named in error reports. The PointerEventData is dropped, so bindings
 * and listeners never see the position or pointer id. While enabled, it counts as a click and drag
 * handler even with empty events, so UISystem's upward handler search stops at its object.
 */
namespace Hopscape.Engine.UI;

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
