/*
 * Holds a fill as plain values and works out its colour at any point. The factory methods set the
 * fields that At reads, and a bare Color converts to a solid fill.
 */
using System.Numerics;

namespace Haymaker.Engine.UI;

/// <summary>A fill: one colour or a gradient between two, positioned in sprite pixels.</summary>
public struct Paint
{
    public PaintKind Kind;
    public Color A;
    public Color B;
    public Vector2 From;
    public Vector2 To;

    public static Paint Solid(Color c) => new() { Kind = PaintKind.Solid, A = c, B = c };

    public static Paint Linear(Color a, Color b, Vector2 from, Vector2 to) =>
        new() { Kind = PaintKind.Linear, A = a, B = b, From = from, To = to };

    /// <summary>Top-to-bottom gradient over a band of rows.</summary>
    public static Paint Vertical(Color top, Color bottom, float y0, float y1) =>
        Linear(top, bottom, new Vector2(0, y0), new Vector2(0, y1));

    /// <summary>
    /// Only the distance between From and To counts here, so placing To on the right is an
    /// arbitrary choice.
    /// </summary>
    public static Paint Radial(Color centre, Color edge, Vector2 at, float radius) =>
        new() { Kind = PaintKind.Radial, A = centre, B = edge, From = at, To = at + new Vector2(radius, 0) };

    public static implicit operator Paint(Color c) => Solid(c);

    /// <summary>
    /// A gradient counts as visible when either end has some opacity.
    /// </summary>
    public bool IsVisible => A.A > 0 || (Kind != PaintKind.Solid && B.A > 0);

    /// <summary>The colour at a point.</summary>
    public Color At(Vector2 p)
    {
        if (Kind == PaintKind.Solid) return A;
        var d = To - From;
        float t;
        if (Kind == PaintKind.Linear)
        {
            float len2 = d.LengthSquared();
            // Share of the way along the band: for rows 3 to 29, row 16 gives 13 / 26 = 0.5. A
            // band of no length gives colour A instead of dividing by zero.
            t = len2 < 1e-9f ? 0 : Vector2.Dot(p - From, d) / len2;
        }
        else
        {
            float r = d.Length();
            t = r < 1e-6f ? 0 : (p - From).Length() / r;
        }
        return Color.Lerp(A, B, Math.Clamp(t, 0f, 1f));
    }
}
