using System.Numerics;

namespace Haymaker.Engine.UI;

/// <summary>
/// Places the active children of its node (those not marked <see cref="LayoutElement.IgnoreLayout"/>).
/// Children are anchored to the group's top-left while it drives them. Layout runs in the UI's
/// layout pass, only after something changed.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    [SerializeField] RectOffset padding = new();
    [SerializeField] TextAnchor childAlignment = TextAnchor.UpperLeft;

    [NonSerializedField] protected readonly List<RectTransform> rectChildren = new();
    Vector2 totalMin, totalPreferred, totalFlexible;

    public RectOffset Padding
    {
        get => padding;
        set { padding = value ?? new RectOffset(); SetDirty(); }
    }

    public TextAnchor ChildAlignment { get => childAlignment; set { if (childAlignment != value) { childAlignment = value; SetDirty(); } } }

    public RectTransform RectTransform => Node.GetOrAddComponent<RectTransform>();

    public float PreferredWidth { get { CalculateLayoutInput(); return totalPreferred.X; } }
    public float PreferredHeight { get { CalculateLayoutInput(); return totalPreferred.Y; } }

    internal float TotalMin(int axis) => axis == 0 ? totalMin.X : totalMin.Y;
    internal float TotalPreferred(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;
    internal float TotalFlexible(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;

    /// <summary>Asks for a layout pass (after changing padding or spacing in place).</summary>
    public void SetDirty()
    {
        var ui = Scene?.FindSystem<UISystem>();
        if (ui == null) return;
        ui.MarkLayoutDirty();
        ui.MarkDrawDirty();
    }

    protected internal override void OnEnable() => SetDirty();
    protected internal override void OnDisable() => SetDirty();

    protected void CollectChildren()
    {
        rectChildren.Clear();
        var node = Node;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var ch = node.GetChild(i);
            if (!ch.ActiveSelf || ch.watcher is not RectTransform rt) continue;
            var le = LayoutUtility.Element(rt);
            if (le != null && le.IgnoreLayout) continue;
            rectChildren.Add(rt);
        }
    }

    /// <summary>Works out the group's own min and preferred sizes from its children.</summary>
    internal abstract void CalculateLayoutInput();

    /// <summary>Places (and, where the group controls them, sizes) the children.</summary>
    internal abstract void SetLayout();

    protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        if (axis == 0) { totalMin.X = min; totalPreferred.X = preferred; totalFlexible.X = flexible; }
        else { totalMin.Y = min; totalPreferred.Y = preferred; totalFlexible.Y = flexible; }
    }

    protected float AlignmentOnAxis(int axis) => axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    /// <summary>Where content of this size starts along an axis (from the left, or down from the top).</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        float available = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        float surplus = available - required;
        return (axis == 0 ? padding.Left : padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    static readonly Vector2 TopLeft = new(0, 1);

    /// <summary>Puts a child <paramref name="pos"/> in from the left (axis 0) or down from the top (axis 1), with that size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        rect.SetAnchors(TopLeft, TopLeft);
        var sd = rect.SizeDelta;
        if (axis == 0) sd.X = size; else sd.Y = size;
        rect.SizeDelta = sd;
        var ap = rect.AnchoredPosition;
        if (axis == 0) ap.X = pos + size * rect.Pivot.X;
        else ap.Y = -pos - size * (1 - rect.Pivot.Y);
        rect.AnchoredPosition = ap;
    }

    /// <summary>The same, keeping the child's own size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        rect.SetAnchors(TopLeft, TopLeft);
        var sd = rect.SizeDelta;
        var ap = rect.AnchoredPosition;
        if (axis == 0) ap.X = pos + sd.X * rect.Pivot.X;
        else ap.Y = -pos - sd.Y * (1 - rect.Pivot.Y);
        rect.AnchoredPosition = ap;
    }
}
