namespace Haymaker.Engine.UI;

/// <summary>
/// Base of the widgets the player presses (buttons, toggles): an interactable switch and press
/// feedback on a target graphic (a tint, and optionally a slight shrink while held).
/// Not interactable, or under a group that is not, it ignores presses and shows the disabled tint.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField] bool interactable = true;
    [SerializeField] Graphic? targetGraphic;
    [SerializeField] Color normalColor = Color.White;
    [SerializeField] Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    [SerializeField] Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    [SerializeField] float pressedScale = 1f;

    bool pressed;
    bool groupAllows = true;

    public bool Interactable
    {
        get => interactable;
        set { if (interactable != value) { interactable = value; if (!value) pressed = false; UpdateVisual(); } }
    }

    /// <summary>The graphic tinted on press (the one on the same node unless set).</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic == value) return;
            if (targetGraphic != null) targetGraphic.Tint = Color.White;
            targetGraphic = value;
            UpdateVisual();
        }
    }

    public Color NormalColor { get => normalColor; set { normalColor = value; UpdateVisual(); } }
    public Color PressedColor { get => pressedColor; set { pressedColor = value; UpdateVisual(); } }
    public Color DisabledColor { get => disabledColor; set { disabledColor = value; UpdateVisual(); } }

    /// <summary>Scale of the widget and its children while pressed (1: no change), about its pivot; drawing only.</summary>
    public float PressedScale { get => pressedScale; set { pressedScale = value; UpdateVisual(); } }

    public bool IsPressed => pressed;

    /// <summary>Interactable itself and not switched off by a group above.</summary>
    public bool IsInteractable() => interactable && Node != null && CanvasGroup.AllowsInteraction(Node);

    internal float VisualScale => pressed && pressedScale != 1f ? pressedScale : 1f;

    // The draw-list walk reports what the groups above allow.
    internal void GroupStateSeen(bool allows)
    {
        if (groupAllows == allows) return;
        groupAllows = allows;
        if (!allows) pressed = false;
        UpdateVisual();
    }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        UpdateVisual();
    }

    protected internal override void OnDisable()
    {
        pressed = false;
        UpdateVisual();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        pressed = true;
        UpdateVisual();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!pressed) return;
        pressed = false;
        UpdateVisual();
    }

    void UpdateVisual()
    {
        if (Node == null) return;
        targetGraphic ??= GetComponent<Graphic>();
        var tint = !interactable || !groupAllows ? disabledColor : pressed ? pressedColor : normalColor;
        if (targetGraphic != null && !targetGraphic.IsDestroyed) targetGraphic.Tint = tint;
        Scene?.FindSystem<UISystem>()?.MarkDrawDirty();
    }
}
