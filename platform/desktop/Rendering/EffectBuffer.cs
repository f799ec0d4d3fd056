using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// One draw's worth of effect triangles in the engine's frame, rebuilt every frame into arrays that
/// only ever grow (so a steady frame allocates nothing). Triangles are wound as the engine's meshes
/// are (clockwise seen from the front); <see cref="DynamicMesh"/> turns them into raylib's frame.
/// </summary>
internal sealed class EffectBuffer
{
    /// <summary>16-bit indices: a batch that would pass this goes on in a second draw.</summary>
    public const int MaxVertices = ushort.MaxValue;

    public Vector3[] Positions;
    public Vector3[] Normals;
    public Vector2[] Uvs;
    public RlColor[] Colors;
    public ushort[] Indices;
    public int VertexCount;
    public int IndexCount;

    /// <param name="vertices">Room to start with (indices for quads: one and a half a vertex).</param>
    public EffectBuffer(int vertices = 64)
    {
        vertices = Math.Clamp(vertices, 1, MaxVertices);
        Positions = new Vector3[vertices];
        Normals = new Vector3[vertices];
        Uvs = new Vector2[vertices];
        Colors = new RlColor[vertices];
        Indices = new ushort[vertices * 3 / 2 + 3];
    }

    public int TriangleCount => IndexCount / 3;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    public bool HasRoom(int vertices) => VertexCount + vertices <= MaxVertices;

    /// <summary>Makes room for <paramref name="vertices"/> and <paramref name="indices"/> more.</summary>
    public void Reserve(int vertices, int indices)
    {
        int v = VertexCount + vertices;
        if (v > Positions.Length)
        {
            int size = Math.Max(v, Positions.Length * 2);
            Array.Resize(ref Positions, size);
            Array.Resize(ref Normals, size);
            Array.Resize(ref Uvs, size);
            Array.Resize(ref Colors, size);
        }
        int i = IndexCount + indices;
        if (i > Indices.Length) Array.Resize(ref Indices, Math.Max(i, Indices.Length * 2));
    }

    public int AddVertex(Vector3 position, Vector2 uv, RlColor color, Vector3 normal)
    {
        if (VertexCount == Positions.Length) Reserve(1, 0);
        int at = VertexCount++;
        Positions[at] = position;
        Uvs[at] = uv;
        Colors[at] = color;
        Normals[at] = normal;
        return at;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > Indices.Length) Reserve(0, 3);
        Indices[IndexCount++] = (ushort)a;
        Indices[IndexCount++] = (ushort)b;
        Indices[IndexCount++] = (ushort)c;
    }

    /// <summary>A quad from four corners in order round its edge, with the picture's corners mapped on.</summary>
    public void AddQuad(ReadOnlySpan<Vector3> corners, Vector2 uvMin, Vector2 uvMax, RlColor color)
    {
        Reserve(4, 6);
        var n = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[3] - corners[0]));
        if (!float.IsFinite(n.X)) n = -Vector3.UnitZ;
        // corners run bottom-left, bottom-right, top-right, top-left; v runs down the picture
        int a = AddVertex(corners[0], new Vector2(uvMin.X, uvMax.Y), color, n);
        int b = AddVertex(corners[1], new Vector2(uvMax.X, uvMax.Y), color, n);
        int c = AddVertex(corners[2], new Vector2(uvMax.X, uvMin.Y), color, n);
        int d = AddVertex(corners[3], new Vector2(uvMin.X, uvMin.Y), color, n);
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }
}
