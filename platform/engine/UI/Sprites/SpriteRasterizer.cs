/*
 * Paints the shapes of a recipe, in list order, onto a float canvas of premultiplied RGBA and
 * converts the result to bytes. Each shape is limited to a pixel rectangle; for each pixel centre
 * in it a signed distance to the shape's edge (negative inside) becomes fill and outline coverage,
 * which is blended over the canvas or cuts into it. Strokes have their distances computed
 * beforehand into a shared array, and text is handed to the ITextPainter through a byte image.
 * Shape geometry stays in sprite pixels, y down; scale converts it to image pixels. Rasterize
 * allocates its arrays, while RasterizePremultiplied borrows them from the caller's buffers.
 */
using System.Numerics;

namespace Haymaker.Engine.UI;

/// <summary>
/// Paints a sprite recipe into pixels at any scale, with edges anti-aliased from exact distances to
/// each shape (so a sprite rasterised at the size it is shown stays crisp). Plain C#, no native
/// code: the desktop can upload the result as a texture. Text shapes need an
/// <see cref="ITextPainter"/> and are skipped without one.
/// </summary>
public static class SpriteRasterizer
{
    /// <summary>The sprite at <paramref name="scale"/> image pixels per sprite pixel.</summary>
    public static RasterImage Rasterize(Sprite sprite, float scale = 1f, ITextPainter? text = null) =>
        Rasterize(sprite.Recipe, sprite.Width, sprite.Height, scale, text);

    /// <summary>
    /// A scale that is zero, negative or not finite is treated as 1.
    /// </summary>
    public static RasterImage Rasterize(SpriteRecipe recipe, int width, int height, float scale = 1f, ITextPainter? text = null)
    {
        scale = scale > 0 && float.IsFinite(scale) ? scale : 1f;
        // Rounding up keeps a partly covered last column or row: width 10 at scale 1.25 gives
        // 12.5, hence 13 pixels. A side is never below 1.
        int w = Math.Max(1, (int)MathF.Ceiling(width * scale));
        int h = Math.Max(1, (int)MathF.Ceiling(height * scale));
        var buf = new float[w * h * 4];   // premultiplied RGBA while painting
        var dist = new float[w * h];
        PaintAll(recipe, buf, dist, w, h, scale, text);
        return ToImage(buf, w, h);
    }

    /// <summary>
    /// The sprite at <paramref name="scale"/> as premultiplied RGBA bytes painted in
    /// <paramref name="buffers"/> (valid until they paint again): the same pixels as
    /// premultiplying <see cref="Rasterize(Sprite, float, ITextPainter?)"/>, with no new arrays
    /// once the buffers are large enough.
    /// </summary>
    public static Span<byte> RasterizePremultiplied(Sprite sprite, float scale, ITextPainter? text, SpriteRasterBuffers buffers, out int width, out int height)
    {
        scale = scale > 0 && float.IsFinite(scale) ? scale : 1f;
        // Must match the size calculation in Rasterize, or the two would no longer give the same
        // pixels.
        int w = width = Math.Max(1, (int)MathF.Ceiling(sprite.Width * scale));
        int h = height = Math.Max(1, (int)MathF.Ceiling(sprite.Height * scale));
        int n = w * h;
        // Ensure may replace the arrays, so Canvas, Distances and Pixels are fetched only after
        // it.
        buffers.Ensure(n);
        var buf = buffers.Canvas;
        // The canvas still holds the previous sprite, and painting blends with what is there.
        // Clearing the first n * 4 floats is enough, as nothing beyond them is used.
        Array.Clear(buf, 0, n * 4);
        PaintAll(sprite.Recipe, buf, buffers.Distances, w, h, scale, text);
        var px = buffers.Pixels;
        for (int i = 0; i < n; i++)
        {
            int o = i * 4;
            float a = buf[o + 3];
            // Zeros are written out because Pixels keeps bytes of an earlier raster; the early
            // exit also avoids dividing by zero alpha.
            if (a <= 0) { px[o] = px[o + 1] = px[o + 2] = px[o + 3] = 0; continue; }
            // Straight bytes first, then premultiplied in whole numbers: the bytes a straight
            // raster premultiplied afterwards would have, to the last bit.
            float inv = 1f / a;
            int ab = ToByte(a);
            // Adding 127 makes the integer division round to nearest: colour 101 at alpha 128
            // gives (12928 + 127) / 255 = 51, where plain division would give 50.
            px[o] = (byte)((ToByte(buf[o] * inv) * ab + 127) / 255);
            px[o + 1] = (byte)((ToByte(buf[o + 1] * inv) * ab + 127) / 255);
            px[o + 2] = (byte)((ToByte(buf[o + 2] * inv) * ab + 127) / 255);
            px[o + 3] = (byte)ab;
        }
        // Pixels can be longer than this picture, so the span ends at its last byte.
        return px.AsSpan(0, n * 4);
    }

    /// <summary>
    /// List order is paint order: a later shape covers earlier ones, and an erase shape cuts only
    /// what was painted before it.
    /// </summary>
    static void PaintAll(SpriteRecipe recipe, float[] buf, float[] dist, int w, int h, float scale, ITextPainter? text)
    {
        foreach (var shape in recipe.Shapes)
        {
            if (shape is TextShape ts)
            {
                if (text == null) continue;
                // The painter works on bytes with straight alpha, so the canvas makes a round trip
                // through an image. This rounds the whole picture painted so far to 8 bits per
                // channel, not just the text.
                var img = ToImage(buf, w, h);
                text.Paint(ts, img, scale);
                FromImage(img, buf);
                continue;
            }
            Paint(shape, buf, dist, w, h, scale);
        }
    }

    static void Paint(RecipeShape shape, float[] buf, float[] dist, int w, int h, float scale)
    {
        if (!Bounds(shape, out var min, out var max)) return;
        // Half the outline lies outside the edge, and 1.5 image pixels more leave room for the
        // soft rim. With an outline of 6 at scale 2 that is 3 + 0.75 = 3.75 sprite pixels.
        float pad = (shape.HasOutline ? shape.OutlineWidth * 0.5f : 0) + 1.5f / scale;
        int x0 = Math.Max(0, (int)MathF.Floor((min.X - pad) * scale));
        int y0 = Math.Max(0, (int)MathF.Floor((min.Y - pad) * scale));
        int x1 = Math.Min(w, (int)MathF.Ceiling((max.X + pad) * scale));
        int y1 = Math.Min(h, (int)MathF.Ceiling((max.Y + pad) * scale));
        if (x1 <= x0 || y1 <= y0) return;

        // Has to run before the loop, over the same rectangle, because the loop reads stroke
        // distances from dist instead of calling Distance.
        if (shape is StrokeShape st) StrokeDistances(st, dist, w, x0, y0, x1, y1, scale);

        float half = shape.HasOutline ? shape.OutlineWidth * 0.5f : 0;
        bool fillVisible = shape.Fill.IsVisible;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                // The pixel's centre in sprite pixels, the unit of shapes and gradients: column 3
                // at scale 2 is at 1.75.
                var p = new Vector2((x + 0.5f) / scale, (y + 0.5f) / scale);
                float d = shape is StrokeShape ? dist[y * w + x] : Distance(shape, p);
                // Times scale, d is in image pixels, so coverage falls from 1 to 0 over one pixel
                // centred on the edge. For d = -0.1 at scale 2 it is 0.5 + 0.2 = 0.7.
                float fillCov = fillVisible ? Math.Clamp(0.5f - d * scale, 0f, 1f) : 0;
                // Subtracting half from the absolute distance gives a signed distance to the
                // outline band, which straddles the edge: with half = 3, coverage is 0.5 at d = 3
                // and at d = -3.
                float lineCov = half > 0 ? Math.Clamp(0.5f - (MathF.Abs(d) - half) * scale, 0f, 1f) : 0;
                if (fillCov <= 0 && lineCov <= 0) continue;
                int i = (y * w + x) * 4;
                if (shape.Blend == ShapeBlend.Erase)
                {
                    // The larger coverage is used so that fill and outline cut as one shape.
                    // Scaling the four channels alike keeps the canvas premultiplied.
                    float keep = 1 - MathF.Max(fillCov, lineCov);
                    buf[i] *= keep; buf[i + 1] *= keep; buf[i + 2] *= keep; buf[i + 3] *= keep;
                    continue;
                }
                if (fillCov > 0) Over(buf, i, shape.Fill.At(p), fillCov);
                if (lineCov > 0) Over(buf, i, shape.Outline, lineCov);
            }
        }
    }

    /// <summary>
    /// Source-over blending: c is straight and gets multiplied by its effective alpha here, while
    /// the canvas is premultiplied already. Alpha 0.5 at coverage 0.5 adds a quarter of the colour
    /// and keeps three quarters of what was there.
    /// </summary>
    static void Over(float[] buf, int i, Color c, float coverage)
    {
        float a = c.A * coverage;
        if (a <= 0) return;
        float k = 1 - a;
        buf[i] = c.R * a + buf[i] * k;
        buf[i + 1] = c.G * a + buf[i + 1] * k;
        buf[i + 2] = c.B * a + buf[i + 2] * k;
        buf[i + 3] = a + buf[i + 3] * k;
    }

    // ---------------------------------------------------------------- shapes

    static bool Bounds(RecipeShape s, out Vector2 min, out Vector2 max)
    {
        // Gives the box of the bare shape, as Paint adds the outline and rim itself. False means
        // there is nothing to paint, for example a zero radius or a shape type not listed here.
        switch (s)
        {
            case RoundRectShape r:
                min = new(r.X, r.Y); max = new(r.X + r.Width, r.Y + r.Height);
                return r.Width > 0 && r.Height > 0;
            case EllipseShape e:
                min = new(e.CenterX - e.RadiusX, e.CenterY - e.RadiusY); max = new(e.CenterX + e.RadiusX, e.CenterY + e.RadiusY);
                return e.RadiusX > 0 && e.RadiusY > 0;
            case PolygonShape p:
                // PointsBounds stands first because it assigns the out values; six numbers are the
                // three points a polygon needs.
                return PointsBounds(p.Points, 0, out min, out max) && p.Points.Length >= 6;
            case StrokeShape st:
                return PointsBounds(st.Points, st.Width * 0.5f, out min, out max) && st.Width > 0;
        }
        min = max = default;
        return false;
    }

    static bool PointsBounds(float[] pts, float grow, out Vector2 min, out Vector2 max)
    {
        // Starts inside out so that the first point sets both corners. With no points it stays so,
        // and the method returns false.
        min = new(float.MaxValue); max = new(float.MinValue);
        for (int i = 0; i + 1 < pts.Length; i += 2)
        {
            min = Vector2.Min(min, new(pts[i], pts[i + 1]));
            max = Vector2.Max(max, new(pts[i], pts[i + 1]));
        }
        min -= new Vector2(grow); max += new Vector2(grow);
        return pts.Length >= 2;
    }

    // Signed distance in sprite pixels: negative inside.
    static float Distance(RecipeShape s, Vector2 p) => s switch
    {
        RoundRectShape r => RoundRect(r, p),
        EllipseShape e => Ellipse(e, p),
        PolygonShape poly => Polygon(poly.Points, p),
        _ => float.MaxValue,
    };

    static float RoundRect(RoundRectShape r, Vector2 p)
    {
        var half = new Vector2(r.Width, r.Height) * 0.5f;
        var c = new Vector2(r.X, r.Y) + half;
        // A radius beyond half the shorter side would bend the corners past each other. On a 112
        // by 40 box a radius of 50 becomes 20, giving fully round ends.
        float rad = Math.Clamp(r.Radius, 0, MathF.Min(half.X, half.Y));
        // Symmetry folds the point into one quadrant, and q is measured from that corner's arc
        // centre. At the centre of a 100 by 40 box with radius 10, q is (-40, -10) and the result
        // -10 - 10 = -20, the distance to the nearest side.
        var q = Vector2.Abs(p - c) - half + new Vector2(rad);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - rad;
    }

    static float Ellipse(EllipseShape e, Vector2 p)
    {
        var d = p - new Vector2(e.CenterX, e.CenterY);
        // Nearly equal radii take the exact circle formula.
        if (MathF.Abs(e.RadiusX - e.RadiusY) < 1e-4f) return d.Length() - e.RadiusX;
        // A close estimate that is exact on the ellipse and good near it.
        var r = new Vector2(e.RadiusX, e.RadiusY);
        // k0 is 1 on the ellipse and smaller inside; dividing by k1 turns it into a length. For
        // radii 4 and 2 and the point (5, 0): 1.25 * 0.25 / 0.3125 = 1.
        float k0 = (d / r).Length();
        float k1 = (d / (r * r)).Length();
        // At the centre both terms are zero and the division would give NaN; the nearest edge
        // there is the shorter radius away.
        if (k1 < 1e-6f) return -MathF.Min(e.RadiusX, e.RadiusY);
        return k0 * (k0 - 1) / k1;
    }

    static float Polygon(float[] pts, Vector2 p)
    {
        int n = pts.Length / 2;
        float best = float.MaxValue;
        int winding = 0;
        // j trails i and starts at the last point, so the closing edge is included without
        // repeating the first point in the list.
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = new Vector2(pts[j * 2], pts[j * 2 + 1]);
            var b = new Vector2(pts[i * 2], pts[i * 2 + 1]);
            best = MathF.Min(best, SegmentDistanceSq(p, a, b));
            // Non-zero winding (y down makes no difference to the rule).
            if (a.Y <= p.Y)
            {
                // An edge includes its upper end and not its lower one, so a vertex shared by two
                // edges is not counted twice and horizontal edges do not count.
                if (b.Y > p.Y && Side(a, b, p) > 0) winding++;
            }
            else if (b.Y <= p.Y && Side(a, b, p) < 0) winding--;
        }
        float d = MathF.Sqrt(best);
        return winding != 0 ? -d : d;
    }

    /// <summary>
    /// Cross product of the edge and the point. With Polygon's sign tests it selects edges crossing
    /// the point's row at a larger x.
    /// </summary>
    static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (p.X - a.X) * (b.Y - a.Y);

    static float SegmentDistanceSq(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: from (0, 0) to (10, 0), the point (13,
        // 4) gets t = 1 and a squared distance of 25. A segment of no length counts as a point,
        // avoiding division by zero.
        float t = len2 < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    // Distances to a polyline, filled segment by segment within each segment's own box.
    static void StrokeDistances(StrokeShape st, float[] dist, int w, int x0, int y0, int x1, int y1, float scale)
    {
        // The array holds leftovers of other strokes, so this rectangle is reset; a pixel no
        // segment reaches keeps the huge distance and gets no coverage.
        for (int y = y0; y < y1; y++)
            Array.Fill(dist, float.MaxValue, y * w + x0, x1 - x0);
        var pts = st.Points;
        int n = pts.Length / 2;
        int segs = st.Closed ? n : n - 1;
        // Must reach as far as the padded rectangle in Paint, or the outline and soft rim would be
        // cut off at segment boxes.
        float grow = st.Width * 0.5f + (st.HasOutline ? st.OutlineWidth * 0.5f : 0) + 1.5f / scale;
        // An open stroke of one point has no segments, yet runs one pass with both ends equal and
        // so becomes a round dot.
        for (int s = 0; s < Math.Max(segs, 1); s++)
        {
            var a = new Vector2(pts[s * 2 % pts.Length], pts[(s * 2 + 1) % pts.Length]);
            int e = (s + 1) % n;
            var b = n == 1 ? a : new Vector2(pts[e * 2], pts[e * 2 + 1]);
            int sx0 = Math.Max(x0, (int)MathF.Floor((MathF.Min(a.X, b.X) - grow) * scale));
            int sy0 = Math.Max(y0, (int)MathF.Floor((MathF.Min(a.Y, b.Y) - grow) * scale));
            int sx1 = Math.Min(x1, (int)MathF.Ceiling((MathF.Max(a.X, b.X) + grow) * scale));
            int sy1 = Math.Min(y1, (int)MathF.Ceiling((MathF.Max(a.Y, b.Y) + grow) * scale));
            for (int y = sy0; y < sy1; y++)
                for (int x = sx0; x < sx1; x++)
                {
                    var p = new Vector2((x + 0.5f) / scale, (y + 0.5f) / scale);
                    float d = MathF.Sqrt(SegmentDistanceSq(p, a, b)) - st.Width * 0.5f;
                    ref float slot = ref dist[y * w + x];
                    // Keeping the smallest distance merges the segments into one shape, so a
                    // translucent stroke does not darken at joints or crossings.
                    if (d < slot) slot = d;
                }
        }
    }

    // ---------------------------------------------------------------- buffers

    static RasterImage ToImage(float[] buf, int w, int h)
    {
        var img = new RasterImage(w, h);
        var px = img.Pixels;
        for (int i = 0; i < w * h; i++)
        {
            float a = buf[i * 4 + 3];
            // Skipped because dividing by zero alpha would be meaningless.
            if (a <= 0) continue;
            float inv = 1f / a;
            px[i * 4] = ToByte(buf[i * 4] * inv);
            px[i * 4 + 1] = ToByte(buf[i * 4 + 1] * inv);
            px[i * 4 + 2] = ToByte(buf[i * 4 + 2] * inv);
            px[i * 4 + 3] = ToByte(a);
        }
        return img;
    }

    /// <summary>
    /// The inverse of ToImage, overwriting the whole canvas; zero alpha also zeroes the colour,
    /// whatever bytes the image holds there.
    /// </summary>
    static void FromImage(RasterImage img, float[] buf)
    {
        var px = img.Pixels;
        for (int i = 0; i < img.Width * img.Height; i++)
        {
            float a = px[i * 4 + 3] / 255f;
            buf[i * 4] = px[i * 4] / 255f * a;
            buf[i * 4 + 1] = px[i * 4 + 1] / 255f * a;
            buf[i * 4 + 2] = px[i * 4 + 2] / 255f * a;
            buf[i * 4 + 3] = a;
        }
    }

    /// <summary>
    /// Clamped before the cast, which could otherwise wrap: 1.2 becomes 306 and then 255. Halves go
    /// to the even number, so 0.5 gives 128.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
