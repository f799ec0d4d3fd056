using System.Numerics;

namespace Haymaker.Engine.UI;

/// <summary>
/// The scene's UI: its canvases, the layout pass, the draw list and pointer routing. Each frame
/// (after the components' updates and tweens) it routes the pointer to widgets; after the late
/// updates it redoes layout and the draw list, and only when something changed since the last
/// time: an unchanged UI costs a few flag checks and allocates nothing.
/// </summary>
public sealed partial class UISystem : SceneSystem, IPointerTaker
{
    /// <summary>Metrics new UI systems start with; the desktop sets the real font's here.</summary>
    public static IFontMetrics DefaultFontMetrics { get; set; } = FallbackFontMetrics.Instance;

    readonly List<Canvas> canvases = new();
    int canvasSequence;
    // Until a scene attaches the system: then its run's metrics (RunContext.FontMetrics) when it has them.
    IFontMetrics fontMetrics = DefaultFontMetrics;
    bool drawDirty = true;
    bool layoutDirty = true;
    bool inLayout;
    int screenVersion = int.MinValue;

    /// <summary>After the tween and animation systems, so widgets are routed and drawn where they end up.</summary>
    public override int Order => 1000;

    public IFontMetrics FontMetrics
    {
        get => fontMetrics;
        set
        {
            fontMetrics = value ?? FallbackFontMetrics.Instance;
            MarkLayoutDirty();
            MarkDrawDirty();
        }
    }

    /// <summary>The commands to draw this frame (valid after the late updates).</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>Bumped whenever something that affects layout or drawing is marked changed.</summary>
    public int Version { get; private set; }

    /// <summary>How many times the draw list was rebuilt (a quiet UI does not add to it).</summary>
    public int RebuildCount { get; private set; }

    /// <summary>How many layout passes ran.</summary>
    public int LayoutCount { get; private set; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.sequence = canvasSequence++;
        canvases.Add(c);
        MarkLayoutDirty();
        MarkDrawDirty();
    }

    internal void Unregister(Canvas c)
    {
        if (canvases.Remove(c))
        {
            MarkLayoutDirty();
            MarkDrawDirty();
        }
    }

    public void MarkDrawDirty()
    {
        if (drawDirty) return;
        drawDirty = true;
        Version++;
    }

    public void MarkLayoutDirty()
    {
        if (inLayout || layoutDirty) return;
        layoutDirty = true;
        Version++;
    }

    public bool IsDirty => drawDirty || layoutDirty;

    protected internal override void Attached()
    {
        if (Scene.RunContext.FontMetrics is { } metrics) fontMetrics = metrics;
        Scene.Pointer.AddTaker(this);
    }

    protected internal override void Shutdown() => Scene.Pointer.RemoveTaker(this);

    protected internal override void Update()
    {
        CheckScreen();
        ProcessPointer();
    }

    protected internal override void LateUpdate() => EnsureUpToDate();

    /// <summary>Brings layout and the draw list up to date now (a label measured right after its text changed).</summary>
    public void ForceUpdate() => EnsureUpToDate();

    void CheckScreen()
    {
        int v = Scene.Screen.Version;
        if (v == screenVersion) return;
        screenVersion = v;
        for (int i = 0; i < canvases.Count; i++) canvases[i].PlaceOnScreen();
    }

    void EnsureUpToDate()
    {
        CheckScreen();
        if (layoutDirty) RunLayout();
        if (drawDirty) Rebuild();
    }

    protected internal override void NodeDestroyed(Node node) => ForgetPointerTargets(node);
}
