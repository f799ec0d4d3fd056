namespace Haymaker.Engine.UI;

/// <summary>Called when the pointer came up after a drag.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
