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

    /// <summary>
    /// Room for at least this many vertices and triangles, keeping what the CPU copies hold (and
    /// sending it all to the new buffers), for meshes written in place piece by piece.
    /// </summary>
    public void EnsureCapacity(int vertices, int triangles)
    {
        if (loaded && vertices <= vertexCapacity && triangles <= triangleCapacity) return;
        int oldV = loaded ? vertexCapacity : 0, oldT = loaded ? triangleCapacity : 0;
        var old = mesh;
        int vcap = Math.Min(Math.Max(vertices, Math.Max(256, vertexCapacity * 2)), EffectBuffer.MaxVertices);
        int tcap = Math.Max(triangles, Math.Max(256, triangleCapacity * 2));
        var grown = new Raylib_cs.Mesh
        {
            VertexCount = vcap,
            TriangleCount = tcap,
            Vertices = (float*)Raylib.MemAlloc((uint)(vcap * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vcap * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vcap * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(vcap * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(tcap * 3 * sizeof(ushort))),
        };
        // Written in place or not at all: what is never written stays at zero (pieces have no picture).
        System.Runtime.InteropServices.NativeMemory.Clear(grown.TexCoords, (nuint)(vcap * 2 * sizeof(float)));
        if (oldV > 0)
        {
            Buffer.MemoryCopy(old.Vertices, grown.Vertices, vcap * 3 * sizeof(float), oldV * 3 * sizeof(float));
            Buffer.MemoryCopy(old.Normals, grown.Normals, vcap * 3 * sizeof(float), oldV * 3 * sizeof(float));
            Buffer.MemoryCopy(old.TexCoords, grown.TexCoords, vcap * 2 * sizeof(float), oldV * 2 * sizeof(float));
            Buffer.MemoryCopy(old.Colors, grown.Colors, vcap * 4, oldV * 4);
            Buffer.MemoryCopy(old.Indices, grown.Indices, tcap * 3 * sizeof(ushort), oldT * 3 * sizeof(ushort));
        }
        Unload();
        mesh = grown;
        vertexCapacity = vcap;
        triangleCapacity = tcap;
        Raylib.UploadMesh(ref mesh, true);
        loaded = true;
    }

    /// <summary>
    /// Sends the stretches of a mesh written in place that changed (vertices [vertexLo, vertexHi),
    /// indices [indexLo, indexHi)) and sets the counts the draw reads.
    /// </summary>
    public void SendChanged(int vertices, int triangles, int vertexLo, int vertexHi, int indexLo, int indexHi, bool texCoords = false)
    {
        if (!loaded) return;
        if (vertices == 0 || triangles == 0)
        {
            mesh.VertexCount = 0;
            mesh.TriangleCount = 0;
            return;
        }
        if (vertexHi > vertexLo)
        {
            int n = vertexHi - vertexLo;
            Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices + vertexLo * 3, n * 3 * sizeof(float), vertexLo * 3 * sizeof(float));
            Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals + vertexLo * 3, n * 3 * sizeof(float), vertexLo * 3 * sizeof(float));
            Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors + vertexLo * 4, n * 4, vertexLo * 4);
            if (texCoords) Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords + vertexLo * 2, n * 2 * sizeof(float), vertexLo * 2 * sizeof(float));
        }
        if (indexHi > indexLo)
            Raylib.UpdateMeshBuffer(mesh, 6, mesh.Indices + indexLo, (indexHi - indexLo) * sizeof(ushort), indexLo * sizeof(ushort));
        mesh.VertexCount = vertices;
        mesh.TriangleCount = triangles;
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
