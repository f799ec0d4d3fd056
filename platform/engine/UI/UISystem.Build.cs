/*
 * Turns the node trees of the active root canvases into one draw list and one array of hit
 * entries, and answers pointer queries from that array. Rebuild walks each tree into per-canvas
 * buffers, called segments, then sorts the segments and joins them, so what comes later lies on
 * top. Raycasts therefore read the hits backwards. They call EnsureUpToDate first, so a changed UI
 * is laid out and rebuilt before it is tested. The builder, segment list and hit array are reused
 * from one rebuild to the next.
 */
using System.Numerics;

namespace Haymaker.Engine.UI;

public sealed partial class UISystem
{
    readonly UIBuilder builder = new();
    readonly List<Canvas> segments = new();
    HitEntry[] hits = new HitEntry[64];
    int hitCount;

    // What a subtree inherits while the draw list is built.
    struct WalkState
    {
        public float Alpha;
        public bool Blocks;
        public bool Interactable;
        public Rect Clip;
        public bool Clipped;
        /// <summary>
        /// While this is false, Adjust is still the all-zero default matrix and must not be
        /// multiplied in.
        /// </summary>
        public bool HasAdjust;
        public Matrix4x4 Adjust;
        public float ReferencePpu;
    }

    // Walks every active root canvas in order, filling each canvas's (or overriding nested
    // canvas's) buffer, then joins the buffers by sorting order into the draw list.
    void Rebuild()
    {
        // Cleared before the walk, so that a change marked while widgets are being drawn is kept
        // and leads to another rebuild.
        drawDirty = false;
        RebuildCount++;
        // A canvas from the last rebuild may be inactive now and never reach BeginSegment, so its
        // buffer is emptied here.
        for (int i = 0; i < segments.Count; i++) segments[i].buffer.Clear();
        segments.Clear();
        builder.System = this;

        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            var scaler = c.GetComponent<CanvasScaler>();
            var st = new WalkState
            {
                Alpha = 1,
                Blocks = true,
                Interactable = true,
                ReferencePpu = scaler != null && scaler.Enabled ? scaler.ReferencePixelsPerUnit : 100f,
            };
            BeginSegment(c, c.SortingOrder);
            Walk(c.Node, in st, c);
        }

        // Stable insertion sort: by sorting order, then by registration.
        for (int i = 1; i < segments.Count; i++)
        {
            var s = segments[i];
            int j = i - 1;
            while (j >= 0 && Before(s, segments[j])) { segments[j + 1] = segments[j]; j--; }
            segments[j + 1] = s;
        }

        int oldCount = DrawList.Count;
        DrawList.Clear();
        int oldHits = hitCount;
        hitCount = 0;
        for (int i = 0; i < segments.Count; i++)
        {
            var b = segments[i].buffer;
            DrawList.Append(b);
            // Capacity doubles until the buffer fits: with 64 slots, 60 used and 100 to add, 160
            // are needed and the array grows to 256.
            if (hitCount + b.HitCount > hits.Length)
            {
                int cap = hits.Length;
                while (cap < hitCount + b.HitCount) cap *= 2;
                Array.Resize(ref hits, cap);
            }
            Array.Copy(b.Hits, 0, hits, hitCount, b.HitCount);
            hitCount += b.HitCount;
        }
        DrawList.ReleaseTail(oldCount);
        // After a shorter rebuild the leftover entries would keep their graphics alive: going from
        // 10 hits to 7 clears slots 7 to 9.
        if (oldHits > hitCount) Array.Clear(hits, hitCount, oldHits - hitCount);
        DrawList.Publish();
    }

    static bool Before(Canvas a, Canvas b)
    {
        // Equal orders fall back on the place at which the segment began: orders 5, 0, 0 begun as
        // 0, 1, 2 are joined as 1, 2, 0.
        if (a.buffer.SortingOrder != b.buffer.SortingOrder) return a.buffer.SortingOrder < b.buffer.SortingOrder;
        return a.buffer.Sequence < b.buffer.Sequence;
    }

    void BeginSegment(Canvas c, int sortingOrder)
    {
        c.buffer.Clear();
        c.buffer.SortingOrder = sortingOrder;
        c.buffer.Sequence = segments.Count;
        segments.Add(c);
    }

    void Walk(Node node, in WalkState parent, Canvas segment)
    {
        var comps = node.Components;
        var rt = node.watcher as RectTransform;
        // A copy, so what this node changes reaches its own widgets and its subtree but not its
        // siblings.
        var st = parent;
        bool hideOwn = false;
        bool clipsChildren = false;

        // Groups first: a group also applies to the widgets on its own node.
        for (int k = 0; k < comps.Count; k++)
        {
            if (comps[k] is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
            // Under a parent alpha of 0.5, a group with alpha 0.5 gives 0.25, or 0.5 when it
            // ignores its parents. Ignoring also discards groups that came earlier on this same
            // node.
            if (g.IgnoreParentGroups)
            {
                st.Alpha = g.Alpha;
                st.Blocks = g.BlocksRaycasts;
                st.Interactable = g.Interactable;
            }
            else
            {
                st.Alpha *= g.Alpha;
                st.Blocks &= g.BlocksRaycasts;
                st.Interactable &= g.Interactable;
            }
        }

        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                // From here this node's graphics and its subtree go to the nested canvas's own
                // buffer, which is sorted apart from the parent's. The inherited alpha, clip and
                // scaling stay in force.
                case Canvas nested when nested != segment && nested.OverrideSorting && node != segment.Node:
                    segment = nested;
                    BeginSegment(nested, nested.SortingOrder);
                    break;
                case Selectable s:
                    s.GroupStateSeen(st.Interactable);
                    float vs = s.VisualScale;
                    if (vs != 1f)
                    {
                        // Shrink about the widget's pivot, after whatever scaling is already in force.
                        var raw = node.LocalToWorld;
                        // A matrix flattened by a zero scale has no inverse; the widget is then
                        // left without the shrink.
                        if (Matrix4x4.Invert(raw, out var inv))
                        {
                            // Reads left to right: screen to local, scale, back to screen. For
                            // this node raw * a comes to scale * raw, so at 0.9 a local x of 10 is
                            // placed as 9. Descendants need the full form, as their own matrices
                            // know nothing of the scale.
                            var a = inv * Matrix4x4.CreateScale(vs, vs, 1) * raw;
                            st.Adjust = st.HasAdjust ? a * st.Adjust : a;
                            st.HasAdjust = true;
                        }
                    }
                    break;
                case Mask m:
                    clipsChildren = true;
                    if (!m.ShowMaskGraphic) hideOwn = true;
                    break;
                case RectMask:
                    clipsChildren = true;
                    break;
            }
        }

        if (rt != null)
        {
            var m = node.LocalToWorld;
            if (st.HasAdjust) m *= st.Adjust;
            var b = builder;
            b.Buffer = segment.buffer;
            b.Rect = rt;
            b.M = m;
            // The parent's clip, not st's: a mask's own graphics are not cut by its box, only its
            // children are.
            b.Clip = parent.Clip;
            b.Clipped = parent.Clipped;
            b.GroupAlpha = st.Alpha;
            b.ReferencePixelsPerUnit = st.ReferencePpu;

            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
                if (!hideOwn)
                {
                    var col = g.DrawColor;
                    col.A *= st.Alpha;
                    b.Color = col;
                    b.Source = g;
                    // Set again for each graphic, as they share one builder and nothing a Populate
                    // left there should carry over.
                    b.Rect = rt;
                    b.M = m;
                    g.Populate(b);
                }
                // Does not depend on hideOwn or alpha: a hidden mask graphic or a fully
                // transparent widget still takes the pointer.
                if (g.RaycastTarget && st.Blocks) AddHit(segment.buffer, g, rt, in m, parent.Clip, parent.Clipped);
            }

            if (clipsChildren)
            {
                // The box is upright on screen, so a turned mask clips to its bounds: a 100 by 100
                // square at 45 degrees lets through about 141 by 141.
                var box = ScreenBox(rt.Rect, in m);
                st.Clip = parent.Clipped ? Rect.Intersect(parent.Clip, box) : box;
                st.Clipped = true;
            }
        }

        // Children come after the node's own graphics, and later siblings after earlier ones,
        // which puts them on top within a segment.
        for (int i = 0; i < node.ChildCount; i++)
        {
            var ch = node.GetChild(i);
            if (ch.ActiveSelf && !ch.IsDestroyed) Walk(ch, in st, segment);
        }
    }

    static Vector2 ToScreen(in Matrix4x4 m, float x, float y) => new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    static Rect ScreenBox(Rect r, in Matrix4x4 m)
    {
        var a = ToScreen(in m, r.XMin, r.YMin);
        var b = ToScreen(in m, r.XMin, r.YMax);
        var c = ToScreen(in m, r.XMax, r.YMax);
        var d = ToScreen(in m, r.XMax, r.YMin);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    static void AddHit(CommandBuffer buffer, Graphic g, RectTransform rt, in Matrix4x4 m, Rect clip, bool clipped)
    {
        var r = rt.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var p0 = ToScreen(in m, r.XMin, r.YMin);
        var p1 = ToScreen(in m, r.XMin, r.YMax);
        var p2 = ToScreen(in m, r.XMax, r.YMax);
        var p3 = ToScreen(in m, r.XMax, r.YMin);
        if (clipped)
        {
            var box = Rect.FromMinMax(Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)), Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)));
            // Only a coarse test by bounding box, so the clip is also passed along with the entry.
            if (!clip.Overlaps(box)) return;
        }
        buffer.AddHit(g, p0, p1, p2, p3, clip, clipped);
    }

    // ---------------------------------------------------------------- hit testing

    /// <summary>The topmost touch-blocking widget at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        EnsureUpToDate();
        for (int i = hitCount - 1; i >= 0; i--)
        {
            ref readonly var h = ref hits[i];
            if (!h.Contains(screen)) continue;
            var g = h.Graphic;
            // The entry dates from the last rebuild; a graphic destroyed or switched off since is
            // passed over and the search goes on beneath it.
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            return g;
        }
        return null;
    }

    /// <summary>Every touch-blocking widget at a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<Graphic> into)
    {
        // Results are added to the list without clearing it first.
        EnsureUpToDate();
        for (int i = hitCount - 1; i >= 0; i--)
        {
            ref readonly var h = ref hits[i];
            if (h.Contains(screen) && !h.Graphic.IsDestroyed && h.Graphic.IsActiveAndEnabled) into.Add(h.Graphic);
        }
    }

    long overFrame = -1;
    Vector2 overPosition;
    int overVersion;
    bool overResult;

    /// <summary>Whether a touch-blocking widget is under the pointer now (the strike ignores such touches).</summary>
    public bool IsPointerOverUI
    {
        get
        {
            var p = Scene.Pointer.Position;
            long frame = Scene.Time.FrameCount;
            if (frame == overFrame && p == overPosition && Version == overVersion && !IsDirty) return overResult;
            overResult = Raycast(p) != null;
            overFrame = frame;
            overPosition = p;
            // Read after the raycast, because bringing the UI up to date can itself raise Version;
            // a value taken earlier would make the next query in this frame miss the stored
            // answer.
            overVersion = Version;
            return overResult;
        }
    }
}
