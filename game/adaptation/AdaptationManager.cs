using System.Numerics;
using FrameWork;

namespace Haymaker.Game.Adaptation;

/// <summary>
/// Measures the screen against the 1080 × 1920 portrait reference and tells the adapters
/// (<see cref="AdaptationBase"/>) when its shape changes. In the default mode it looks at the
/// screen size every frame; while the size holds still that is two compares and nothing else.
/// </summary>
public class AdaptationManager : SingletonMono<AdaptationManager>
{
    /// <summary>When the screen is measured and the adapters told.</summary>
    public enum ResizeType
    {
        OnStart = 0,
        OnEnable = 1,
        OnScreenChange = 2,
    }

    public int defaultWidth = 1080;
    public int defaultHeight = 1920;
    public ResizeType resizeType = ResizeType.OnScreenChange;
    public float defaultRatio;
    public float actualRatio;
    public bool wideMode;
    /// <summary>Screen size at the last notification; zero until the first.</summary>
    public Vector2 screenSize;
    public Action? onScreenResize;
    /// <summary>Screen size seen at the latest check.</summary>
    public Vector2 tempSize;

    /// <summary>True once the adapters have been told at least once (adapters made later adapt at once).</summary>
    public bool HasMeasured { get; private set; }

    protected override void OnEnable()
    {
        if (resizeType == ResizeType.OnEnable) RefreshData();
    }

    protected override void Start()
    {
        if (resizeType == ResizeType.OnStart) RefreshData();
        Init();
    }

    protected override void Update()
    {
        if (resizeType != ResizeType.OnScreenChange) return;
        var screen = Scene!.Screen;
        tempSize = new Vector2(screen.Width, screen.Height);
        if (tempSize != screenSize)
        {
            screenSize = tempSize;
            RefreshData();
        }
    }

    /// <summary>Computes the reference and actual ratios.</summary>
    public void Init()
    {
        var (w, h) = Size();
        defaultRatio = (float)defaultWidth / defaultHeight;
        actualRatio = w / h;
        wideMode = actualRatio > 1;
        tempSize = new Vector2(w, h);
    }

    /// <summary>Measures the screen and tells every adapter.</summary>
    public void RefreshData()
    {
        var (w, h) = Size();
        // The reference ratio too: in OnEnable mode the first notification comes before Init.
        defaultRatio = (float)defaultWidth / defaultHeight;
        actualRatio = w / h;
        wideMode = actualRatio > 1;
        HasMeasured = true;
        onScreenResize?.Invoke();
    }

    (float W, float H) Size()
    {
        var screen = (Scene ?? Haymaker.Engine.Scene.Active)?.Screen;
        return screen == null ? (defaultWidth, defaultHeight) : (screen.Width, screen.Height);
    }
}
