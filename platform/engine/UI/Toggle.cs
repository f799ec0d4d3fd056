namespace Haymaker.Engine.UI;

/// <summary>
/// An on/off widget; a click flips it. In a <see cref="ToggleGroup"/> only one is on: turning one
/// on first turns the others off (their <see cref="OnValueChanged"/> runs first), then reports
/// itself. Clicking the one that is on in a group without switch-off keeps it on and reports it
/// again (with true), so a tab can tell it was tapped.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] bool isOn;
    [SerializeField] ToggleGroup? group;
    [SerializeField] Graphic? graphic;
    [SerializeField] UIEvent<bool> onValueChanged = new();

    public UIEvent<bool> OnValueChanged => onValueChanged;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>The check mark: shown while on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set { graphic = value; UpdateGraphic(); }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.UnregisterToggle(this);
            group = value;
            if (group != null && IsActiveAndEnabled) group.RegisterToggle(this);
            // Joining while on: this one stays on and the group's others go off.
            if (group != null && isOn && IsActiveAndEnabled && group.IsActiveAndEnabled) group.NotifyToggleOn(this, true);
        }
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        if (group != null && group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            if (isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff))
            {
                isOn = true;
                group.NotifyToggleOn(this, notify);
            }
        }
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(isOn);
    }

    void UpdateGraphic()
    {
        if (graphic != null && !graphic.IsDestroyed) graphic.Visibility = isOn ? 1f : 0f;
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateGraphic();
    }

    protected internal override void OnEnable()
    {
        group?.RegisterToggle(this);
        UpdateGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        group?.UnregisterToggle(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }
}
