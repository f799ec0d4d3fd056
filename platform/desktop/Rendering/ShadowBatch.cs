using System.Numerics;
using Haymaker.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// Every blob shadow of a frame in one mesh, kept from frame to frame: a caster met in the same place
/// of the list, in the same pose, over the same ground, keeps its blob (or its lack of one) without
/// working it out again, and only the stretch of quads that changed is sent. Written straight in
/// raylib's frame, with the same arithmetic as a blob worked out anew. Allocation-free once grown.
/// </summary>
internal sealed unsafe class ShadowBatch
{
    /// <summary>16-bit indices: four vertices a blob.</summary>
    public const int MaxQuads = EffectBuffer.MaxVertices / 4;

    // A caster that found no room: never taken as kept, it is looked at again.
    const int NoRoom = -2;
    const int NoBlob = -1;

    struct Slot
    {
        public MeshRenderer Renderer;
        public PrimitiveShape Shape;
        public Matrix4x4 Model;
        public int Ground;
        public int Quad;
    }

    readonly DynamicMesh target = new();
    Slot[] slots = new Slot[64];
    int slotCount, lastSlotCount, quads, indexedQuads, ground;
    int quadLo, quadHi;

    public DynamicMesh Target => target;

    public int Quads => quads;

    /// <summary>Off, every blob is worked out and sent every frame (for tests that compare the two).</summary>
    public bool KeepBlobs { get; set; } = true;

    /// <summary>Starts the frame's list; <paramref name="groundVersion"/> changes whenever the ground planes do.</summary>
    public void Begin(int groundVersion)
    {
        lastSlotCount = slotCount;
        slotCount = 0;
        quads = 0;
        ground = groundVersion;
        quadLo = int.MaxValue;
        quadHi = 0;
    }

    /// <summary>True when this caster's blob stands as it did in the last frame (counted in, nothing to write).</summary>
    public bool Keep(MeshRenderer r, PrimitiveShape shape, in Matrix4x4 model)
    {
        int k = slotCount;
        if (!KeepBlobs || k >= lastSlotCount) return false;
        ref var s = ref slots[k];
        if (s.Renderer != r || s.Shape != shape || s.Ground != ground || s.Quad == NoRoom || (s.Quad >= 0 && s.Quad != quads)
            || !s.Model.Equals(model)) return false;
        slotCount++;
        if (s.Quad >= 0) quads++;
        return true;
    }

    public bool HasRoom => quads < MaxQuads;

    /// <summary>A caster whose blob was worked out: <paramref name="corners"/> null when it casts none.</summary>
    public void Add(MeshRenderer r, PrimitiveShape shape, in Matrix4x4 model, ReadOnlySpan<Vector3> corners, RlColor colour, bool noRoom = false)
    {
        if (slotCount == slots.Length) Array.Resize(ref slots, slots.Length * 2);
        ref var s = ref slots[slotCount++];
        s = new Slot { Renderer = r, Shape = shape, Model = model, Ground = ground, Quad = noRoom ? NoRoom : corners.IsEmpty ? NoBlob : quads };
        if (corners.IsEmpty) return;
        int q = quads++;
        target.EnsureCapacity(quads * 4, quads * 2);
        quadLo = Math.Min(quadLo, q);
        quadHi = Math.Max(quadHi, quads);
        ref var m = ref target.Mesh;
        var n = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[3] - corners[0]));
        if (!float.IsFinite(n.X)) n = -Vector3.UnitZ;
        var rn = RaylibSpace.Direction(n);
        for (int i = 0; i < 4; i++)
        {
            int v = q * 4 + i;
            var p = RaylibSpace.Point(corners[i]);
            m.Vertices[v * 3] = p.X; m.Vertices[v * 3 + 1] = p.Y; m.Vertices[v * 3 + 2] = p.Z;
            m.Normals[v * 3] = rn.X; m.Normals[v * 3 + 1] = rn.Y; m.Normals[v * 3 + 2] = rn.Z;
            byte* c = m.Colors + v * 4;
            c[0] = colour.R; c[1] = colour.G; c[2] = colour.B; c[3] = colour.A;
        }
        // Corners run bottom-left, bottom-right, top-right, top-left; v runs down the picture.
        float* uv = m.TexCoords + q * 8;
        uv[0] = 0f; uv[1] = 1f; uv[2] = 1f; uv[3] = 1f; uv[4] = 1f; uv[5] = 0f; uv[6] = 0f; uv[7] = 0f;
        if (q >= indexedQuads)
        {
            // Two triangles a quad, wound for raylib; the same for a quad's place whatever lies there.
            ushort* ix = m.Indices + q * 6;
            int a = q * 4;
            ix[0] = (ushort)a; ix[1] = (ushort)(a + 2); ix[2] = (ushort)(a + 1);
            ix[3] = (ushort)a; ix[4] = (ushort)(a + 3); ix[5] = (ushort)(a + 2);
        }
    }

    /// <summary>Sends what changed and sets the counts the draw reads.</summary>
    public void Upload()
    {
        if (!KeepBlobs) indexedQuads = 0;
        int indexFrom = indexedQuads, indexTo = Math.Max(indexedQuads, quads);
        target.SendChanged(quads * 4, quads * 2, quadLo == int.MaxValue ? 0 : quadLo * 4, quadHi * 4,
            indexFrom * 6, indexTo * 6, texCoords: true);
        indexedQuads = indexTo;
    }

    public void Unload()
    {
        target.Unload();
        slotCount = lastSlotCount = quads = indexedQuads = 0;
        Array.Clear(slots);
    }
}
