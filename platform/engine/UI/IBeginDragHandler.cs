namespace Haymaker.Engine.UI;

/// <summary>Called when the pointer moved beyond the drag threshold after going down here.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
