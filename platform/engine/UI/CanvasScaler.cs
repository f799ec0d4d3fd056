using System.Numerics;

namespace Haymaker.Engine.UI;

/// <summary>
/// How a canvas scales with the screen. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> and
/// match-width-or-height, the factor blends the width and height ratios logarithmically, so a
/// weight of 0.5 on a screen twice as wide and equally tall scales by √2, not 1.5.
/// </summary>
public sealed class CanvasScaler : Component
{
    [SerializeField] CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [SerializeField] Vector2 referenceResolution = new(1080, 1920);
    [SerializeField] ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    [SerializeField] float matchWidthOrHeight;
    [SerializeField] float scaleFactor = 1f;
    [SerializeField] float referencePixelsPerUnit = 100f;

    public CanvasScaleMode UiScaleMode { get => uiScaleMode; set { if (uiScaleMode != value) { uiScaleMode = value; Changed(); } } }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            value = new Vector2(MathF.Max(1, value.X), MathF.Max(1, value.Y));
            if (referenceResolution != value) { referenceResolution = value; Changed(); }
        }
    }

    public ScreenMatchMode ScreenMatchMode { get => screenMatchMode; set { if (screenMatchMode != value) { screenMatchMode = value; Changed(); } } }

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set { value = Math.Clamp(value, 0f, 1f); if (matchWidthOrHeight != value) { matchWidthOrHeight = value; Changed(); } }
    }

    /// <summary>The factor used in constant pixel size mode.</summary>
    public float ScaleFactor { get => scaleFactor; set { value = MathF.Max(0.01f, value); if (scaleFactor != value) { scaleFactor = value; Changed(); } } }

    /// <summary>Sprite pixels per canvas unit at a sprite's own pixels-per-unit (100 makes them equal).</summary>
    public float ReferencePixelsPerUnit { get => referencePixelsPerUnit; set { if (referencePixelsPerUnit != value) { referencePixelsPerUnit = value; Changed(); } } }

    /// <summary>Screen pixels per canvas unit for a screen of this size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight) => uiScaleMode switch
    {
        CanvasScaleMode.ConstantPixelSize => scaleFactor,
        _ => ComputeScale(new Vector2(screenWidth, screenHeight), referenceResolution, screenMatchMode, matchWidthOrHeight),
    };

    public static float ComputeScale(Vector2 screen, Vector2 reference, ScreenMatchMode mode, float match)
    {
        float lw = MathF.Log2(MathF.Max(1, screen.X) / reference.X);
        float lh = MathF.Log2(MathF.Max(1, screen.Y) / reference.Y);
        return mode switch
        {
            ScreenMatchMode.Expand => MathF.Min(screen.X / reference.X, screen.Y / reference.Y),
            ScreenMatchMode.Shrink => MathF.Max(screen.X / reference.X, screen.Y / reference.Y),
            _ => MathF.Pow(2, lw + (lh - lw) * Math.Clamp(match, 0f, 1f)),
        };
    }

    void Changed() => GetComponent<Canvas>()?.PlaceOnScreen();

    protected internal override void OnEnable() => Changed();
    protected internal override void OnDisable() => Changed();
}
