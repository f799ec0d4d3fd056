/*
 * Collects shapes into one SpriteRecipe through chained calls and supplies the point arithmetic
 * behind stars, cogs and arcs. Each drawing method creates a shape and passes it to Add, which
 * sets fill, outline and the current blend mode and appends it, so call order is paint order. The
 * static helpers return new point arrays and touch no builder, while Scaled copies a finished
 * recipe at another size.
 */
using System.Numerics;

namespace Haymaker.Engine.UI;

/// <summary>
/// Builds sprite recipes in code, shape by shape, in sprite pixels (origin top-left, y down).
/// The helpers for stars, gears and arrows turn into plain polygons, so the rasteriser needs only
/// the five basic shapes.
/// </summary>
public sealed class RecipeBuilder
{
    readonly SpriteRecipe recipe = new();
    ShapeBlend blend = ShapeBlend.Normal;

    /// <summary>
    /// Returns the builder's own recipe, not a copy, so shapes added afterwards still appear in it.
    /// </summary>
    public SpriteRecipe Build() => recipe;

    /// <summary>Shapes added inside <paramref name="body"/> cut holes instead of painting.</summary>
    public RecipeBuilder Erasing(Action<RecipeBuilder> body)
    {
        // The earlier mode is put back even if body throws, and remembering it, rather than
        // assuming Normal, lets calls be nested.
        var old = blend;
        blend = ShapeBlend.Erase;
        try { body(this); }
        finally { blend = old; }
        return this;
    }

    T Add<T>(T s, Paint fill, Color? outline, float outlineWidth) where T : RecipeShape
    {
        s.Fill = fill;
        s.Outline = outline ?? Color.Clear;
        // Without an outline colour the width is forced to 0, so a width passed alone has no
        // effect.
        s.OutlineWidth = outline == null ? 0 : outlineWidth;
        s.Blend = blend;
        recipe.Shapes.Add(s);
        return s;
    }

    public RecipeBuilder RoundRect(float x, float y, float w, float h, float radius, Paint fill, Color? outline = null, float outlineWidth = 0)
    {
        Add(new RoundRectShape { X = x, Y = y, Width = w, Height = h, Radius = radius }, fill, outline, outlineWidth);
        return this;
    }

    public RecipeBuilder Ellipse(float cx, float cy, float rx, float ry, Paint fill, Color? outline = null, float outlineWidth = 0)
    {
        Add(new EllipseShape { CenterX = cx, CenterY = cy, RadiusX = rx, RadiusY = ry }, fill, outline, outlineWidth);
        return this;
    }

    public RecipeBuilder Circle(float cx, float cy, float r, Paint fill, Color? outline = null, float outlineWidth = 0) =>
        Ellipse(cx, cy, r, r, fill, outline, outlineWidth);

    /// <summary>
    /// The array is kept, not copied, so the caller shouldn't change it afterwards. Stroke does the
    /// same.
    /// </summary>
    public RecipeBuilder Polygon(float[] points, Paint fill, Color? outline = null, float outlineWidth = 0)
    {
        Add(new PolygonShape { Points = points }, fill, outline, outlineWidth);
        return this;
    }

    public RecipeBuilder Stroke(float[] points, float width, Paint paint, Color? outline = null, float outlineWidth = 0, bool closed = false)
    {
        Add(new StrokeShape { Points = points, Width = width, Closed = closed }, paint, outline, outlineWidth);
        return this;
    }

    public RecipeBuilder Text(string text, float cx, float cy, float size, Paint fill, Color? outline = null, float outlineWidth = 0, string font = "")
    {
        Add(new TextShape { Text = text, CenterX = cx, CenterY = cy, Size = size, Font = font }, fill, outline, outlineWidth);
        return this;
    }

    // ---------------------------------------------------------------- compound shapes

    /// <summary>A star with <paramref name="points"/> tips; the first tip points at <paramref name="rotation"/> degrees (-90: up).</summary>
    public RecipeBuilder Star(float cx, float cy, float outer, float inner, int points, Paint fill, Color? outline = null, float outlineWidth = 0, float rotation = -90) =>
        Polygon(StarPoints(cx, cy, outer, inner, points, rotation), fill, outline, outlineWidth);

    public static float[] StarPoints(float cx, float cy, float outer, float inner, int points, float rotation = -90)
    {
        // Two corners for each tip and two numbers for each corner: 5 tips need 20 floats.
        var p = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            // Corners alternate between outer and inner radius in half steps, 36 degrees apart for
            // 5 tips. Starting at -90 puts the first tip straight above the centre, as y points
            // down.
            float a = (rotation + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            p[i * 2] = cx + MathF.Cos(a) * r;
            p[i * 2 + 1] = cy + MathF.Sin(a) * r;
        }
        return p;
    }

    /// <summary>A regular polygon (6 sides: a hexagon), first corner at <paramref name="rotation"/> degrees.</summary>
    public static float[] RegularPoints(float cx, float cy, float r, int sides, float rotation = -90)
    {
        var p = new float[sides * 2];
        for (int i = 0; i < sides; i++)
        {
            float a = (rotation + i * 360f / sides) * MathF.PI / 180f;
            p[i * 2] = cx + MathF.Cos(a) * r;
            p[i * 2 + 1] = cy + MathF.Sin(a) * r;
        }
        return p;
    }

    /// <summary>A cog outline with square-ish teeth.</summary>
    public static float[] GearPoints(float cx, float cy, float outer, float inner, int teeth)
    {
        var list = new List<float>();
        for (int i = 0; i < teeth; i++)
        {
            // With 8 teeth a step is 45 degrees, and the first tooth has its corners at 0, 8.1,
            // 20.25 and 28.35. The rest of the step, up to 45, is the valley before the next
            // tooth.
            float a0 = i * 360f / teeth;
            float step = 360f / teeth;
            // inner base, rising flank, tooth top, falling flank
            AddPolar(list, cx, cy, inner, a0);
            AddPolar(list, cx, cy, outer, a0 + step * 0.18f);
            AddPolar(list, cx, cy, outer, a0 + step * 0.45f);
            AddPolar(list, cx, cy, inner, a0 + step * 0.63f);
        }
        return list.ToArray();
    }

    /// <summary>Points around an arc, degrees clockwise from +x (y down).</summary>
    public static float[] ArcPoints(float cx, float cy, float rx, float ry, float fromDeg, float toDeg, int segments)
    {
        // Both ends are included, so 18 segments give 19 points. Segments must be at least 1,
        // because 0 would divide zero by zero and give NaN.
        var p = new float[(segments + 1) * 2];
        for (int i = 0; i <= segments; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / segments) * MathF.PI / 180f;
            p[i * 2] = cx + MathF.Cos(a) * rx;
            p[i * 2 + 1] = cy + MathF.Sin(a) * ry;
        }
        return p;
    }

    /// <summary>A copy of a recipe with every coordinate and width multiplied (a bigger picture of the same sprite).</summary>
    public static SpriteRecipe Scaled(SpriteRecipe source, float k)
    {
        var r = new SpriteRecipe();
        foreach (var s in source.Shapes)
        {
            // Each kind of shape is copied field by field. A new kind needs its own case here, or
            // scaling a recipe that contains it throws.
            RecipeShape c = s switch
            {
                RoundRectShape q => new RoundRectShape { X = q.X * k, Y = q.Y * k, Width = q.Width * k, Height = q.Height * k, Radius = q.Radius * k },
                EllipseShape e => new EllipseShape { CenterX = e.CenterX * k, CenterY = e.CenterY * k, RadiusX = e.RadiusX * k, RadiusY = e.RadiusY * k },
                PolygonShape p => new PolygonShape { Points = Transform(p.Points, 0, 0, k) },
                StrokeShape st => new StrokeShape { Points = Transform(st.Points, 0, 0, k), Width = st.Width * k, Closed = st.Closed },
                TextShape t => new TextShape { Text = t.Text, CenterX = t.CenterX * k, CenterY = t.CenterY * k, Size = t.Size * k, Font = t.Font },
                _ => throw new NotSupportedException(s.GetType().Name),
            };
            // Paint is a struct, so this is a copy and the source keeps its fill. Its points are
            // sprite pixels too and must grow with the shape, or the gradient would cover the
            // wrong band.
            var fill = s.Fill;
            fill.From *= k;
            fill.To *= k;
            c.Fill = fill;
            c.Outline = s.Outline;
            c.OutlineWidth = s.OutlineWidth * k;
            c.Blend = s.Blend;
            r.Shapes.Add(c);
        }
        return r;
    }

    static void AddPolar(List<float> list, float cx, float cy, float r, float deg)
    {
        float a = deg * MathF.PI / 180f;
        list.Add(cx + MathF.Cos(a) * r);
        list.Add(cy + MathF.Sin(a) * r);
    }

    /// <summary>Moves, scales and shears points: x' = ox + s (x + shear y), y' = oy + s y.</summary>
    public static float[] Transform(float[] points, float ox, float oy, float scale, float shear = 0)
    {
        // Always a new array. With scale 2, shear 0.5 and no offset, (10, 4) becomes (24, 8).
        // Points come in pairs; a leftover last number is not transformed and stays 0.
        var p = new float[points.Length];
        for (int i = 0; i + 1 < points.Length; i += 2)
        {
            p[i] = ox + scale * (points[i] + shear * points[i + 1]);
            p[i + 1] = oy + scale * points[i + 1];
        }
        return p;
    }
}
