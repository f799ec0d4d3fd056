using System.Numerics;
using Haymaker.Engine;
using RlColor = Raylib_cs.Color;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// Small moving pieces (the parts of people, animals and props far off, a few dozen vertices each)
/// cost a software renderer far more per draw than per vertex: each frame they are put into the
/// world on the CPU and drawn as one mesh per shading (emission, unlit, two-sided), their colours in
/// the vertices. A piece that has not moved since the last frame keeps its vertices on the GPU.
/// Allocation-free once the buffers have grown to the busiest frame.
/// </summary>
internal sealed class DynamicBatches : IDisposable
{
    /// <summary>Pieces with more vertices than this are drawn on their own.</summary>
    public const int MaxPieceVertices = 128;

    internal readonly record struct Key(int Queue, bool Unlit, bool TwoSided, Haymaker.Engine.Color Emission);

    internal sealed class Group
    {
        public Key Key;
        public readonly PieceMesh Pieces;
        public DynamicMesh Mesh => Pieces.Target;
        public Group(int pieces = 32) => Pieces = new PieceMesh(pieces);
        public Vector3 Sum;
        public int Count;
        public Vector3 Centre => Count > 0 ? Sum / Count : Vector3.Zero;
    }

    readonly List<Group> groups = MakeReady();
    int used;

    // The far people and animals of a busy arena make a hundred pieces or so in one shading: the
    // first groups have room for their list from the start, so the first time the camera takes them
    // in (at the end of the zoom to play) grows nothing on the heap.
    const int ReadyGroups = 4, ReadyPieces = 128;

    static List<Group> MakeReady()
    {
        var list = new List<Group>(8);
        for (int i = 0; i < ReadyGroups; i++) list.Add(new Group(ReadyPieces));
        return list;
    }

    public int Count => used;

    /// <summary>Off, every piece is written and sent every frame (for tests that compare the two).</summary>
    public bool Keep { get; set; } = true;

    public Group this[int i] => groups[i];

    public void Clear()
    {
        for (int i = 0; i < used; i++)
        {
            groups[i].Sum = Vector3.Zero;
            groups[i].Count = 0;
        }
        used = 0;
    }

    public static unsafe bool Fits(GpuMesh gpu, Material m) =>
        !m.IsTransparent && gpu.Mesh.Indices != null && gpu.Mesh.VertexCount <= MaxPieceVertices && gpu.Mesh.VertexCount > 0;

    /// <summary>Adds a piece in its world pose; its vertices come from the uploaded mesh (raylib's frame).</summary>
    public void Add(GpuMesh gpu, Material m, in Matrix4x4 model)
    {
        var key = new Key(m.RenderQueue, m.Unlit, gpu.DoubleSided, m.Unlit ? Haymaker.Engine.Color.Black : m.Emission);
        var g = GroupFor(key, gpu.Mesh.VertexCount);
        var c = m.Color;
        g.Pieces.Add(gpu, model, new RlColor(GpuMesh.ToByte(c.R), GpuMesh.ToByte(c.G), GpuMesh.ToByte(c.B), (byte)255));
        g.Sum += model.Translation;
        g.Count++;
    }

    Group GroupFor(in Key key, int vertices)
    {
        for (int i = 0; i < used; i++)
            if (groups[i].Key == key && groups[i].Pieces.VertexCount + vertices <= EffectBuffer.MaxVertices) return groups[i];
        if (used == groups.Count) groups.Add(new Group());
        var g = groups[used++];
        g.Key = key;
        g.Pieces.Keep = Keep;
        g.Pieces.Begin();
        return g;
    }

    /// <summary>Uploads what changed in every group filled this frame.</summary>
    public void Upload()
    {
        for (int i = 0; i < used; i++) groups[i].Pieces.Upload();
    }

    public void Dispose()
    {
        foreach (var g in groups) g.Pieces.Unload();
        groups.Clear();
        used = 0;
    }
}
