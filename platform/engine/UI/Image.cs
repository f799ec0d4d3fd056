/*
 * Turns an image widget's settings into textured quads for the UI's draw list. Populate picks one
 * of three ways by type: a single stretched quad, up to nine quads cut at the sprite's border, or
 * a partial fill that is a cropped quad or a fan of triangles. All of them work in the widget's
 * local rectangle and pass a raster scale with each quad. Setters store only real changes and then
 * mark the drawing dirty; changing the sprite also marks layout dirty, because the preferred size
 * comes from it.
 */
using System.Numerics;

namespace Haymaker.Engine.UI;

/// <summary>
/// Draws a sprite (or a plain colour when it has none) over its rectangle: stretched, nine-sliced
/// or partly filled (a progress bar, a radial timer).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    [SerializeField] Sprite? sprite;
    [SerializeField] ImageType type = ImageType.Simple;
    [SerializeField] FillMethod fillMethod = FillMethod.Horizontal;
    [SerializeField] float fillAmount = 1f;
    /// <summary>
    /// Read differently by each fill: horizontal starts at the right for 1 and the left otherwise,
    /// vertical at the top for 1 and the bottom otherwise, and radial uses the low two bits as a
    /// side.
    /// </summary>
    [SerializeField] int fillOrigin;
    [SerializeField] bool fillClockwise = true;
    [SerializeField] bool preserveAspect;
    [SerializeField] bool fillCenter = true;
    [SerializeField] float pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => sprite;
        set { if (sprite != value) { sprite = value; SetLayoutDirty(); } }
    }

    /// <summary>Sets the sprite by library path ("commonAtlas/coin"); logs and clears it when missing.</summary>
    public string SpritePath
    {
        get => sprite?.Path ?? "";
        set
        {
            // An empty path clears the sprite silently; only a non-empty path that finds nothing
            // is logged.
            var s = string.IsNullOrEmpty(value) ? null : SpriteLibrary.Find(value);
            if (s == null && !string.IsNullOrEmpty(value)) Log.Error($"sprite not found: '{value}' (on '{Node?.Name}')");
            Sprite = s;
        }
    }

    public ImageType Type { get => type; set { if (type != value) { type = value; SetDirty(); } } }
    public FillMethod FillMethod { get => fillMethod; set { if (fillMethod != value) { fillMethod = value; SetDirty(); } } }

    /// <summary>0..1 (clamped) of the picture shown when filled.</summary>
    public float FillAmount
    {
        get => fillAmount;
        // NaN is turned into 0 first because Math.Clamp lets it through, and as NaN differs from
        // itself it would mark the widget dirty on each set.
        set { value = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); if (fillAmount != value) { fillAmount = value; SetDirty(); } }
    }

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/>.</summary>
    public int FillOrigin { get => fillOrigin; set { if (fillOrigin != value) { fillOrigin = value; SetDirty(); } } }
    public bool FillClockwise { get => fillClockwise; set { if (fillClockwise != value) { fillClockwise = value; SetDirty(); } } }
    public bool PreserveAspect { get => preserveAspect; set { if (preserveAspect != value) { preserveAspect = value; SetDirty(); } } }
    public bool FillCenter { get => fillCenter; set { if (fillCenter != value) { fillCenter = value; SetDirty(); } } }

    /// <summary>Scales a sliced sprite's border (2 halves the corners).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        // Sliced divides by this value, so the floor keeps zero and negative settings out of the
        // division.
        set { value = MathF.Max(0.01f, value); if (pixelsPerUnitMultiplier != value) { pixelsPerUnitMultiplier = value; SetDirty(); } }
    }

    // Canvas units per sprite pixel.
    float UnitsPerPixel(float referencePpu) => sprite == null ? 1f : referencePpu / sprite.PixelsPerUnit;

    /// <summary>The sprite's size in canvas units (zero without a sprite).</summary>
    public Vector2 NativeSize => sprite == null ? Vector2.Zero : sprite.Size * UnitsPerPixel(ReferencePpu);

    /// <summary>
    /// Looked up on each call, so a changed scaler is seen at once; 100 applies when there is no
    /// root canvas or it has no scaler.
    /// </summary>
    float ReferencePpu => RectTransform.GetRootCanvas()?.GetComponent<CanvasScaler>()?.ReferencePixelsPerUnit ?? 100f;

    public float PreferredWidth => NativeSize.X;
    public float PreferredHeight => NativeSize.Y;

    /// <summary>Sizes the rectangle to the sprite's own size (its anchors collapse to a point).</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = RectTransform;
        // With both anchors at one point the parent's size no longer adds to the rectangle, so
        // SizeDelta is its whole size.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = NativeSize;
    }

    internal override void Populate(UIBuilder b)
    {
        var r = b.Rect.Rect;
        // An empty rectangle draws nothing, and leaving here also keeps Aspect from dividing by a
        // zero height.
        if (r.Width <= 0 || r.Height <= 0) return;
        var sp = sprite;
        switch (type)
        {
            // A sliced image whose sprite is missing or has no border falls through to the default
            // case and is stretched whole.
            case ImageType.Sliced when sp != null && sp.HasBorder:
                Sliced(b, r, sp);
                break;
            case ImageType.Filled:
                Filled(b, Aspect(r, sp), sp);
                break;
            default:
                var a = Aspect(r, sp);
                b.QuadRect(a, 0, 0, 1, 1, sp, SimpleScale(b, a, sp));
                break;
        }
    }

    /// <summary>
    /// Shrinks the rectangle to the sprite's proportions and shares out the spare room by the
    /// pivot. A 200x100 sprite in a 100x100 rectangle has ratio 2 against 1, so the height becomes
    /// 50, and a pivot Y of 0.5 moves it up by 25.
    /// </summary>
    Rect Aspect(Rect r, Sprite? sp)
    {
        if (!preserveAspect || sp == null) return r;
        float spriteRatio = sp.Width / (float)sp.Height;
        float rectRatio = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    /// <summary>
    /// Screen pixels per sprite pixel, taken from the more enlarged axis so that a stretched sprite
    /// stays sharp along it.
    /// </summary>
    static float SimpleScale(UIBuilder b, Rect r, Sprite? sp) =>
        sp == null ? 1f : MathF.Max(b.ScaleX * r.Width / sp.Width, b.ScaleY * r.Height / sp.Height);

    void Sliced(UIBuilder b, Rect r, Sprite sp)
    {
        float upp = UnitsPerPixel(b.ReferencePixelsPerUnit) / pixelsPerUnitMultiplier;
        var bd = sp.Border;
        float bl = bd.X * upp, bb = bd.Y * upp, br = bd.Z * upp, bt = bd.W * upp;
        // Borders wider than the rectangle shrink together so they meet instead of crossing: 20
        // and 40 in a width of 30 give a factor of 0.5, hence 10 and 20. The middle column is then
        // empty and skipped below. The UVs still cover the full border.
        if (bl + br > r.Width && bl + br > 0) { float f = r.Width / (bl + br); bl *= f; br *= f; }
        if (bb + bt > r.Height && bb + bt > 0) { float f = r.Height / (bb + bt); bb *= f; bt *= f; }
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + bl, r.XMax - br, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + bb, r.YMax - bt, r.YMax };
        Span<float> us = stackalloc float[] { 0, bd.X / sp.Width, 1 - bd.Z / sp.Width, 1 };
        // v runs down the picture: the rectangle's bottom is the picture's last row.
        Span<float> vs = stackalloc float[] { 1, 1 - bd.Y / sp.Height, bd.W / sp.Height, 0 };
        float scale = MathF.Max(b.ScaleX, b.ScaleY) * upp;
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                var cell = Rect.FromMinMax(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]));
                if (cell.Width <= 0 || cell.Height <= 0) continue;
                // Rows go from the bottom up while v runs down, so the cell's top edge takes vs[j
                // + 1] and its bottom edge vs[j].
                b.QuadRect(cell, us[i], vs[j + 1], us[i + 1], vs[j], sp, scale);
            }
    }

    void Filled(UIBuilder b, Rect r, Sprite? sp)
    {
        float f = fillAmount;
        if (f <= 0) return;
        float scale = SimpleScale(b, r, sp);
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f;
            // The quad and its UVs are cropped by the same fraction, so the picture is revealed,
            // not squeezed: 0.25 from the right shows u from 0.75 to 1.
            if (fillOrigin == 1) b.QuadRect(new Rect(r.XMax - w, r.Y, w, r.Height), 1 - f, 0, 1, 1, sp, scale);
            else b.QuadRect(new Rect(r.X, r.Y, w, r.Height), 0, 0, f, 1, sp, scale);
            return;
        }
        if (fillMethod == FillMethod.Vertical)
        {
            float h = r.Height * f;
            if (fillOrigin == 1) b.QuadRect(new Rect(r.X, r.YMax - h, r.Width, h), 0, 0, 1, f, sp, scale);
            else b.QuadRect(new Rect(r.X, r.Y, r.Width, h), 0, 1 - f, 1, 1, sp, scale);
            return;
        }
        // A full sweep covers the whole rectangle, so one quad replaces the fan.
        if (f >= 1)
        {
            b.QuadRect(r, 0, 0, 1, 1, sp, scale);
            return;
        }
        Radial(b, r, sp, scale, f);
    }

    // The filled part of a radial sweep as a fan of triangles from the centre, worked out on a
    // square from -1 to 1 and stretched over the rectangle.
    void Radial(UIBuilder b, Rect r, Sprite? sp, float scale, float f)
    {
        // Start angles in degrees, counterclockwise from the right: 0 is the bottom, 1 the right,
        // 2 the top, 3 the left.
        float a0 = (fillOrigin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * f;
        float sign = fillClockwise ? -1f : 1f;
        Span<float> cornerS = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            float ca = 45f + 90f * k;
            // How far the sweep travels from its start to reach this corner. Corners inside the
            // sweep must become fan points, or a triangle would cut straight across them. Half a
            // clockwise turn from the top (90) meets 45 after 45 degrees and 315 after 135, and
            // leaves out the other two.
            float s = fillClockwise ? Mod(a0 - ca) : Mod(ca - a0);
            if (s <= 0 || s >= sweep) continue;
            int at = n++;
            // Insertion sort by distance, since corner order is not sweep order: counterclockwise
            // from the bottom, the corner at 45 is found first with distance 135, then the one at
            // 315 with distance 45.
            while (at > 0 && cornerS[at - 1] > s) { cornerS[at] = cornerS[at - 1]; corners[at] = corners[at - 1]; at--; }
            cornerS[at] = s;
            corners[at] = SquarePoint(ca);
        }
        // Six is the maximum: the start, four corners and the end.
        Span<Vector2> poly = stackalloc Vector2[6];
        int count = 0;
        poly[count++] = SquarePoint(a0);
        for (int k = 0; k < n; k++) poly[count++] = corners[k];
        poly[count++] = SquarePoint(a0 + sign * sweep);

        var centre = Vector2.Zero;
        for (int k = 0; k + 1 < count; k++)
        {
            var q1 = poly[k];
            var q2 = poly[k + 1];
            // The last corner is repeated because the renderer draws a triangle as a quad with a
            // doubled corner.
            b.Quad(Local(r, centre), Local(r, q1), Local(r, q2), Local(r, q2),
                Uv(centre), Uv(q1), Uv(q2), Uv(q2), sp, scale);
        }
    }

    static float Mod(float a)
    {
        // The remainder keeps the sign of its left side in C#, so -45 stays -45 and needs a full
        // turn added to become 315.
        a %= 360f;
        return a < 0 ? a + 360f : a;
    }

    static Vector2 SquarePoint(float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // Dividing by the larger component pushes the point from the circle out to the square's
        // edge: 45 degrees goes from about (0.71, 0.71) to (1, 1).
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }

    static Vector2 Local(Rect r, Vector2 q) => r.Center + q * (r.Size * 0.5f);
    /// <summary>
    /// Flips y, as v runs down: the square's top-left (-1, 1) maps to (0, 0).
    /// </summary>
    static Vector2 Uv(Vector2 q) => new((q.X + 1) * 0.5f, 1 - (q.Y + 1) * 0.5f);
}
