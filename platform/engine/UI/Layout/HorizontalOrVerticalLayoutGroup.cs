/*
 * Lays children out in two passes. CalculateLayoutInput reduces the children to min, preferred and
 * flexible totals for each axis, and SetLayout reads those totals back to place them, so it relies
 * on a calculation made with the same children and settings. Both passes rebuild the shared
 * rectChildren list first. On each axis the group works either along its direction, where sizes
 * add up, or across it, where the largest child counts.
 */
namespace Haymaker.Engine.UI;

/// <summary>
/// A row or column of children with spacing. By default children keep their own sizes; with
/// child control the group sizes them from their preferred sizes, and force-expand spreads spare
/// room among them.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] float spacing;
    [SerializeField] bool childForceExpandWidth;
    [SerializeField] bool childForceExpandHeight;
    [SerializeField] bool childControlWidth;
    [SerializeField] bool childControlHeight;

    public float Spacing { get => spacing; set { if (spacing != value) { spacing = value; SetDirty(); } } }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set { childForceExpandWidth = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set { childForceExpandHeight = value; SetDirty(); } }
    public bool ChildControlWidth { get => childControlWidth; set { childControlWidth = value; SetDirty(); } }
    public bool ChildControlHeight { get => childControlHeight; set { childControlHeight = value; SetDirty(); } }

    protected abstract bool IsVertical { get; }

    internal override void CalculateLayoutInput()
    {
        CollectChildren();
        CalcAlongAxis(0);
        CalcAlongAxis(1);
    }

    internal override void SetLayout()
    {
        CollectChildren();
        SetChildrenAlongAxis(0);
        SetChildrenAlongAxis(1);
    }

    /// <summary>
    /// An uncontrolled child reports its SizeDelta as both min and preferred, so a tight group
    /// cannot shrink it. Expand lifts flexible to at least 1 even then: the child's slot grows,
    /// though the child itself is not resized.
    /// </summary>
    void ChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    void CalcAlongAxis(int axis)
    {
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = pad, totalPreferred = pad, totalFlexible = 0;
        // True when the axis is at right angles to the direction of the group: x for a column, y
        // for a row.
        bool across = IsVertical ^ (axis == 1);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            ChildSizes(rectChildren[i], axis, control, expand, out var min, out var pref, out var flex);
            if (across)
            {
                totalMin = MathF.Max(min + pad, totalMin);
                totalPreferred = MathF.Max(pref + pad, totalPreferred);
                totalFlexible = MathF.Max(flex, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += pref + spacing;
                totalFlexible += flex;
            }
        }
        // The loop adds spacing after each child, so the last one is taken off. Three children of
        // 10 with spacing 5 and padding 4 give 4 + 45 - 5 = 44.
        if (!across && rectChildren.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        SetTotals(axis, totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible);
    }

    void SetChildrenAlongAxis(int axis)
    {
        float size = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float align = AlignmentOnAxis(axis);
        bool across = IsVertical ^ (axis == 1);
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        if (across)
        {
            float inner = size - pad;
            for (int i = 0; i < rectChildren.Count; i++)
            {
                var child = rectChildren[i];
                ChildSizes(child, axis, control, expand, out var min, out var pref, out var flex);
                // With an inner size of 80, min 20 and preferred 50, an inflexible child gets 50
                // and a flexible one 80.
                float required = Math.Clamp(inner, min, flex > 0 ? size : pref);
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    // Aligns the unchanged child within its slot: a slot of 80 and an own size of
                    // 50, centred, shift it by 15.
                    SetChildAlongAxis(child, axis, start + (required - own) * align);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        float surplus = size - TotalPreferred(axis);
        if (surplus > 0)
        {
            // Spare room either moves the whole block or is shared out, not both. GetStartOffset
            // adds the padding itself, so it is subtracted here. Without flexible children, size
            // 200, preferred 150 and left padding 5 start a centred block at 5 + 25 = 30. With a
            // surplus of 60 and total flexible 3, each flexible unit is worth 20.
            if (TotalFlexible(axis) == 0) pos = GetStartOffset(axis, TotalPreferred(axis) - pad);
            else flexMultiplier = surplus / TotalFlexible(axis);
        }
        // How far sizes move from min to preferred: totals of 100 and 200 in a size of 150 give
        // 0.5. Equal totals would divide by zero; they can stay at 0 because each child's min then
        // equals its preferred size.
        float minMaxLerp = 0;
        if (TotalMin(axis) != TotalPreferred(axis))
            minMaxLerp = Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0f, 1f);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            var child = rectChildren[i];
            ChildSizes(child, axis, control, expand, out var min, out var pref, out var flex);
            float childSize = min + (pref - min) * minMaxLerp + flex * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * align);
            }
            // Advances by the slot, not by the child's own size, so an uncontrolled child still
            // takes up its full share.
            pos += childSize + spacing;
        }
    }
}
