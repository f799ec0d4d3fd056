/*
 * Keeps a clamped, optionally stepped value and shows it by moving the handle's anchors along its
 * parent, the track. Dragging converts the pointer's place on the track into a value, and Set is
 * the common route for drags, code and step changes: it normalizes, stores, redraws and then
 * notifies. UpdateVisuals and OnDrag are inverses and must agree on size, axis and direction.
 */
using System.Numerics;

namespace Haymaker.Engine.UI;

/// <summary>
/// A value from 0 to 1 with a handle showing it. Bound to a <see cref="ScrollRect"/> the value is
/// the scroll position, both ways: setting it scrolls the content, scrolling sets it.
/// </summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    [SerializeField] RectTransform? handleRect;
    [SerializeField] ScrollbarDirection direction = ScrollbarDirection.LeftToRight;
    [SerializeField] float value;
    [SerializeField] float size = 0.2f;
    [SerializeField] int numberOfSteps;
    [SerializeField] UIEvent<float> onValueChanged = new();

    /// <summary>
    /// From the handle's centre to the grabbed point; zero when the press landed on the track.
    /// </summary>
    Vector2 dragOffset;

    public UIEvent<float> OnValueChanged => onValueChanged;

    public float Value
    {
        // Stepped again on reading, since a serialized value has not been through Set.
        get => Stepped(value);
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The handle's share of the track, 0..1.</summary>
    public float Size
    {
        get => size;
        set { value = Math.Clamp(value, 0f, 1f); if (size != value) { size = value; UpdateVisuals(); } }
    }

    /// <summary>More than 1 snaps the value to that many evenly spaced steps.</summary>
    public int NumberOfSteps { get => numberOfSteps; set { numberOfSteps = value; Set(this.value, true); } }

    public ScrollbarDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }

    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    int Axis => direction == ScrollbarDirection.LeftToRight || direction == ScrollbarDirection.RightToLeft ? 0 : 1;
    bool Reversed => direction == ScrollbarDirection.RightToLeft || direction == ScrollbarDirection.TopToBottom;

    float Stepped(float v)
    {
        // With 5 steps, 0.3 becomes round(1.2) / 4 = 0.25. A count of 0 or 1 leaves the value
        // continuous.
        if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
        return v;
    }

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = 0;
        v = Stepped(Math.Clamp(v, 0f, 1f));
        // Compared after clamping and snapping, so small drags within one step raise no event.
        if (value == v) return;
        value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        if (handleRect == null || handleRect.IsDestroyed) return;
        // The handle can travel only the part of the track it does not cover. With size 0.2 and
        // value 0.25 the movement is 0.2, giving anchors 0.2 to 0.4, or 0.6 to 0.8 when reversed.
        float movement = Stepped(value) * (1 - size);
        var min = Vector2.Zero;
        var max = Vector2.One;
        int axis = Axis;
        float lo = Reversed ? 1 - size - movement : movement;
        if (axis == 0) { min.X = lo; max.X = lo + size; }
        else { min.Y = lo; max.Y = lo + size; }
        handleRect.SetAnchors(min, max);
    }

    RectTransform? Track => handleRect?.ParentRect;

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e)
    {
        dragOffset = Vector2.Zero;
        if (!IsInteractable() || handleRect == null) return;
        // Grabbing the handle keeps the grab point under the finger; grabbing the track jumps.
        if (handleRect.ContainsScreenPoint(e.PressPosition))
            dragOffset = handleRect.ScreenToLocal(e.PressPosition) - handleRect.Rect.Center;
    }

    public void OnDrag(PointerEventData e)
    {
        var track = Track;
        if (!IsInteractable() || handleRect == null || track == null) return;
        var local = track.ScreenToLocal(e.Position) - dragOffset;
        var r = track.Rect;
        int axis = Axis;
        float len = axis == 0 ? r.Width : r.Height;
        float handleLen = len * size;
        float free = len - handleLen;
        // A handle that fills the track has nowhere to go, and dividing by free would fail.
        if (free <= 0) return;
        // Half the handle is taken off because the point stands for its centre. On a track of 200
        // with size 0.2, the handle is 40 and free is 160, so a point at 100 gives 80 / 160 = 0.5.
        // Set clamps points beyond the ends.
        float along = (axis == 0 ? local.X - r.XMin : local.Y - r.YMin) - handleLen * 0.5f;
        float v = along / free;
        Set(Reversed ? 1 - v : v, true);
    }
}
