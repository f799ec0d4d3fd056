namespace Haymaker.Engine.UI;

/// <summary>
/// Pointer events of a widget as bindable events (a drag area that turns a model, the end of a
/// drag on a page scroller). Note that it takes the press and the drag for its node: put it on
/// the node that should own them (next to a scroll view, for instance), not below it.
/// </summary>
public sealed class PointerHooks : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [SerializeField] UIEvent<PointerEventData> onPointerDown = new();
    [SerializeField] UIEvent<PointerEventData> onPointerUp = new();
    [SerializeField] UIEvent<PointerEventData> onPointerClick = new();
    [SerializeField] UIEvent<PointerEventData> onBeginDrag = new();
    [SerializeField] UIEvent<PointerEventData> onDrag = new();
    [SerializeField] UIEvent<PointerEventData> onEndDrag = new();

    public UIEvent<PointerEventData> OnPointerDownEvent => onPointerDown;
    public UIEvent<PointerEventData> OnPointerUpEvent => onPointerUp;
    public UIEvent<PointerEventData> OnPointerClickEvent => onPointerClick;
    public UIEvent<PointerEventData> OnBeginDragEvent => onBeginDrag;
    public UIEvent<PointerEventData> OnDragEvent => onDrag;
    public UIEvent<PointerEventData> OnEndDragEvent => onEndDrag;

    public void OnPointerDown(PointerEventData e) => onPointerDown.Invoke(e);
    public void OnPointerUp(PointerEventData e) => onPointerUp.Invoke(e);
    public void OnPointerClick(PointerEventData e) => onPointerClick.Invoke(e);
    public void OnBeginDrag(PointerEventData e) => onBeginDrag.Invoke(e);
    public void OnDrag(PointerEventData e) => onDrag.Invoke(e);
    public void OnEndDrag(PointerEventData e) => onEndDrag.Invoke(e);
}
