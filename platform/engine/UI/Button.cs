namespace Haymaker.Engine.UI;

/// <summary>A pressable widget: a press and release on it without a drag calls <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [SerializeField] UIEvent onClick = new();

    public Button() => PressedScale = 0.95f;

    public UIEvent OnClick => onClick;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
