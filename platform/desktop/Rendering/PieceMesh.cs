using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// The GPU mesh of one group of small moving pieces, written straight in raylib's frame and kept from
/// frame to frame: a piece that sits where it sat last frame (same mesh, pose, colour and place in
/// the group) keeps its vertices, and only the stretch of vertices and indices that changed is sent
/// again. Every float is worked out as it always was, so a kept piece and a rewritten one are the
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
    }

    readonly DynamicMesh target = new();
    Slot[] slots = new Slot[32];
    int slotCount, lastSlotCount;
    int vertexCount, indexCount;
    int vertexLo, vertexHi, indexLo, indexHi;

    /// <summary>The mesh drawn (the window benchmark's replay draws it too).</summary>
    public DynamicMesh Target => target;

    public int VertexCount => vertexCount;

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
        bool kept = k < lastSlotCount && slot.Gpu == gpu && slot.Version == gpu.Version && slot.FirstVertex == firstVertex
            && slot.FirstIndex == firstIndex && slot.Colour.R == colour.R && slot.Colour.G == colour.G && slot.Colour.B == colour.B
            && slot.Model.Equals(model);
        vertexCount += vc;
        indexCount += ic;
        if (kept) return;
        slot = new Slot { Gpu = gpu, Version = gpu.Version, Model = model, Colour = colour, FirstVertex = firstVertex, FirstIndex = firstIndex };
        vertexLo = Math.Min(vertexLo, firstVertex);
        vertexHi = Math.Max(vertexHi, vertexCount);
        indexLo = Math.Min(indexLo, firstIndex);
        indexHi = Math.Max(indexHi, indexCount);

        ref var dst = ref target.Mesh;
        Matrix4x4.Invert(model, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool flip = model.GetDeterminant() < 0f;
        for (int i = 0; i < vc; i++)
        {
            // Back to the engine's frame (z mirrored) for the model matrix, and out to raylib's again.
            var p = new Vector3(src.Vertices[i * 3], src.Vertices[i * 3 + 1], -src.Vertices[i * 3 + 2]);
            var n = new Vector3(src.Normals[i * 3], src.Normals[i * 3 + 1], -src.Normals[i * 3 + 2]);
            n = Vector3.TransformNormal(n, normalMatrix);
            float len = n.Length();
            if (len > 1e-12f) n /= len;
            var vc4 = colour;
            if (src.Colors != null)
            {
                vc4.R = Mul(colour.R, src.Colors[i * 4]);
                vc4.G = Mul(colour.G, src.Colors[i * 4 + 1]);
                vc4.B = Mul(colour.B, src.Colors[i * 4 + 2]);
            }
            var w = RaylibSpace.Point(Vector3.Transform(p, model));
            var wn = RaylibSpace.Direction(n);
            int o = (firstVertex + i) * 3;
            dst.Vertices[o] = w.X; dst.Vertices[o + 1] = w.Y; dst.Vertices[o + 2] = w.Z;
            dst.Normals[o] = wn.X; dst.Normals[o + 1] = wn.Y; dst.Normals[o + 2] = wn.Z;
            byte* c = dst.Colors + (firstVertex + i) * 4;
            c[0] = vc4.R; c[1] = vc4.G; c[2] = vc4.B; c[3] = vc4.A;
        }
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
