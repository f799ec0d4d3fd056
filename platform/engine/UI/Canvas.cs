using System.Numerics;

namespace Haymaker.Engine.UI;

/// <summary>
/// A screen-space overlay canvas. A root canvas (one with no canvas above it) places its node so
/// that world space is screen pixels (origin bottom-left, y up): its rectangle covers the screen,
/// sized in canvas units (screen size divided by the scale factor of its <see cref="CanvasScaler"/>).
/// Canvases draw in ascending <see cref="SortingOrder"/>, later-registered ones on top when equal.
/// A nested canvas with <see cref="OverrideSorting"/> draws its subtree at its own sorting order.
/// </summary>
public sealed class Canvas : Component
{
    [SerializeField] int sortingOrder;
    [SerializeField] bool overrideSorting;

    internal readonly CommandBuffer buffer = new();
    internal int sequence;
    RectTransform? rect;

    public int SortingOrder
    {
        get => sortingOrder;
        set { if (sortingOrder != value) { sortingOrder = value; MarkDirty(); } }
    }

    /// <summary>
    /// Presses that land on this canvas's touch-blocking widgets are its own: the game's raw pointer
    /// does not see them (an advert over the game view). Presses elsewhere reach the game as usual.
    /// </summary>
    public bool TakesPointer { get; set; }

    public bool OverrideSorting
    {
        get => overrideSorting;
        set { if (overrideSorting != value) { overrideSorting = value; MarkDirty(); } }
    }

    /// <summary>Screen pixels per canvas unit (of the root canvas for a nested one).</summary>
    public float ScaleFactor => IsRootCanvas ? scaleFactor : RootCanvas.scaleFactor;
    float scaleFactor = 1f;

    public RectTransform RectTransform => rect ??= Node.GetOrAddComponent<RectTransform>();

    /// <summary>The nearest enabled canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas => Node.Parent?.watcher is RectTransform p ? p.GetCanvas() : null;

    public bool IsRootCanvas => ParentCanvas == null;

    public Canvas RootCanvas => RectTransform.GetRootCanvas() ?? this;

    /// <summary>The sorting order this canvas draws at (its own, or inherited when nested without override).</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            if (IsRootCanvas || overrideSorting) return sortingOrder;
            return ParentCanvas!.EffectiveSortingOrder;
        }
    }

    /// <summary>The screen area of the canvas in pixels.</summary>
    public Rect PixelRect => RectTransform.GetScreenRect();

    protected internal override void Awake()
    {
        RectTransform.canvasHere = this;
    }

    protected internal override void OnEnable()
    {
        RectTransform.canvasHere = this;
        Scene!.GetSystem<UISystem>().Register(this);
        PlaceOnScreen();
    }

    protected internal override void OnDisable()
    {
        Scene?.FindSystem<UISystem>()?.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        if (rect != null && rect.canvasHere == this) rect.canvasHere = null;
    }

    void MarkDirty() => Scene?.FindSystem<UISystem>()?.MarkDrawDirty();

    /// <summary>Fits a root canvas to the screen and its scaler; nested canvases are left alone.</summary>
    internal void PlaceOnScreen()
    {
        if (Scene == null || !IsRootCanvas) return;
        var screen = Scene.Screen;
        var scaler = GetComponent<CanvasScaler>();
        float s = scaler != null && scaler.Enabled ? scaler.ComputeScaleFactor(screen.Width, screen.Height) : 1f;
        if (!(s > 0) || float.IsInfinity(s)) s = 1f;
        scaleFactor = s;

        var rt = RectTransform;
        var node = Node;
        node.Position = new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0);
        if (node.Rotation != Quaternion.Identity) node.Rotation = Quaternion.Identity;
        var ps = node.Parent?.LossyScale ?? Vector3.One;
        node.LocalScale = new Vector3(s / Nz(ps.X), s / Nz(ps.Y), s / Nz(ps.Z));
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(screen.Width / s, screen.Height / s);
    }

    static float Nz(float v) => MathF.Abs(v) < 1e-9f ? 1f : v;

    /// <summary>Brings layout and the draw list of the active scene up to date now.</summary>
    public static void ForceUpdateCanvases() => Scene.Active?.FindSystem<UISystem>()?.ForceUpdate();
}
