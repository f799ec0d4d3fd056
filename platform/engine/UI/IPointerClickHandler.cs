namespace Haymaker.Engine.UI;

/// <summary>Called when down and up on this widget without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
