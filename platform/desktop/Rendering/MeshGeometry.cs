using System.Numerics;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// Triangles in the engine's frame, ready for upload: a triangle (a, b, c) faces where
/// cross(b − a, c − a) points (clockwise seen from the front, as usual in a left-handed frame).
/// </summary>
public sealed class MeshGeometry
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> TexCoords = new();
    public readonly List<int> Indices = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        TexCoords.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>
    /// Adds a triangle turned to face the same way as its vertex normals, so generators need not
    /// track winding; slivers with no area (poles of a sphere) are dropped.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (face.LengthSquared() < 1e-14f) return;
        var n = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>A flat rectangle centred at <paramref name="centre"/> spanning ±u/2 and ±v/2.</summary>
    public void AddQuad(Vector3 centre, Vector3 u, Vector3 v, Vector3 normal)
    {
        int i0 = AddVertex(centre - u * 0.5f - v * 0.5f, normal, new Vector2(0, 1));
        int i1 = AddVertex(centre + u * 0.5f - v * 0.5f, normal, new Vector2(1, 1));
        int i2 = AddVertex(centre + u * 0.5f + v * 0.5f, normal, new Vector2(1, 0));
        int i3 = AddVertex(centre - u * 0.5f + v * 0.5f, normal, new Vector2(0, 0));
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }
}
