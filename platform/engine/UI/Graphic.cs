namespace Haymaker.Engine.UI;

/// <summary>
/// Base of the widgets that draw (images, texts, model views): a colour, and whether it blocks
/// touches (<see cref="RaycastTarget"/>: a touch-blocking widget under the pointer takes the press
/// and hides everything below it from the pointer).
/// </summary>
public abstract class Graphic : Component
{
    [SerializeField] Color color = Color.White;
    [SerializeField] bool raycastTarget = true;

    RectTransform? rect;

    // Multipliers owned by other widgets: a button's tint, a toggle's check mark visibility.
    Color tint = Color.White;
    float visibility = 1f;

    public Color Color
    {
        get => color;
        set { if (color != value) { color = value; SetDirty(); } }
    }

    /// <summary>Shortcut for the colour's alpha.</summary>
    public float Alpha
    {
        get => color.A;
        set => Color = color.WithAlpha(value);
    }

    /// <summary>Touch blocking: on, the widget takes presses and stops them reaching what is below.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set { if (raycastTarget != value) { raycastTarget = value; SetDirty(); } }
    }

    public RectTransform RectTransform => rect ??= Node.GetOrAddComponent<RectTransform>();

    internal Color Tint
    {
        get => tint;
        set { if (tint != value) { tint = value; SetDirty(); } }
    }

    internal float Visibility
    {
        get => visibility;
        set { if (visibility != value) { visibility = value; SetDirty(); } }
    }

    /// <summary>The colour as drawn, before group alpha.</summary>
    internal Color DrawColor
    {
        get
        {
            var c = color * tint;
            c.A *= visibility;
            return c;
        }
    }

    /// <summary>Asks for the draw list to be rebuilt.</summary>
    public void SetDirty() => Scene?.FindSystem<UISystem>()?.MarkDrawDirty();

    /// <summary>Asks for layout and the draw list to be redone (the preferred size changed).</summary>
    public void SetLayoutDirty()
    {
        var ui = Scene?.FindSystem<UISystem>();
        if (ui == null) return;
        ui.MarkLayoutDirty();
        ui.MarkDrawDirty();
    }

    /// <summary>Canvas scale: screen pixels per canvas unit (1 off a canvas).</summary>
    public float CanvasScale => RectTransform.GetRootCanvas()?.ScaleFactor ?? 1f;

    protected internal override void Awake() => _ = RectTransform;
    protected internal override void OnEnable() => SetLayoutDirty();
    protected internal override void OnDisable() => SetLayoutDirty();

    /// <summary>Adds this widget's draw commands.</summary>
    internal abstract void Populate(UIBuilder b);
}
