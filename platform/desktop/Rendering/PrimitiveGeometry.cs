/*
 * Turns a shape and a segment count into a fresh MeshGeometry in the engine's frame, which
 * SceneRenderer builds at several levels of detail and uploads. Build settles the segment count
 * and hands over to one generator per shape; a sphere is a capsule with no straight part, and
 * cylinder and cone close their ends with Cap. Generators give vertices outward normals and leave
 * winding to AddTriangle, so a wrong normal also turns its triangles the wrong way. Nothing is
 * shared between calls.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// The engine's unit primitives, built once: box 1×1×1, sphere of diameter 1, capsule 1 wide and
/// 2 tall, cylinder 1 wide and 2 tall, plane 10×10 facing +Y, quad 1×1 facing −Z, cone 1 wide and
/// 1 tall; all centred on the origin. The model matrix scales them. Round ones have
/// <c>segments</c> around (32 for scene shapes; mesh particles use far fewer).
/// </summary>
public static class PrimitiveGeometry
{
    /// <summary>
    /// Also SceneRenderer's finest level, for round shapes over 105 pixels in on-screen radius.
    /// </summary>
    public const int DefaultSegments = 32;

    /// <summary>
    /// Null for a shape with no generator here; SceneRenderer then leaves that slot empty. Box,
    /// plane and quad ignore the segment count.
    /// </summary>
    public static MeshGeometry? Build(PrimitiveShape shape, int segments = DefaultSegments)
    {
        // Rounds down to a multiple of 4, at least 8: 30 gives 28, and 6 gives 4, then 8.
        int n = Math.Max(8, segments & ~3); // rings = n / 2 must be even, so a sphere has an equator row
        return shape switch
        {
            PrimitiveShape.Box => Box(),
            PrimitiveShape.Sphere => Capsule(0f, n),
            PrimitiveShape.Capsule => Capsule(0.5f, n),
            PrimitiveShape.Cylinder => Cylinder(n),
            PrimitiveShape.Plane => Plane(),
            PrimitiveShape.Quad => Quad(),
            PrimitiveShape.Cone => Cone(n),
            _ => null,
        };
    }

    /// <summary>
    /// Six separate quads, 24 vertices, because corners shared between faces would need one normal
    /// for three directions.
    /// </summary>
    static MeshGeometry Box()
    {
        var g = new MeshGeometry();
        Vector3 x = Vector3.UnitX, y = Vector3.UnitY, z = Vector3.UnitZ;
        g.AddQuad(x * 0.5f, z, y, x);
        g.AddQuad(-x * 0.5f, z, y, -x);
        g.AddQuad(y * 0.5f, x, z, y);
        g.AddQuad(-y * 0.5f, x, z, -y);
        g.AddQuad(z * 0.5f, x, y, z);
        g.AddQuad(-z * 0.5f, x, y, -z);
        return g;
    }

    /// <summary>
    /// SceneRenderer.GroundBelow tests for ±5 in the plane's local X and Z, so this size and that
    /// test must change together.
    /// </summary>
    static MeshGeometry Plane()
    {
        var g = new MeshGeometry();
        g.AddQuad(Vector3.Zero, Vector3.UnitX * 10f, Vector3.UnitZ * 10f, Vector3.UnitY);
        return g;
    }

    static MeshGeometry Quad()
    {
        var g = new MeshGeometry();
        g.AddQuad(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
        return g;
    }

    /// <summary>Radius 0.5; the two half spheres sit ±<paramref name="halfLength"/> apart (0: a sphere).</summary>
    static MeshGeometry Capsule(float halfLength, int segments)
    {
        int rings = segments / 2;
        var g = new MeshGeometry();
        const float r = 0.5f;
        // Rows from the top pole to the bottom; the equator appears twice when there is a straight part.
        var rows = new List<(float Theta, float Offset)>();
        // Theta runs from 0 at the top pole to π at the bottom, reaching π/2 exactly at i = rings
        // / 2.
        for (int i = 0; i <= rings / 2; i++) rows.Add((MathF.PI * i / rings, halfLength));
        // A sphere skips the second equator row, which would coincide with the first: 8 segments
        // give 5 rows for a sphere, 6 for a capsule.
        for (int i = rings / 2; i <= rings; i++)
            if (halfLength > 0 || i > rings / 2) rows.Add((MathF.PI * i / rings, -halfLength));
        float total = 2 * halfLength + 2 * r;
        int start = g.VertexCount;
        foreach (var (theta, offset) in rows)
        {
            // The last vertex repeats the first one's place with u = 1 instead of 0, so the
            // texture does not run backwards across the seam.
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var p = n * r + new Vector3(0, offset, 0);
                g.AddVertex(p, n, new Vector2(s / (float)segments, 0.5f - p.Y / total));
            }
        }
        // Counts the seam vertex too: with 32 segments, row 1 starts 33 vertices after row 0.
        int stride = segments + 1;
        for (int row = 0; row + 1 < rows.Count; row++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = start + row * stride + s, b = a + 1, c = a + stride, d = c + 1;
                g.AddTriangle(a, b, d);
                g.AddTriangle(a, d, c);
            }
        }
        return g;
    }

    static MeshGeometry Cylinder(int segments)
    {
        var g = new MeshGeometry();
        // Here h is half the height; in Cone it is the whole height.
        const float r = 0.5f, h = 1f;
        for (int s = 0; s < segments; s++)
        {
            float p0 = 2 * MathF.PI * s / segments, p1 = 2 * MathF.PI * (s + 1) / segments;
            var n0 = new Vector3(MathF.Cos(p0), 0, MathF.Sin(p0));
            var n1 = new Vector3(MathF.Cos(p1), 0, MathF.Sin(p1));
            float u0 = s / (float)segments, u1 = (s + 1) / (float)segments;
            int a = g.AddVertex(n0 * r + Vector3.UnitY * h, n0, new Vector2(u0, 0));
            int b = g.AddVertex(n1 * r + Vector3.UnitY * h, n1, new Vector2(u1, 0));
            int c = g.AddVertex(n0 * r - Vector3.UnitY * h, n0, new Vector2(u0, 1));
            int d = g.AddVertex(n1 * r - Vector3.UnitY * h, n1, new Vector2(u1, 1));
            g.AddTriangle(a, b, d);
            g.AddTriangle(a, d, c);
        }
        Cap(g, h, Vector3.UnitY, r, segments);
        Cap(g, -h, -Vector3.UnitY, r, segments);
        return g;
    }

    static MeshGeometry Cone(int segments)
    {
        var g = new MeshGeometry();
        const float r = 0.5f, h = 1f;
        for (int s = 0; s < segments; s++)
        {
            float p0 = 2 * MathF.PI * s / segments, p1 = 2 * MathF.PI * (s + 1) / segments, pm = (p0 + p1) * 0.5f;
            // The slant's normal leans up by r/h.
            Vector3 Slant(float p) => Vector3.Normalize(new Vector3(MathF.Cos(p), r / h, MathF.Sin(p)));
            // The tip has no single normal, so each segment gets its own tip vertex, with the
            // normal of its middle angle.
            int a = g.AddVertex(new Vector3(MathF.Cos(p0) * r, -h / 2, MathF.Sin(p0) * r), Slant(p0), new Vector2(s / (float)segments, 1));
            int b = g.AddVertex(new Vector3(MathF.Cos(p1) * r, -h / 2, MathF.Sin(p1) * r), Slant(p1), new Vector2((s + 1) / (float)segments, 1));
            int tip = g.AddVertex(new Vector3(0, h / 2, 0), Slant(pm), new Vector2((s + 0.5f) / segments, 0));
            g.AddTriangle(a, b, tip);
        }
        Cap(g, -h / 2, -Vector3.UnitY, r, segments);
        return g;
    }

    /// <summary>
    /// A fan with its own vertices, so the rim keeps a hard edge against the side. The normal also
    /// decides which way the fan faces.
    /// </summary>
    static void Cap(MeshGeometry g, float y, Vector3 normal, float r, int segments)
    {
        int centre = g.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = g.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float p = 2 * MathF.PI * s / segments;
            g.AddVertex(new Vector3(MathF.Cos(p) * r, y, MathF.Sin(p) * r), normal,
                new Vector2(0.5f + MathF.Cos(p) * 0.5f, 0.5f + MathF.Sin(p) * 0.5f));
        }
        for (int s = 0; s < segments; s++) g.AddTriangle(centre, first + s, first + s + 1);
    }
}
