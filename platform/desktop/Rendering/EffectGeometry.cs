using System.Numerics;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// The shapes effects are drawn with, in the engine's frame: camera-facing quads for particles,
/// quads stretched along a velocity for sparks, and ribbon strips for lines. Pure arithmetic, so
/// it is tested without a window.
/// </summary>
public static class EffectGeometry
{
    /// <summary>How far a line's join may widen to keep its width across a bend (sharper bends are clipped).</summary>
    public const float MiterLimit = 3f;

    /// <summary>
    /// A square of edge <paramref name="size"/> around <paramref name="centre"/> in the plane spanned by
    /// <paramref name="right"/> and <paramref name="up"/> (the camera's, so it faces the camera), spun by
    /// <paramref name="angleDegrees"/> in that plane. Corners: bottom-left, bottom-right, top-right, top-left.
    /// </summary>
    public static void Billboard(Vector3 centre, Vector3 right, Vector3 up, float size, float angleDegrees, Span<Vector3> corners)
    {
        float a = angleDegrees * (MathF.PI / 180f);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        var r = (right * c + up * s) * (size * 0.5f);
        var u = (up * c - right * s) * (size * 0.5f);
        corners[0] = centre - r - u;
        corners[1] = centre + r - u;
        corners[2] = centre + r + u;
        corners[3] = centre - r + u;
    }

    /// <summary>
    /// A quad <paramref name="size"/> wide around <paramref name="centre"/>, long
    /// <paramref name="size"/> + speed × <paramref name="velocityScale"/> along the velocity, turned about
    /// that axis to face <paramref name="viewDirection"/>. False (and nothing written) when the velocity is
    /// too small or points along the view: the caller draws a plain billboard then.
    /// Corners: tail-left, tail-right, head-right, head-left.
    /// </summary>
    public static bool Stretched(Vector3 centre, Vector3 velocity, Vector3 viewDirection, float size, float velocityScale, Span<Vector3> corners)
    {
        float speed = velocity.Length();
        if (speed < 1e-5f) return false;
        var along = velocity / speed;
        var side = Vector3.Cross(viewDirection, along);
        float sl = side.Length();
        if (sl < 1e-4f) return false;
        side *= size * 0.5f / sl;
        var half = along * ((size + speed * velocityScale) * 0.5f);
        corners[0] = centre - half - side;
        corners[1] = centre - half + side;
        corners[2] = centre + half + side;
        corners[3] = centre + half - side;
        return true;
    }

    /// <summary>Vertices of a ribbon through <paramref name="pointCount"/> points: two per point, and one pair more to close a loop.</summary>
    public static int RibbonVertexCount(int pointCount, bool loop) =>
        pointCount < 2 ? 0 : 2 * (pointCount + (loop && pointCount >= 3 ? 1 : 0));

    public static int RibbonTriangleCount(int pointCount, bool loop)
    {
        int pairs = RibbonVertexCount(pointCount, loop) / 2;
        return pairs < 2 ? 0 : 2 * (pairs - 1);
    }

    /// <summary>
    /// A strip through <paramref name="points"/> (world), turned to face the eye at every point: each
    /// point becomes a pair (left, right) across the line, <c>width(t)</c> apart where t is the fraction
    /// of the line's length up to that point. At a bend the pair lies on the bisector and spreads so that
    /// both pieces keep their full width (up to <see cref="MiterLimit"/>); pieces share the pair, so
    /// there is no gap. A loop repeats the first pair at the end with t = 1.
    /// Writes <see cref="RibbonVertexCount"/> vertices, their t, and 3 × <see cref="RibbonTriangleCount"/>
    /// indices; returns the vertex count.
    /// </summary>
    /// <param name="eye">The camera's position (perspective) — each point faces it.</param>
    /// <param name="viewForward">The camera's forward; with <paramref name="orthographic"/> every point faces along it.</param>
    public static int Ribbon(ReadOnlySpan<Vector3> points, bool loop, float startWidth, float endWidth,
        Vector3 eye, Vector3 viewForward, bool orthographic, Span<Vector3> vertices, Span<float> along, Span<int> indices)
    {
        int n = points.Length;
        int count = RibbonVertexCount(n, loop);
        if (count == 0) return 0;
        bool closed = count / 2 > n;

        float total = 0f;
        for (int i = 1; i < n; i++) total += Vector3.Distance(points[i - 1], points[i]);
        if (closed) total += Vector3.Distance(points[n - 1], points[0]);

        Vector3 lastSide = Vector3.Zero, firstSide = Vector3.Zero;
        float run = 0f, firstSpread = 1f;
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            if (i > 0) run += Vector3.Distance(points[i - 1], p);
            float t = total > 1e-9f ? run / total : i / (float)(n - 1);

            var view = orthographic ? viewForward : p - eye;
            if (view.LengthSquared() < 1e-12f) view = viewForward;

            bool hasPrev = i > 0 || closed, hasNext = i < n - 1 || closed;
            var prev = hasPrev ? Direction(points[i == 0 ? n - 1 : i - 1], p) : Vector3.Zero;
            var next = hasNext ? Direction(p, points[i == n - 1 ? 0 : i + 1]) : Vector3.Zero;
            var sidePrev = Side(prev, view);
            var sideNext = Side(next, view);

            Vector3 side;
            float spread = 1f;
            if (sidePrev == Vector3.Zero && sideNext == Vector3.Zero)
                side = lastSide != Vector3.Zero ? lastSide : Side(Vector3.Cross(view, Vector3.UnitY), view);
            else if (sidePrev == Vector3.Zero) side = sideNext;
            else if (sideNext == Vector3.Zero) side = sidePrev;
            else
            {
                var mid = sidePrev + sideNext;
                if (mid.LengthSquared() < 1e-8f) side = sidePrev; // doubles back on itself
                else
                {
                    side = Vector3.Normalize(mid);
                    spread = 1f / MathF.Max(Vector3.Dot(side, sidePrev), 1f / MiterLimit);
                }
            }
            if (side == Vector3.Zero) side = Vector3.UnitX;
            lastSide = side;
            if (i == 0) { firstSide = side; firstSpread = spread; }

            float half = (startWidth + (endWidth - startWidth) * t) * 0.5f * spread;
            vertices[2 * i] = p + side * half;
            vertices[2 * i + 1] = p - side * half;
            along[2 * i] = along[2 * i + 1] = t;
        }
        if (closed)
        {
            // The closing pair sits on the first point, turned as it is, with the end's width.
            float half = endWidth * 0.5f * firstSpread;
            vertices[2 * n] = points[0] + firstSide * half;
            vertices[2 * n + 1] = points[0] - firstSide * half;
            along[2 * n] = along[2 * n + 1] = 1f;
        }

        int pairs = count / 2, k = 0;
        for (int i = 0; i + 1 < pairs; i++)
        {
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            indices[k++] = a; indices[k++] = c; indices[k++] = d;
            indices[k++] = a; indices[k++] = d; indices[k++] = b;
        }
        return count;
    }

    static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float l = d.Length();
        return l > 1e-6f ? d / l : Vector3.Zero;
    }

    // Across the line and across the view: the way a face-on ribbon widens.
    static Vector3 Side(Vector3 along, Vector3 view)
    {
        if (along == Vector3.Zero) return Vector3.Zero;
        var s = Vector3.Cross(along, view);
        float l = s.Length();
        return l > 1e-6f * view.Length() ? s / l : Vector3.Zero;
    }

    /// <summary>Depth along the camera's forward: what blended things are sorted by.</summary>
    public static float ViewDepth(Vector3 point, Vector3 eye, Vector3 viewForward) => Vector3.Dot(point - eye, viewForward);
}
