using Haymaker.Engine.UI;

namespace Haymaker.Game.Adaptation;

/// <summary>
/// Scales a canvas against the reference resolution: by its width on screens narrower than the
/// reference, by its height on wider ones, so the reference rectangle always fits whole.
/// </summary>
public class AdaptationCanvas : AdaptationBase
{
    public CanvasScaler? canvasScaler;

    protected override void Awake()
    {
        canvasScaler ??= GetComponent<CanvasScaler>();
        var m = AdaptationManager.Instance;
        if (canvasScaler != null && m != null)
        {
            canvasScaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            canvasScaler.ReferenceResolution = new(m.defaultWidth, m.defaultHeight);
            canvasScaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
            canvasScaler.MatchWidthOrHeight = 0;
        }
        base.Awake();
    }

    public override void OnScreenResize()
    {
        var m = AdaptationManager.Instance;
        if (canvasScaler == null || m == null || m.wideMode) return;
        canvasScaler.MatchWidthOrHeight = m.actualRatio > m.defaultRatio ? 1 : 0;
    }
}
