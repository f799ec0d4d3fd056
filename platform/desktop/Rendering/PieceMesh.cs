using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// The GPU mesh of one group of small moving pieces, written straight in raylib's frame and kept from
/// frame to frame: a piece that sits where it sat last frame (same mesh, pose, colour and place in
/// the group) keeps its vertices, one that only moved keeps its indices, and only the stretch of
/// vertices and indices that changed is sent again. Every float is worked out as it always was, so a kept piece and a rewritten one are the
/// same bits. Allocation-free once it has grown to the busiest frame.
/// </summary>
internal sealed unsafe class PieceMesh
{
    struct Slot
    {
        public GpuMesh Gpu;
        public int Version;
        public Matrix4x4 Model;
        public RlColor Colour;
        public int FirstVertex, FirstIndex;
        public bool Flip;
    }

    readonly DynamicMesh target = new();
    Slot[] slots;
    int slotCount, lastSlotCount;
    int vertexCount, indexCount;
    int vertexLo, vertexHi, indexLo, indexHi;

    /// <param name="pieces">Room in the list of pieces before it grows.</param>
    public PieceMesh(int pieces = 32) => slots = new Slot[Math.Max(1, pieces)];

    /// <summary>The mesh drawn (the window benchmark's replay draws it too).</summary>
    public DynamicMesh Target => target;

    public int VertexCount => vertexCount;

    /// <summary>Off, every piece is written and sent every frame (for tests that compare the two).</summary>
    public bool Keep { get; set; } = true;

    /// <summary>Starts this frame's list of pieces; what the last frame wrote stays for reuse.</summary>
    public void Begin()
    {
        lastSlotCount = slotCount;
        slotCount = 0;
        vertexCount = indexCount = 0;
        vertexLo = indexLo = int.MaxValue;
        vertexHi = indexHi = 0;
    }

    /// <summary>Adds a piece in its engine world pose, with its material's colour (alpha 255).</summary>
    public void Add(GpuMesh gpu, in Matrix4x4 model, RlColor colour)
    {
        ref var src = ref gpu.Mesh;
        int vc = src.VertexCount, ic = src.TriangleCount * 3;
        int firstVertex = vertexCount, firstIndex = indexCount;
        target.EnsureCapacity(vertexCount + vc, (indexCount + ic) / 3);
        if (slotCount == slots.Length) Array.Resize(ref slots, slots.Length * 2);
        int k = slotCount++;
        ref var slot = ref slots[k];
        bool kept = Keep && k < lastSlotCount && slot.Gpu == gpu && slot.Version == gpu.Version && slot.FirstVertex == firstVertex
            && slot.FirstIndex == firstIndex && slot.Colour.R == colour.R && slot.Colour.G == colour.G && slot.Colour.B == colour.B
            && slot.Model.Equals(model);
        vertexCount += vc;
        indexCount += ic;
        if (kept) return;
        bool flip = model.GetDeterminant() < 0f;
        // A piece that moved in the same place of the group (a walking figure's limb) has the very
        // indices it had: only its vertices are written and sent again.
        bool sameIndices = Keep && k < lastSlotCount && slot.Gpu == gpu && slot.Version == gpu.Version
            && slot.FirstVertex == firstVertex && slot.FirstIndex == firstIndex && slot.Flip == flip;
        slot = new Slot { Gpu = gpu, Version = gpu.Version, Model = model, Colour = colour, FirstVertex = firstVertex, FirstIndex = firstIndex, Flip = flip };
        vertexLo = Math.Min(vertexLo, firstVertex);
        vertexHi = Math.Max(vertexHi, vertexCount);
        if (!sameIndices)
        {
            indexLo = Math.Min(indexLo, firstIndex);
            indexHi = Math.Max(indexHi, indexCount);
        }

        ref var dst = ref target.Mesh;
        Matrix4x4.Invert(model, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        // Plain pointers held in locals: the JIT cannot tell the stores below from the mesh fields.
        float* sv = src.Vertices, sn = src.Normals;
        byte* sc = src.Colors;
        float* dv = dst.Vertices + firstVertex * 3, dn = dst.Normals + firstVertex * 3;
        byte* dc = dst.Colors + firstVertex * 4;
        var m = model;
        for (int i = 0; i < vc; i++)
        {
            // Back to the engine's frame (z mirrored) for the model matrix, and out to raylib's again.
            var p = new Vector3(sv[0], sv[1], -sv[2]);
            var n = new Vector3(sn[0], sn[1], -sn[2]);
            n = Vector3.TransformNormal(n, normalMatrix);
            float len = n.Length();
            if (len > 1e-12f) n /= len;
            var w = Vector3.Transform(p, m);
            dv[0] = w.X; dv[1] = w.Y; dv[2] = -w.Z;
            dn[0] = n.X; dn[1] = n.Y; dn[2] = -n.Z;
            if (sc != null)
            {
                dc[0] = Mul(colour.R, sc[0]); dc[1] = Mul(colour.G, sc[1]); dc[2] = Mul(colour.B, sc[2]);
                sc += 4;
            }
            else
            {
                dc[0] = colour.R; dc[1] = colour.G; dc[2] = colour.B;
            }
            dc[3] = colour.A;
            sv += 3; sn += 3; dv += 3; dn += 3; dc += 4;
        }
        if (sameIndices) return;
        ushort* idx = dst.Indices + firstIndex;
        for (int t = 0; t < ic; t += 3)
        {
            // The upload already wound the piece for raylib; a mirrored piece is turned once more.
            int a = firstVertex + src.Indices[t], b = firstVertex + src.Indices[t + 1], d = firstVertex + src.Indices[t + 2];
            idx[t] = (ushort)a;
            idx[t + 1] = (ushort)(flip ? d : b);
            idx[t + 2] = (ushort)(flip ? b : d);
        }
    }

    static byte Mul(byte a, byte b) => (byte)((a * b + 127) / 255);

    /// <summary>Sends what changed this frame and sets the counts the draw reads.</summary>
    public void Upload() => target.SendChanged(vertexCount, indexCount / 3, vertexLo, vertexHi, indexLo, indexHi);

    public void Unload()
    {
        target.Unload();
        slotCount = lastSlotCount = 0;
        Array.Clear(slots);
    }
}
