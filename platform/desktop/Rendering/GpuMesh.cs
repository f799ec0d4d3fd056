/*
 * Copies engine geometry into unmanaged arrays in raylib's frame, uploads them, and keeps the CPU
 * copies, because the bounds and later refills read them and PieceMesh transforms its pieces from
 * them. Fixed geometry enters through FromGeometry or Adopt. Custom meshes enter through
 * FromCustom and are then brought up to date by Refresh, which either overwrites the existing
 * buffers or unloads and builds again. Each of these paths ends in ComputeBounds, so the culling
 * sphere follows the vertices. The object owns its arrays and GPU buffers until Unload.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Haymaker.Engine.Mesh;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// A mesh uploaded to the GPU in raylib's frame (Z mirrored, winding reversed). Custom meshes are
/// re-filled in place when only their contents change and rebuilt when their size changes.
/// </summary>
internal sealed unsafe class GpuMesh
{
    Raylib_cs.Mesh mesh;
    /// <summary>
    /// True only while GPU buffers exist; Unload relies on it to decide whether there is anything
    /// to free.
    /// </summary>
    bool loaded;

    /// <summary>
    /// Returned by reference, so callers see the live struct; pointers taken from it die at the
    /// next Replace, rebuild or Unload.
    /// </summary>
    public ref Raylib_cs.Mesh Mesh => ref mesh;

    /// <summary>A sphere round the mesh in its own (engine) space, for culling.</summary>
    public Vector3 BoundsCentre;
    public float BoundsRadius;

    /// <summary>Takes over a mesh already filled in raylib's frame and uploads it.</summary>
    internal static GpuMesh Adopt(Raylib_cs.Mesh filled)
    {
        var m = new GpuMesh();
        m.Replace(filled);
        return m;
    }

    /// <summary>Lets go of the mesh held (if any) and takes over <paramref name="filled"/> instead.</summary>
    internal void Replace(Raylib_cs.Mesh filled)
    {
        // Must come before the assignment, which would otherwise overwrite the only handles to the
        // old buffers. From here on the arrays in the new mesh belong to this object.
        Unload();
        mesh = filled;
        if (filled.VertexCount > 0)
        {
            // Passed by ref because the upload writes the GPU buffer ids into the struct, and
            // later updates, draws and the unload need them.
            Raylib.UploadMesh(ref mesh, false);
            loaded = true;
        }
        ComputeBounds();
    }

    /// <summary>
    /// Takes the middle of the bounding box as centre, then the farthest vertex as radius. A cube
    /// of side 2 about the origin gives centre 0 and radius √3, about 1.73.
    /// </summary>
    void ComputeBounds()
    {
        int n = mesh.VertexCount;
        if (n == 0 || mesh.Vertices == null) { BoundsCentre = Vector3.Zero; BoundsRadius = 0; return; }
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var p = new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        var c = (lo + hi) * 0.5f;
        float r2 = 0;
        for (int i = 0; i < n; i++)
            r2 = MathF.Max(r2, Vector3.DistanceSquared(c, new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2])));
        // The vertices are in raylib's frame, so the centre is mirrored back to engine space; the
        // radius is a length and needs no change.
        BoundsCentre = RaylibSpace.Point(c);
        BoundsRadius = MathF.Sqrt(r2);
    }
    public int Version;
    public long LastUsedFrame;
    /// <summary>Drawn without back-face culling (custom geometry of unknown winding).</summary>
    public bool DoubleSided;

    // Size of what was uploaded, to tell a refill from a rebuild.
    int sourceVertices, sourceIndices;
    bool sourceColors;

    public static GpuMesh FromGeometry(MeshGeometry g)
    {
        var m = new GpuMesh();
        // The spans look straight into the lists' storage without copying, so the lists must not
        // grow until Build returns.
        m.Build(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(g.Positions),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(g.Normals),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(g.TexCoords),
            null,
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(g.Indices), dynamic: false);
        return m;
    }

    public static GpuMesh FromCustom(EngineMesh source)
    {
        var m = new GpuMesh { DoubleSided = true };
        m.BuildCustom(source);
        return m;
    }

    /// <summary>Brings a custom mesh up to date with its source.</summary>
    public void Refresh(EngineMesh source)
    {
        // Refilling works only if the buffers keep their size and layout, so a colour array that
        // appears or vanishes also forces a rebuild. Meshes over 65535 vertices have no index
        // buffer and are rebuilt each time.
        if (source.Vertices.Length == sourceVertices && source.Indices.Length == sourceIndices
            && (source.Colors != null) == sourceColors && sourceVertices <= ushort.MaxValue)
        {
            Fill(source.Vertices, source.Normals, source.Colors, source.Indices, indexed: true);
            int n = mesh.VertexCount;
            // The second argument is raylib's buffer slot: 0 positions, 2 normals, 3 colours, 6
            // indices. Sizes are in bytes, so 100 vertices send 1200 bytes of positions.
            Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, n * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, n * 3 * sizeof(float), 0);
            if (mesh.Colors != null) Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, n * 4, 0);
            if (mesh.Indices != null) Raylib.UpdateMeshBuffer(mesh, 6, mesh.Indices, mesh.TriangleCount * 3 * sizeof(ushort), 0);
            ComputeBounds();
        }
        else
        {
            Unload();
            BuildCustom(source);
        }
        // PieceMesh compares this number with the one it stored, so new contents in the same
        // object make it rewrite the piece.
        Version = source.Version;
    }

    void BuildCustom(EngineMesh source)
    {
        sourceVertices = source.Vertices.Length;
        sourceIndices = source.Indices.Length;
        sourceColors = source.Colors != null;
        Version = source.Version;
        // 16-bit indices: a bigger mesh goes up as a plain triangle list.
        bool indexed = sourceVertices <= ushort.MaxValue;
        // Without indices each triangle corner becomes its own vertex: 70000 vertices with 120000
        // indices upload as 120000 vertices.
        int vertexCount = indexed ? sourceVertices : sourceIndices;
        Allocate(vertexCount, sourceIndices / 3, indexed, withUv: false, withColors: sourceColors);
        Fill(source.Vertices, source.Normals, source.Colors, source.Indices, indexed);
        if (vertexCount > 0) Raylib.UploadMesh(ref mesh, true);
        loaded = vertexCount > 0;
        ComputeBounds();
    }

    void Build(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        Haymaker.Engine.Color[]? colors, ReadOnlySpan<int> indices, bool dynamic)
    {
        // Always indexed with 16 bits, so the geometry's indices must fit in a ushort. Normals and
        // texture coordinates are read by position index and need at least as many entries.
        Allocate(positions.Length, indices.Length / 3, indexed: true, withUv: true, withColors: false);
        for (int i = 0; i < positions.Length; i++)
        {
            var p = RaylibSpace.Point(positions[i]);
            var n = RaylibSpace.Direction(normals[i]);
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = uvs[i].X; mesh.TexCoords[i * 2 + 1] = uvs[i].Y;
        }
        // Mirroring Z turns triangles inside out; reversing their winding makes them face outwards
        // again.
        RaylibSpace.ReverseWinding(indices, new Span<ushort>(mesh.Indices, indices.Length));
        Raylib.UploadMesh(ref mesh, dynamic);
        loaded = true;
        ComputeBounds();
    }

    void Allocate(int vertexCount, int triangleCount, bool indexed, bool withUv, bool withColors)
    {
        // Forgets the previous pointers without freeing them, so a loaded mesh has to go through
        // Unload first. Arrays not asked for stay null, which later code tests to see what the
        // mesh has.
        mesh = default;
        mesh.VertexCount = vertexCount;
        mesh.TriangleCount = triangleCount;
        if (vertexCount == 0) return;
        // Taken from raylib's allocator because UnloadMesh frees these arrays with it.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        if (withUv) mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        if (withColors) mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));
        if (indexed) mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(triangleCount * 3 * sizeof(ushort)));
    }

    void Fill(Vector3[] positions, Vector3[] normals, Haymaker.Engine.Color[]? colors, int[] indices, bool indexed)
    {
        if (mesh.VertexCount == 0) return;
        if (indexed)
        {
            for (int i = 0; i < positions.Length; i++) PutVertex(i, i, positions, normals, colors);
            RaylibSpace.ReverseWinding(indices, new Span<ushort>(mesh.Indices, indices.Length));
        }
        else
        {
            // Walks whole triangles, writing corners in the order 0, 2, 1; the swap reverses the
            // winding just as ReverseWinding does for indexed meshes.
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                PutVertex(t, indices[t], positions, normals, colors);
                PutVertex(t + 1, indices[t + 2], positions, normals, colors);
                PutVertex(t + 2, indices[t + 1], positions, normals, colors);
            }
        }
    }

    /// <summary>
    /// Converts source vertex `from` into slot `at`. The two are equal for indexed meshes and
    /// differ when corners are expanded, where one source vertex may be written several times.
    /// </summary>
    void PutVertex(int at, int from, Vector3[] positions, Vector3[] normals, Haymaker.Engine.Color[]? colors)
    {
        var p = RaylibSpace.Point(positions[from]);
        var n = RaylibSpace.Direction(normals[from]);
        mesh.Vertices[at * 3] = p.X; mesh.Vertices[at * 3 + 1] = p.Y; mesh.Vertices[at * 3 + 2] = p.Z;
        mesh.Normals[at * 3] = n.X; mesh.Normals[at * 3 + 1] = n.Y; mesh.Normals[at * 3 + 2] = n.Z;
        if (mesh.Colors != null && colors != null)
        {
            var c = colors[from];
            mesh.Colors[at * 4] = ToByte(c.R); mesh.Colors[at * 4 + 1] = ToByte(c.G);
            mesh.Colors[at * 4 + 2] = ToByte(c.B); mesh.Colors[at * 4 + 3] = ToByte(c.A);
        }
    }

    /// <summary>
    /// Rounds and then clamps, so out-of-range colours saturate instead of wrapping: 0.5 gives 128,
    /// 1.2 gives 306 and ends at 255.
    /// </summary>
    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public bool IsEmpty => !loaded || mesh.VertexCount == 0;

    public void Unload()
    {
        if (loaded) Raylib.UnloadMesh(mesh); // frees the CPU copies too
        // Clearing the struct and the flag drops the dangling pointers and makes a second call
        // harmless.
        mesh = default;
        loaded = false;
    }
}
