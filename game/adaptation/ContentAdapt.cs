using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Game.Adaptation;

/// <summary>
/// Sizes a scrolling list's content rectangle to hold its items, measuring one item and reusing
/// that size until asked to measure again.
/// </summary>
public class ContentAdapt : Component
{
    public enum LayoutType
    {
        Horizontal = 0,
        Verrtical = 1,
    }

    public LayoutType type = LayoutType.Horizontal;
    public VerticalLayoutGroup? vlg;
    public HorizontalLayoutGroup? hlg;
    public RectTransform? rect;
    /// <summary>Item height; −1 until measured.</summary>
    public float height = -1;
    /// <summary>Item width; −1 until measured.</summary>
    public float width = -1;

    protected override void Awake() => rect ??= GetComponent<RectTransform>();

    public void StartToAdapt(bool _reset)
    {
        if (type == LayoutType.Verrtical) AdaptVer(_reset);
        else AdaptHor(_reset);
    }

    void AdaptVer(bool _reset)
    {
        rect ??= GetComponent<RectTransform>();
        if (rect == null || Node.ChildCount == 0) return;
        if (height == -1 || _reset) height = Node.GetChild(0).GetComponent<RectTransform>()?.Rect.Height ?? 0;
        vlg ??= GetComponent<VerticalLayoutGroup>();
        int n = Node.ChildCount;
        float spacing = vlg?.Spacing ?? 0;
        float padding = vlg == null ? 0 : vlg.Padding.Top + vlg.Padding.Bottom;
        rect.SizeDelta = new Vector2(0, spacing * (n - 1) + padding + height * n);
    }

    void AdaptHor(bool _reset)
    {
        rect ??= GetComponent<RectTransform>();
        if (rect == null || Node.ChildCount == 0) return;
        if (width == -1 || _reset) width = Node.GetChild(0).GetComponent<RectTransform>()?.Rect.Width ?? 0;
        hlg ??= GetComponent<HorizontalLayoutGroup>();
        int n = Node.ChildCount;
        float spacing = hlg?.Spacing ?? 0;
        float padding = hlg == null ? 0 : hlg.Padding.Left + hlg.Padding.Right;
        // One item width short of the full row: the list scrolls until the last item's left edge.
        rect.SizeDelta = new Vector2(spacing * (n - 1) + padding + width * n - width, rect.SizeDelta.Y);
        var max = rect.OffsetMax;
        var min = rect.OffsetMin;
        rect.OffsetMax = new Vector2(MathF.Abs(max.X + min.X), max.Y);
        rect.OffsetMin = new Vector2(0, rect.OffsetMin.Y);
    }
}
