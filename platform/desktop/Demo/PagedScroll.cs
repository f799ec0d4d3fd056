using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Desktop.Demo;

/// <summary>
/// Snaps a horizontal scroll view to whole pages when a drag ends (the nearest page, or the next
/// one in the drag's direction once it went a fifth of a page) and lights that page's dot.
/// </summary>
public sealed class PagedScroll : Component
{
    const float SnapSeconds = 0.2f;

    public ScrollRect? Scroll;
    public int Pages = 1;
    public List<Image> Dots = new();
    public string DotSprite = "ui/dot";
    public string DotOnSprite = "ui/dot_on";

    float from, to, t = -1;
    float dragStart;
    Action<PointerEventData>? onBegin, onEnd;

    /// <summary>The page shown, from 0.</summary>
    public int Page { get; private set; }

    protected override void Start()
    {
        if (Scroll == null) return;
        onBegin = _ => { dragStart = Scroll.HorizontalNormalizedPosition; t = -1; };
        onEnd = _ => SnapFromDrag();
        Scroll.OnBeginDragEvent.AddListener(onBegin);
        Scroll.OnEndDragEvent.AddListener(onEnd);
        ShowDots();
    }

    void SnapFromDrag()
    {
        if (Scroll == null || Pages < 2) return;
        float step = 1f / (Pages - 1);
        float now = Scroll.HorizontalNormalizedPosition;
        int page = (int)MathF.Round(now / step);
        // A short flick still turns the page.
        if (MathF.Abs(now - dragStart) > step * 0.2f && page == Page) page += now > dragStart ? 1 : -1;
        GoTo(page);
    }

    public void GoTo(int page)
    {
        if (Scroll == null || Pages < 2) return;
        Page = Math.Clamp(page, 0, Pages - 1);
        Scroll.StopMovement();
        from = Scroll.HorizontalNormalizedPosition;
        to = Page / (float)(Pages - 1);
        t = 0;
        ShowDots();
    }

    protected override void Update()
    {
        if (t < 0 || Scroll == null || Scroll.IsDragging) return;
        t = MathF.Min(1f, t + Time.DeltaTime / SnapSeconds);
        float e = 1f - (1f - t) * (1f - t);
        Scroll.StopMovement();
        Scroll.HorizontalNormalizedPosition = from + (to - from) * e;
        if (t >= 1f) t = -1;
    }

    void ShowDots()
    {
        for (int i = 0; i < Dots.Count; i++) Dots[i].SpritePath = i == Page ? DotOnSprite : DotSprite;
    }

    protected override void OnDestroy()
    {
        if (Scroll == null) return;
        if (onBegin != null) Scroll.OnBeginDragEvent.RemoveListener(onBegin);
        if (onEnd != null) Scroll.OnEndDragEvent.RemoveListener(onEnd);
    }
}
