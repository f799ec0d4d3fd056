using Raylib_cs;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// A GPU mesh refilled every frame from an <see cref="EffectBuffer"/>: its buffers are made once with
/// room to spare and updated in place; they are only made again, larger, when a frame needs more.
/// Positions, normals and winding go into raylib's frame here, through <see cref="RaylibSpace"/>.
/// </summary>
internal sealed unsafe class DynamicMesh
{
    Raylib_cs.Mesh mesh;
    int vertexCapacity, triangleCapacity;
    bool loaded;

    public ref Raylib_cs.Mesh Mesh => ref mesh;

    public bool IsEmpty => !loaded || mesh.TriangleCount == 0;

    public void Fill(EffectBuffer source)
    {
        int vc = source.VertexCount, tc = source.TriangleCount;
        if (vc == 0 || tc == 0)
        {
            if (loaded) { mesh.VertexCount = 0; mesh.TriangleCount = 0; }
            return;
        }
        if (vc > vertexCapacity || tc > triangleCapacity) Grow(vc, tc);

        for (int i = 0; i < vc; i++)
        {
            var p = RaylibSpace.Point(source.Positions[i]);
            var n = RaylibSpace.Direction(source.Normals[i]);
            var uv = source.Uvs[i];
            var c = source.Colors[i];
            float* v = mesh.Vertices + i * 3;
            v[0] = p.X; v[1] = p.Y; v[2] = p.Z;
            float* nn = mesh.Normals + i * 3;
            nn[0] = n.X; nn[1] = n.Y; nn[2] = n.Z;
            mesh.TexCoords[i * 2] = uv.X; mesh.TexCoords[i * 2 + 1] = uv.Y;
            byte* cc = mesh.Colors + i * 4;
            cc[0] = c.R; cc[1] = c.G; cc[2] = c.B; cc[3] = c.A;
        }
        var idx = source.Indices;
        for (int t = 0; t < tc * 3; t += 3)
        {
            // the mirror turns the engine's clockwise into raylib's counter-clockwise
            mesh.Indices[t] = idx[t];
            mesh.Indices[t + 1] = idx[t + 2];
            mesh.Indices[t + 2] = idx[t + 1];
        }

        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, vc * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, vc * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, vc * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, vc * 4, 0);
        Raylib.UpdateMeshBuffer(mesh, 6, mesh.Indices, tc * 3 * sizeof(ushort), 0);
        // Drawing reads the counts: only what this frame filled.
        mesh.VertexCount = vc;
        mesh.TriangleCount = tc;
    }

    void Grow(int vertices, int triangles)
    {
        int vcap = Math.Min(Math.Max(vertices, Math.Max(256, vertexCapacity * 2)), EffectBuffer.MaxVertices);
        int tcap = Math.Max(triangles, Math.Max(256, triangleCapacity * 2));
        Unload();
        vertexCapacity = vcap;
        triangleCapacity = tcap;
        mesh.VertexCount = vertexCapacity;
        mesh.TriangleCount = triangleCapacity;
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCapacity * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertexCapacity * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCapacity * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCapacity * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(triangleCapacity * 3 * sizeof(ushort)));
        Raylib.UploadMesh(ref mesh, true);
        loaded = true;
    }

    public void Unload()
    {
        if (loaded) Raylib.UnloadMesh(mesh); // frees the CPU copies too
        mesh = default;
        loaded = false;
        vertexCapacity = triangleCapacity = 0;
    }
}
