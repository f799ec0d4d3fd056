using System.Numerics;

namespace Haymaker.Engine.UI;

/// <summary>
/// The rectangle of a UI node, placed against its parent's rectangle: anchors (fractions of the
/// parent), a pivot (fraction of itself), an anchored position (pivot relative to the anchor
/// reference point) and a size delta (size beyond the anchors' span).
///
/// The node's local position is the pivot's position relative to the parent's pivot, in canvas
/// units; it always agrees with the anchored position. Setting either moves the other, so screens
/// can tween local y while adaptation code sets anchored positions.
/// </summary>
public sealed class RectTransform : Component, INodeWatcher
{
    [SerializeField] Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] Vector2 pivot = new(0.5f, 0.5f);
    [SerializeField] Vector2 anchoredPosition;
    [SerializeField] Vector2 sizeDelta = new(100, 100);

    bool syncing;

    // A canvas on this node, if any (set by the canvas).
    internal Canvas? canvasHere;

    internal RectTransform? ParentRect => Node?.Parent?.watcher as RectTransform;

    // ---------------------------------------------------------------- stored values

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (anchorMin == value) return; anchorMin = value; Reshaped(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (anchorMax == value) return; anchorMax = value; Reshaped(); }
    }

    /// <summary>Sets both anchors with one re-placement.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        if (anchorMin == min && anchorMax == max) return;
        anchorMin = min;
        anchorMax = max;
        Reshaped();
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot == value) return; pivot = value; Reshaped(); }
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            if (anchoredPosition == value) return;
            anchoredPosition = value;
            SyncLocalPosition();
            MarkMoved();
        }
    }

    /// <summary>Anchored position with the node's local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(anchoredPosition, Node.LocalPosition.Z);
        set
        {
            var lp = Node.LocalPosition;
            if (lp.Z != value.Z) { syncing = true; Node.LocalPosition = new Vector3(lp.X, lp.Y, value.Z); syncing = false; }
            AnchoredPosition = new Vector2(value.X, value.Y);
        }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (sizeDelta == value) return; sizeDelta = value; Reshaped(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Reshaped();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Reshaped();
        }
    }

    // ---------------------------------------------------------------- derived geometry

    /// <summary>Size in canvas units: the anchors' span of the parent plus the size delta.</summary>
    public Vector2 Size => SizeIn(ParentRect?.Size ?? Vector2.Zero);

    /// <summary>The rectangle in the node's own space (its pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-pivot * s, s);
        }
    }

    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (anchorMax - anchorMin) + sizeDelta;

    // Where the anchored position is measured from, relative to the parent's pivot.
    Vector2 AnchorReference(Vector2 parentSize, Vector2 parentPivot) =>
        (anchorMin + (anchorMax - anchorMin) * pivot - parentPivot) * parentSize;

    Vector2 AnchorReference()
    {
        var p = ParentRect;
        return p == null ? Vector2.Zero : AnchorReference(p.Size, p.pivot);
    }

    /// <summary>Sets the size along one axis (0 x, 1 y), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var ps = ParentRect?.Size ?? Vector2.Zero;
        var sd = sizeDelta;
        if (axis == 0) sd.X = size - ps.X * (anchorMax.X - anchorMin.X);
        else sd.Y = size - ps.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>
    /// World corners (screen pixels for an overlay canvas): lower-left, upper-left, upper-right,
    /// lower-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners needed");
        var r = Rect;
        var m = Node.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>The screen-space bounding box of the rectangle.</summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>A screen point (pixels, origin bottom-left) in this node's own space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var p = Vector3.Transform(new Vector3(screen, 0), Node.WorldToLocal);
        return new Vector2(p.X, p.Y);
    }

    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocal(screen));

    // ---------------------------------------------------------------- keeping the two views in step

    // The node's local position from the anchored position.
    void SyncLocalPosition()
    {
        if (Node == null) return;
        var p = ParentRect;
        SyncLocalPosition(p == null ? Vector2.Zero : p.Size, p == null ? Vector2.Zero : p.pivot);
    }

    void SyncLocalPosition(Vector2 parentSize, Vector2 parentPivot)
    {
        var want = AnchorReference(parentSize, parentPivot) + anchoredPosition;
        var lp = Node.LocalPosition;
        if (lp.X == want.X && lp.Y == want.Y) return;
        syncing = true;
        try { Node.LocalPosition = new Vector3(want, lp.Z); }
        finally { syncing = false; }
    }

    // Children's local positions after this rectangle's size or pivot changed. Only children whose
    // size follows ours (stretched anchors) pass the change further down, unless full.
    internal void ResyncChildren(bool full)
    {
        var node = Node;
        if (node == null) return;
        var size = Size;
        for (int i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i).watcher is not RectTransform c) continue;
            c.SyncLocalPosition(size, pivot);
            if (full || c.anchorMin != c.anchorMax) c.ResyncChildren(full);
        }
    }

    void Reshaped()
    {
        SyncLocalPosition();
        ResyncChildren(false);
        MarkResized();
    }

    void INodeWatcher.LocalPlacementChanged()
    {
        if (syncing) return;
        var lp = Node.LocalPosition;
        var ap = new Vector2(lp.X, lp.Y) - AnchorReference();
        anchoredPosition = ap;
        MarkMoved();
    }

    void INodeWatcher.ParentChanged(bool worldPositionStays)
    {
        // Kept in the world: the local position was already recomputed, so the anchored view
        // follows it. Kept locally (and on instantiation): the anchored values are the truth.
        if (worldPositionStays) ((INodeWatcher)this).LocalPlacementChanged();
        else
        {
            SyncLocalPosition();
            ResyncChildren(true);
        }
        MarkResized();
    }

    void INodeWatcher.ChildrenChanged() => MarkResized();

    // ---------------------------------------------------------------- dirty marks

    void MarkMoved()
    {
        var ui = System;
        ui?.MarkDrawDirty();
    }

    void MarkResized()
    {
        var ui = System;
        if (ui == null) return;
        ui.MarkLayoutDirty();
        ui.MarkDrawDirty();
    }

    internal UISystem? System => Node?.Scene?.FindSystem<UISystem>();

    // Adopts a position the node had before it became a UI node; from then on the two agree.
    protected internal override void Awake() => ((INodeWatcher)this).LocalPlacementChanged();

    protected internal override void OnEnable() => MarkResized();
    protected internal override void OnDisable() => MarkResized();

    /// <summary>The nearest canvas at or above this node.</summary>
    public Canvas? GetCanvas()
    {
        for (var n = Node; n != null; n = n.Parent)
            if (n.watcher is RectTransform r && r.canvasHere != null && r.canvasHere.Enabled && !r.canvasHere.IsDestroyed) return r.canvasHere;
        return null;
    }

    /// <summary>The outermost canvas above this node (the one that places it on the screen).</summary>
    public Canvas? GetRootCanvas()
    {
        Canvas? found = null;
        for (var n = Node; n != null; n = n.Parent)
            if (n.watcher is RectTransform r && r.canvasHere != null && r.canvasHere.Enabled && !r.canvasHere.IsDestroyed) found = r.canvasHere;
        return found;
    }
}
