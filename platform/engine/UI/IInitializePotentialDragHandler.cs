namespace Haymaker.Engine.UI;

/// <summary>Called when the pointer went down on this drag target; a drag may follow (a scroll view stops its glide here).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
