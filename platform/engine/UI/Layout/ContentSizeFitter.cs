namespace Haymaker.Engine.UI;

/// <summary>Sizes its own rectangle to what its widgets or layout group want (a label that grows with its text).</summary>
public sealed class ContentSizeFitter : Component
{
    [SerializeField] FitMode horizontalFit = FitMode.Unconstrained;
    [SerializeField] FitMode verticalFit = FitMode.Unconstrained;

    public FitMode HorizontalFit { get => horizontalFit; set { horizontalFit = value; Dirty(); } }
    public FitMode VerticalFit { get => verticalFit; set { verticalFit = value; Dirty(); } }

    void Dirty() => Scene?.FindSystem<UISystem>()?.MarkLayoutDirty();

    protected internal override void OnEnable() => Dirty();

    internal void SetLayout()
    {
        var rt = Node.GetOrAddComponent<RectTransform>();
        // Width first: a wrapping text's height depends on it.
        if (horizontalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(0, horizontalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 0) : LayoutUtility.GetPreferredSize(rt, 0));
        if (verticalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(1, verticalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 1) : LayoutUtility.GetPreferredSize(rt, 1));
    }
}
