namespace Haymaker.Engine.UI;

/// <summary>Called when the pointer that went down here came up (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
