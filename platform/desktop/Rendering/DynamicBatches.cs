using System.Numerics;
using Haymaker.Engine;
using RlColor = Raylib_cs.Color;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// Small moving pieces (the parts of people, animals and props far off, a few dozen vertices each)
/// cost a software renderer far more per draw than per vertex: each frame they are put into the
/// world on the CPU and drawn as one mesh per shading (emission, unlit, two-sided), their colours in
/// the vertices. Allocation-free once the buffers have grown to the busiest frame.
/// </summary>
internal sealed class DynamicBatches : IDisposable
{
    /// <summary>Pieces with more vertices than this are drawn on their own.</summary>
    public const int MaxPieceVertices = 128;

    internal readonly record struct Key(int Queue, bool Unlit, bool TwoSided, Haymaker.Engine.Color Emission);

    internal sealed class Group
    {
        public Key Key;
        public readonly EffectBuffer Buffer;
        public readonly DynamicMesh Mesh = new();
        public Group(int vertices = 64) => Buffer = new EffectBuffer(vertices);
        public Vector3 Sum;
        public int Pieces;
        public Vector3 Centre => Pieces > 0 ? Sum / Pieces : Vector3.Zero;
    }

    readonly List<Group> groups = MakeReady();
    int used;

    // The far people and animals of a busy arena fill a couple of thousand vertices in one shading:
    // the first groups have that room from the start, so the first time the camera takes them in
    // (at the end of the zoom to play) grows nothing.
    const int ReadyGroups = 4, ReadyVertices = 4096;

    static List<Group> MakeReady()
    {
        var list = new List<Group>(8);
        for (int i = 0; i < ReadyGroups; i++) list.Add(new Group(ReadyVertices));
        return list;
    }

    public int Count => used;

    public Group this[int i] => groups[i];

    public void Clear()
    {
        for (int i = 0; i < used; i++)
        {
            groups[i].Buffer.Clear();
            groups[i].Sum = Vector3.Zero;
            groups[i].Pieces = 0;
        }
        used = 0;
    }

    public static unsafe bool Fits(GpuMesh gpu, Material m) =>
        !m.IsTransparent && gpu.Mesh.Indices != null && gpu.Mesh.VertexCount <= MaxPieceVertices && gpu.Mesh.VertexCount > 0;

    /// <summary>Adds a piece in its world pose; its vertices come from the uploaded mesh (raylib's frame).</summary>
    public unsafe void Add(GpuMesh gpu, Material m, in Matrix4x4 model)
    {
        var key = new Key(m.RenderQueue, m.Unlit, gpu.DoubleSided, m.Unlit ? Haymaker.Engine.Color.Black : m.Emission);
        ref var src = ref gpu.Mesh;
        var g = GroupFor(key, src.VertexCount);
        var buffer = g.Buffer;
        Matrix4x4.Invert(model, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool flip = model.GetDeterminant() < 0f;
        var c = m.Color;
        var colour = new RlColor(GpuMesh.ToByte(c.R), GpuMesh.ToByte(c.G), GpuMesh.ToByte(c.B), (byte)255);
        buffer.Reserve(src.VertexCount, src.TriangleCount * 3);
        int first = buffer.VertexCount;
        for (int i = 0; i < src.VertexCount; i++)
        {
            // Back to the engine's frame (z mirrored), where the buffer keeps its triangles.
            var p = new Vector3(src.Vertices[i * 3], src.Vertices[i * 3 + 1], -src.Vertices[i * 3 + 2]);
            var n = new Vector3(src.Normals[i * 3], src.Normals[i * 3 + 1], -src.Normals[i * 3 + 2]);
            n = Vector3.TransformNormal(n, normalMatrix);
            float len = n.Length();
            if (len > 1e-12f) n /= len;
            var vc = colour;
            if (src.Colors != null)
            {
                vc.R = Mul(colour.R, src.Colors[i * 4]);
                vc.G = Mul(colour.G, src.Colors[i * 4 + 1]);
                vc.B = Mul(colour.B, src.Colors[i * 4 + 2]);
            }
            buffer.AddVertex(Vector3.Transform(p, model), Vector2.Zero, vc, n);
        }
        for (int t = 0; t < src.TriangleCount; t++)
        {
            // The upload turned the winding round for raylib; the buffer wants the engine's, and a
            // mirrored piece turned once more.
            int a = first + src.Indices[t * 3], b = first + src.Indices[t * 3 + 1], d = first + src.Indices[t * 3 + 2];
            if (flip) buffer.AddTriangle(a, b, d);
            else buffer.AddTriangle(a, d, b);
        }
        g.Sum += model.Translation;
        g.Pieces++;
    }

    static byte Mul(byte a, byte b) => (byte)((a * b + 127) / 255);

    Group GroupFor(in Key key, int vertices)
    {
        for (int i = 0; i < used; i++)
            if (groups[i].Key == key && groups[i].Buffer.HasRoom(vertices)) return groups[i];
        if (used == groups.Count) groups.Add(new Group());
        var g = groups[used++];
        g.Key = key;
        return g;
    }

    /// <summary>Uploads every group filled this frame.</summary>
    public void Upload()
    {
        for (int i = 0; i < used; i++) groups[i].Mesh.Fill(groups[i].Buffer);
    }

    public void Dispose()
    {
        foreach (var g in groups) g.Mesh.Unload();
        groups.Clear();
        used = 0;
    }
}
