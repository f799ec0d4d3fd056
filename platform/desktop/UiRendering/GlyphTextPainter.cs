/*
 * Draws one line of text into a CPU pixel image, going through a coverage mask the size of the
 * target. Paint finds the face through the font library, has the glyphs rasterised at a whole
 * pixel size and stamps them into the mask, rescaled to the exact size. Only then is colour
 * applied: the mask grown by Dilate goes down first as the outline, and the plain mask follows as
 * the fill. The scratch lists are reused between calls, so painting runs under one lock, while the
 * handle cache has its own.
 */
using System.Numerics;
using Haymaker.Engine.UI;
using Font = Haymaker.Engine.UI.Font;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// Paints the text shapes of sprite recipes with the real fonts, centred on the shape's point, at
/// the raster's own scale: the fill paint over the glyphs, an outline band of the shape's width
/// around them. Characters the font lacks are left out (logged once by the face).
/// </summary>
public sealed class GlyphTextPainter : ITextPainter
{
    readonly FontLibrary fonts;
    readonly IGlyphRasterizer rasterizer;
    readonly Dictionary<string, Font> handles = new(StringComparer.Ordinal);
    readonly List<GlyphBitmap> glyphs = new();
    readonly List<int> codepoints = new();

    public GlyphTextPainter(FontLibrary? fonts = null, IGlyphRasterizer? rasterizer = null)
    {
        this.fonts = fonts ?? FontLibrary.Shared;
        this.rasterizer = rasterizer ?? RaylibGlyphRasterizer.Instance;
    }

    /// <summary>The bytes of the font file a text shape naming <paramref name="font"/> is painted with (null: none loads).</summary>
    public byte[]? FontData(string font) => fonts.Resolve(Handle(font))?.File.Data;

    /// <summary>
    /// Returns the same Font object for the same name, because the library caches its results by
    /// reference and a new handle each time would be resolved again. An empty name gives null,
    /// which the library takes as the game font; a name without a slash is looked up in the font
    /// folder.
    /// </summary>
    Font? Handle(string font)
    {
        if (font.Length == 0) return null;
        lock (handles)
        {
            if (!handles.TryGetValue(font, out var handle))
                handles[font] = handle = new Font(font, font.Contains('/') ? font : FontLibrary.FontFolder + "/" + font);
            return handle;
        }
    }

    public void Paint(TextShape shape, RasterImage target, float scale)
    {
        if (string.IsNullOrEmpty(shape.Text) || shape.Size <= 0) return;
        var face = fonts.Resolve(Handle(shape.Font));
        if (face == null) return;

        float em = shape.Size * scale;
        var file = face.File;
        // The rasteriser takes whole pixel heights, so k makes up the difference. With ascent 900,
        // descent -300, 1000 units per em and em 20.5, the height 24.6 rounds to 25 and k is about
        // 0.984.
        int loadSize = Math.Max(4, (int)MathF.Round(em * (file.Ascent - file.Descent) / file.UnitsPerEm));
        float k = em / (loadSize / (float)(file.Ascent - file.Descent) * file.UnitsPerEm);

        lock (glyphs)
        {
            codepoints.Clear();
            var text = shape.Text;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
                codepoints.Add(cp);
            }
            glyphs.Clear();
            var drawable = new List<int>();
            foreach (int cp in codepoints)
                if (face.Codepoints.Contains(cp) || face.Codepoints.Add(cp, text)) drawable.Add(cp);
            // Nothing has been drawn yet, so a refusal leaves the target as it was.
            if (!rasterizer.Rasterize(file, loadSize, drawable, glyphs)) return;
            var byCp = new Dictionary<int, GlyphBitmap>();
            foreach (var g in glyphs) byCp[g.Codepoint] = g;

            float width = 0;
            // Advances are taken at em, not at the load size, so they need no k. Characters
            // without a bitmap count too, just as they move the pen below.
            foreach (int cp in codepoints) width += face.Advance(cp, em);
            // Centre the line on the point: half its width left, the middle of ascent and descent on the centre.
            float penX = shape.CenterX * scale - width * 0.5f;
            // With ascent 900, descent -300, 1000 units per em and em 20, the baseline lies 6 px
            // below the centre, leaving 12 px above and 12 below.
            float baseline = shape.CenterY * scale + (file.Ascent + file.Descent) * 0.5f / file.UnitsPerEm * em;

            // Glyphs are merged here before any colour, so a translucent fill does not darken
            // where neighbours overlap.
            var cover = new float[target.Width * target.Height];
            foreach (int cp in codepoints)
            {
                if (byCp.TryGetValue(cp, out var g) && g.Width > 0) Stamp(g, penX + g.OffsetX * k, baseline + g.Top * k, k, cover, target.Width, target.Height);
                penX += face.Advance(cp, em);
            }

            // Half the width, since the band grows outwards from the glyph edge; the fill then
            // covers the part beneath the glyph.
            float band = shape.HasOutline ? shape.OutlineWidth * 0.5f * scale : 0;
            if (band > 0) Composite(target, Dilate(cover, target.Width, target.Height, band), _ => shape.Outline, scale);
            if (shape.Fill.IsVisible) Composite(target, cover, p => shape.Fill.At(p), scale);
        }
    }

    // Adds a glyph's coverage scaled by k at (x, y), sampled bilinearly.
    static void Stamp(GlyphBitmap g, float x, float y, float k, float[] cover, int w, int h)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(x)), y0 = Math.Max(0, (int)MathF.Floor(y));
        int x1 = Math.Min(w, (int)MathF.Ceiling(x + g.Width * k)), y1 = Math.Min(h, (int)MathF.Ceiling(y + g.Height * k));
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++)
            {
                // Maps the pixel's centre back into the bitmap. With x = 10.25 and k = 1, pixel 10
                // gives -0.25: three quarters of column 0 and a quarter of the empty outside.
                float gx = (px + 0.5f - x) / k - 0.5f, gy = (py + 0.5f - y) / k - 0.5f;
                float c = Sample(g, gx, gy);
                ref float slot = ref cover[py * w + px];
                slot = MathF.Min(1f, slot + c);
            }
    }

    static float Sample(GlyphBitmap g, float x, float y)
    {
        // Floor rather than a cast, so that -0.25 falls in cell -1 with fraction 0.75.
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float At(int cx, int cy) => cx < 0 || cy < 0 || cx >= g.Width || cy >= g.Height ? 0 : g.Coverage[cy * g.Width + cx] / 255f;
        return (At(ix, iy) * (1 - fx) + At(ix + 1, iy) * fx) * (1 - fy) + (At(ix, iy + 1) * (1 - fx) + At(ix + 1, iy + 1) * fx) * fy;
    }

    // The coverage grown by a disc of radius r (a round-cornered outline band).
    static float[] Dilate(float[] cover, int w, int h, float r)
    {
        // A separate array, because the search must read ungrown coverage and the caller still
        // fills with the original.
        var o = new float[cover.Length];
        int ri = (int)MathF.Ceiling(r);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float best = 0;
                for (int dy = -ri; dy <= ri && best < 1; dy++)
                {
                    int sy = y + dy;
                    if (sy < 0 || sy >= h) continue;
                    for (int dx = -ri; dx <= ri; dx++)
                    {
                        int sx = x + dx;
                        if (sx < 0 || sx >= w) continue;
                        float c = cover[sy * w + sx];
                        if (c <= 0) continue;
                        // Fades over the last pixel: for r = 2 the weight is 1 up to distance 1.5,
                        // 0.5 at 2 and 0 from 2.5.
                        float fall = Math.Clamp(r + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                        best = MathF.Max(best, c * fall);
                    }
                }
                o[y * w + x] = best;
            }
        return o;
    }

    // Straight-alpha "over" of a colour field through a coverage mask.
    static void Composite(RasterImage img, float[] cover, Func<Vector2, Haymaker.Engine.Color> colour, float scale)
    {
        var px = img.Pixels;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                float c = cover[y * img.Width + x];
                if (c <= 0) continue;
                // Dividing by scale returns to the shape's own units, so a fill that varies by
                // position looks the same at any raster scale.
                var col = colour(new Vector2((x + 0.5f) / scale, (y + 0.5f) / scale));
                float sa = col.A * c;
                if (sa <= 0) continue;
                int i = (y * img.Width + x) * 4;
                float da = px[i + 3] / 255f;
                // Above zero because sa is, which keeps the division below defined. Over an empty
                // pixel the source colour comes through whole; half-opaque white over opaque black
                // gives 128.
                float oa = sa + da * (1 - sa);
                for (int ch = 0; ch < 3; ch++)
                {
                    float s = ch == 0 ? col.R : ch == 1 ? col.G : col.B;
                    float d = px[i + ch] / 255f;
                    px[i + ch] = (byte)Math.Clamp((int)((s * sa + d * da * (1 - sa)) / oa * 255f + 0.5f), 0, 255);
                }
                px[i + 3] = (byte)Math.Clamp((int)(oa * 255f + 0.5f), 0, 255);
            }
    }
}
