namespace Haymaker.Engine.UI;

/// <summary>Called when the pointer moved while dragging; also makes the widget the drag target.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
