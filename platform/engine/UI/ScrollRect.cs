/*
 * Turns drags, glides, springs and scrollbar values into movement of one content rectangle. The
 * pointer handlers and the normalized setters move the content at once, while LateUpdate runs the
 * glide and the spring, measures drag speed, and is the one place that updates the scrollbars and
 * raises the value event. The paths share viewBounds and contentBounds, which UpdateBounds must
 * refresh before Normalized or CalculateOffset is trusted. Scrollbar listeners are attached only
 * while the component is active, and a flag stops the values written to the bars from coming back
 * as scroll commands.
 */
using System.Numerics;

namespace Haymaker.Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> (a child of <see cref="Viewport"/>) inside
/// the viewport, horizontally and/or vertically, with optional glide and elastic edges. Give the
/// viewport a <see cref="RectMask"/> to clip to it. The normalized position (0..1 per axis: 0 at
/// the left or bottom) and the bound scrollbars' values follow each other both ways.
/// Drag begin, drag and end are also published as events for paging code.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [SerializeField] RectTransform? content;
    [SerializeField] RectTransform? viewport;
    [SerializeField] bool horizontal = true;
    [SerializeField] bool vertical = true;
    [SerializeField] ScrollMovementType movementType = ScrollMovementType.Elastic;
    /// <summary>
    /// Smoothing time handed to SmoothDamp for the spring back to an edge; a larger value returns
    /// more slowly.
    /// </summary>
    [SerializeField] float elasticity = 0.1f;
    [SerializeField] bool inertia = true;
    [SerializeField] float decelerationRate = 0.135f;
    [SerializeField] Scrollbar? horizontalScrollbar;
    [SerializeField] Scrollbar? verticalScrollbar;
    [SerializeField] UIEvent<Vector2> onValueChanged = new();
    [SerializeField] UIEvent<PointerEventData> onBeginDrag = new();
    [SerializeField] UIEvent<PointerEventData> onDrag = new();
    [SerializeField] UIEvent<PointerEventData> onEndDrag = new();

    /// <summary>
    /// Units per second of anchored position. LateUpdate measures it during a drag, then decays it
    /// or feeds it to the spring after release.
    /// </summary>
    Vector2 velocity;
    bool dragging;
    Vector2 pointerStartLocal;
    Vector2 contentStartPosition;
    /// <summary>
    /// Both rectangles are in the viewport's space, and contentBounds is padded to at least the
    /// view's size. The prev copies hold the state last published by LateUpdate.
    /// </summary>
    Rect viewBounds, contentBounds, prevViewBounds, prevContentBounds;
    Vector2 prevPosition;
    bool hasPrev;
    bool outOfBounds;
    /// <summary>
    /// The UI version at the end of the last full LateUpdate; -1 makes the first frame after
    /// enabling look different from the fallback version 0.
    /// </summary>
    int seenVersion = -1;
    bool settingScrollbars;
    UISystem? ui;
    /// <summary>
    /// The bars actually subscribed to, kept apart from the serialized fields so that Unhook still
    /// reaches the old bar after a setter has replaced it.
    /// </summary>
    Scrollbar? hookedH, hookedV;
    Action<float>? onH, onV;

    /// <summary>
    /// Clearing hasPrev makes the next LateUpdate refresh the scrollbars and raise the value event
    /// even if the rectangles happen to match.
    /// </summary>
    public RectTransform? Content { get => content; set { content = value; hasPrev = false; } }
    public RectTransform? Viewport { get => viewport; set { viewport = value; hasPrev = false; } }
    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public ScrollMovementType MovementType { get => movementType; set => movementType = value; }
    public float Elasticity { get => elasticity; set => elasticity = value; }
    public bool Inertia { get => inertia; set => inertia = value; }
    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = value; }
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    public Scrollbar? HorizontalScrollbar { get => horizontalScrollbar; set { horizontalScrollbar = value; Hook(); } }
    public Scrollbar? VerticalScrollbar { get => verticalScrollbar; set { verticalScrollbar = value; Hook(); } }

    /// <summary>The normalized position, whenever it changes (by drag, glide, scrollbar or code).</summary>
    public UIEvent<Vector2> OnValueChanged => onValueChanged;
    public UIEvent<PointerEventData> OnBeginDragEvent => onBeginDrag;
    public UIEvent<PointerEventData> OnDragEvent => onDrag;
    public UIEvent<PointerEventData> OnEndDragEvent => onEndDrag;

    /// <summary>
    /// Without a viewport this component's own node serves as the view, and gains a RectTransform
    /// if it has none.
    /// </summary>
    RectTransform ViewRect => viewport ?? Node.GetOrAddComponent<RectTransform>();

    // ---------------------------------------------------------------- position

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get { UpdateBounds(); return Normalized(0); }
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get { UpdateBounds(); return Normalized(1); }
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// Reads the cached bounds, so UpdateBounds must have run. With a view from 0 to 100 and
    /// content from -50 to 250, 200 units are hidden and the result is (0 + 50) / 200 = 0.25.
    /// Pulled past an edge, the result leaves 0..1.
    /// </summary>
    float Normalized(int axis)
    {
        float cMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        float vMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        float hidden = axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height;
        // With nothing hidden there is no range to divide by, so the answer is just the side the
        // content is displaced to: 1 if it starts before the view, otherwise 0.
        if (hidden <= 0.001f) return vMin > cMin + 0.001f ? 1 : 0;
        return (vMin - cMin) / hidden;
    }

    /// <summary>
    /// Inverts Normalized: it finds where the content's minimum edge should be and shifts the local
    /// position by the difference. For value 0.25, 200 hidden units and a view starting at 0, that
    /// edge goes to -50. The value is not clamped, and no event is raised here; LateUpdate
    /// publishes the change.
    /// </summary>
    void SetNormalizedPosition(float value, int axis)
    {
        if (content == null) return;
        UpdateBounds();
        float hidden = axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height;
        float vMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        float cMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        float targetMin = vMin - value * hidden;
        var lp = content.Node.LocalPosition;
        float now = axis == 0 ? lp.X : lp.Y;
        float want = now + targetMin - cMin;
        // Differences of 0.01 or less are ignored, which also leaves a running glide on this axis
        // alone.
        if (MathF.Abs(want - now) <= 0.01f) return;
        if (axis == 0) lp.X = want; else lp.Y = want;
        content.Node.LocalPosition = lp;
        // A glide left running would carry the content away from the position just set; the other
        // axis keeps its speed.
        if (axis == 0) velocity.X = 0; else velocity.Y = 0;
        UpdateBounds();
    }

    // Content and view rectangles in the viewport's space. Content smaller than the view counts
    // as filling it (placed by the content's pivot), so it neither scrolls nor drifts.
    void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        if (content == null)
        {
            // Equal rectangles make both normalized values 0 and leave no offset to correct.
            contentBounds = viewBounds;
            return;
        }
        var cr = content.Rect;
        Vector2 min, max;
        // A direct child needs only its own position and scale, so no matrices are multiplied. Min
        // and Max reorder the corners because a negative scale swaps them.
        if (content.Node.Parent == view.Node)
        {
            var lp = content.Node.LocalPosition;
            var ls = content.Node.LocalScale;
            var a = new Vector2(lp.X + cr.XMin * ls.X, lp.Y + cr.YMin * ls.Y);
            var b = new Vector2(lp.X + cr.XMax * ls.X, lp.Y + cr.YMax * ls.Y);
            min = Vector2.Min(a, b);
            max = Vector2.Max(a, b);
        }
        else
        {
            // System.Numerics applies the left matrix first: content to world, then world to
            // viewport.
            var m = content.Node.LocalToWorld * view.Node.WorldToLocal;
            var a = Vector2.Transform(cr.Min, m);
            var b = Vector2.Transform(cr.Max, m);
            min = Vector2.Min(a, b);
            max = Vector2.Max(a, b);
        }
        var size = max - min;
        var pos = min;
        // Positive excess means the content is smaller than the view. With a view of 100, content
        // of 60 starting at 20 and pivot 0.5, the excess is 40, so the start moves to 0 and the
        // size becomes 100.
        var excess = viewBounds.Size - size;
        var pivot = content.Pivot;
        if (excess.X > 0) { pos.X -= excess.X * pivot.X; size.X = viewBounds.Width; }
        if (excess.Y > 0) { pos.Y -= excess.Y * pivot.Y; size.Y = viewBounds.Height; }
        contentBounds = new Rect(pos, size);
    }

    // How far the content (moved by delta) sits past the view's edges, per allowed axis.
    Vector2 CalculateOffset(Vector2 delta)
    {
        // The result is the correction to add to the position, not the overshoot itself: content
        // whose left edge is at 30 in a view starting at 0 gives X = -30. Gaps up to 0.001 count
        // as none, so rounding does not keep the spring awake.
        var offset = Vector2.Zero;
        if (movementType == ScrollMovementType.Unrestricted) return offset;
        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        if (horizontal)
        {
            float maxOffset = viewBounds.XMax - max.X, minOffset = viewBounds.XMin - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            float maxOffset = viewBounds.YMax - max.Y, minOffset = viewBounds.YMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// A locked axis keeps its current coordinate whatever the caller computed. The bounds are
    /// refreshed after a move because LateUpdate goes on to read them.
    /// </summary>
    void SetContentAnchoredPosition(Vector2 p)
    {
        if (content == null) return;
        var cur = content.AnchoredPosition;
        if (!horizontal) p.X = cur.X;
        if (!vertical) p.Y = cur.Y;
        if (p == cur) return;
        content.AnchoredPosition = p;
        UpdateBounds();
    }

    /// <summary>Stops any glide.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    // ---------------------------------------------------------------- pointer

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || content == null) return;
        UpdateBounds();
        // Measured in the viewport's space, which stays put while the content moves under the
        // pointer.
        pointerStartLocal = ViewRect.ScreenToLocal(e.Position);
        contentStartPosition = content.AnchoredPosition;
        dragging = true;
        onBeginDrag.Invoke(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || !IsActiveAndEnabled || content == null) return;
        var local = ViewRect.ScreenToLocal(e.Position);
        UpdateBounds();
        // Computed from the start of the drag rather than from the last event, so clamping or
        // rubber resistance in one step does not build up in the next.
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        // This puts the content exactly at the edge. Clamped movement stays there; elastic
        // movement then gets part of the overshoot back.
        position += offset;
        if (movementType == ScrollMovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
        onDrag.Invoke(e);
    }

    /// <summary>
    /// OnDisable clears dragging, so a drag cut short by disabling publishes no end event.
    /// </summary>
    public void OnEndDrag(PointerEventData e)
    {
        if (!dragging) return;
        dragging = false;
        onEndDrag.Invoke(e);
    }

    /// <summary>
    /// Resistance grows with the pull, and the result stays below viewSize. For a view of 100, a
    /// pull of 100 gives (1 - 1 / 1.55) * 100, about 35.5, with the sign of the pull. The floor on
    /// the divisor covers a view of zero size.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1e-3f) + 1)) * viewSize * MathF.Sign(overStretching);

    // ---------------------------------------------------------------- frame

    protected internal override void OnEnable()
    {
        ui = Scene?.GetSystem<UISystem>();
        Hook();
        hasPrev = false;
        seenVersion = -1;
    }

    protected internal override void OnDisable()
    {
        Unhook();
        dragging = false;
        velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        // Order matters below: move the content, measure drag speed against the previous position,
        // publish, and only then store the new state.
        if (content == null) return;
        // Idle: not dragged, not gliding, not springing back, and nothing in the UI changed since the last look.
        int version = ui?.Version ?? 0;
        if (!dragging && velocity == Vector2.Zero && !outOfBounds && version == seenVersion && hasPrev) return;

        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // The dt check also protects the divisions by dt in SmoothDamp and in the drag speed
        // below.
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0)
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (movementType == ScrollMovementType.Elastic && off != 0)
                {
                    // The target p + off is the edge. The glide speed goes in by reference, so a
                    // fling that crosses the edge slows and turns back without a jump.
                    p = SmoothDamp(p, p + off, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: at 0.135,
                    // a speed of 1000 is 135 after one second. Speeds under 1 are cut to 0 so that
                    // the idle check can succeed.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { velocity.X = v; position.X = p; } else { velocity.Y = v; position.Y = p; }
            }
            if (movementType == ScrollMovementType.Clamped)
            {
                // The step above may have carried the content past an edge, so the offset is taken
                // again for the new position and applied before anything is moved.
                offset = CalculateOffset(position - content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }

        if (dragging && inertia && dt > 0)
        {
            // Blending smooths uneven pointer input: a frame of 0.016 s takes 16% of the new
            // speed. Holding still feeds in zeros, so a pause before release fades the fling.
            var newVelocity = (content.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1, dt * 10));
        }

        if (!hasPrev || viewBounds != prevViewBounds || contentBounds != prevContentBounds || content.AnchoredPosition != prevPosition)
        {
            UpdateScrollbars(offset);
            onValueChanged.Invoke(NormalizedPositionNoUpdate);
            // Stored after the event, so a move that a listener makes through the normalized
            // setters is already counted as seen and raises no second event.
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            prevPosition = content.AnchoredPosition;
            hasPrev = true;
        }
        // Keeps the spring running when its speed has been cut to 0 but a gap to the edge remains.
        outOfBounds = movementType == ScrollMovementType.Elastic && CalculateOffset(Vector2.Zero) != Vector2.Zero;
        // Read again because this pass may itself have raised the version, which would otherwise
        // cost another full pass.
        seenVersion = ui?.Version ?? 0;
    }

    Vector2 NormalizedPositionNoUpdate => new(Normalized(0), Normalized(1));

    // The usual critically damped spring toward a target.
    static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step reached or passed the target. Going from 0 to 30 with an output of
        // 31, both sides are true, so the result is 30 and the speed becomes 0.
        if ((target - current > 0) == (output > target))
        {
            output = target;
            speed = (output - target) / dt;
        }
        return output;
    }

    void UpdateScrollbars(Vector2 offset)
    {
        // Writing Value raises the bar's event, and the bar clamps and snaps what it is given.
        // Without this flag that value would come back through onH or onV and cancel an elastic
        // pull. The finally block keeps a throwing listener from leaving the bars ignored.
        settingScrollbars = true;
        try
        {
            if (horizontalScrollbar != null)
            {
                // The handle shrinks while the content is pulled past an edge: a view of 100 over
                // content of 300 gives 0.33, and a pull of 30 gives 70 / 300, about 0.23.
                horizontalScrollbar.Size = contentBounds.Width > 0 ? Math.Clamp((viewBounds.Width - MathF.Abs(offset.X)) / contentBounds.Width, 0f, 1f) : 1f;
                horizontalScrollbar.Value = Normalized(0);
            }
            if (verticalScrollbar != null)
            {
                verticalScrollbar.Size = contentBounds.Height > 0 ? Math.Clamp((viewBounds.Height - MathF.Abs(offset.Y)) / contentBounds.Height, 0f, 1f) : 1f;
                verticalScrollbar.Value = Normalized(1);
            }
        }
        finally { settingScrollbars = false; }
    }

    /// <summary>
    /// Unhooking first prevents a double subscription. While inactive it only detaches; OnEnable
    /// calls it again to attach.
    /// </summary>
    void Hook()
    {
        Unhook();
        if (!IsActiveAndEnabled) return;
        // Created once and kept, because Unhook must pass RemoveListener the same delegate that
        // was added.
        onH ??= v => { if (!settingScrollbars) SetNormalizedPosition(v, 0); };
        onV ??= v => { if (!settingScrollbars) SetNormalizedPosition(v, 1); };
        if (horizontalScrollbar != null) { horizontalScrollbar.OnValueChanged.AddListener(onH); hookedH = horizontalScrollbar; }
        if (verticalScrollbar != null) { verticalScrollbar.OnValueChanged.AddListener(onV); hookedV = verticalScrollbar; }
    }

    void Unhook()
    {
        if (hookedH != null && onH != null) hookedH.OnValueChanged.RemoveListener(onH);
        if (hookedV != null && onV != null) hookedV.OnValueChanged.RemoveListener(onV);
        hookedH = hookedV = null;
    }
}
