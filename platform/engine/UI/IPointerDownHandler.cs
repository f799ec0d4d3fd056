namespace Haymaker.Engine.UI;

/// <summary>Called when the pointer went down on this widget (or a child without its own handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
