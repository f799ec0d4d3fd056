using System.Numerics;
using Raylib_cs;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// The UI batch kept on the GPU: each run of one texture and clip is a mesh of its quads, uploaded
/// when the batch is rebuilt and otherwise only drawn, one draw per run, instead of sending every
/// vertex through rlgl each frame. Vertices are in window pixels, drawn under the screen's own
/// projection. GL thread only; allocates nothing once its meshes have grown to the screen.
/// </summary>
internal sealed unsafe class RetainedUiBatch : IDisposable
{
    // 4 vertices a quad under 16-bit indices.
    const int QuadsPerMesh = 16000;

    sealed class Part
    {
        public Raylib_cs.Mesh Mesh;
        public int Capacity; // quads
        public bool Loaded;
        public uint Texture;
        public UiClip Clip;
        public int Quads;
    }

    readonly List<Part> parts = new();
    int used;
    Raylib_cs.Material material;
    bool hasMaterial;

    public int PartCount => used;

    /// <summary>Puts a freshly built batch on the GPU.</summary>
    public void Upload(ReadOnlySpan<UiRun> runs, ReadOnlySpan<UiVertex> vertices)
    {
        used = 0;
        for (int r = 0; r < runs.Length; r++)
        {
            ref readonly var run = ref runs[r];
            for (int first = run.FirstQuad, end = run.FirstQuad + run.QuadCount; first < end; first += QuadsPerMesh)
            {
                int n = Math.Min(QuadsPerMesh, end - first);
                if (used == parts.Count) parts.Add(new Part());
                var p = parts[used++];
                Fill(p, vertices.Slice(first * 4, n * 4), n);
                p.Texture = run.Texture;
                p.Clip = run.Clip;
            }
        }
    }

    static void Fill(Part p, ReadOnlySpan<UiVertex> verts, int quads)
    {
        if (quads > p.Capacity) Grow(p, quads);
        ref var m = ref p.Mesh;
        for (int i = 0; i < quads * 4; i++)
        {
            ref readonly var v = ref verts[i];
            m.Vertices[i * 3] = v.X; m.Vertices[i * 3 + 1] = v.Y; m.Vertices[i * 3 + 2] = 0f;
            m.TexCoords[i * 2] = v.U; m.TexCoords[i * 2 + 1] = v.V;
            *(uint*)(m.Colors + i * 4) = v.Rgba;
        }
        Raylib.UpdateMeshBuffer(m, 0, m.Vertices, quads * 4 * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, quads * 4 * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, 3, m.Colors, quads * 4 * 4, 0);
        p.Quads = quads;
    }

    static void Grow(Part p, int quads)
    {
        int cap = Math.Min(QuadsPerMesh, Math.Max(quads, Math.Max(64, p.Capacity * 2)));
        if (p.Loaded) Raylib.UnloadMesh(p.Mesh);
        var m = new Raylib_cs.Mesh
        {
            VertexCount = cap * 4,
            TriangleCount = cap * 2,
            Vertices = (float*)Raylib.MemAlloc((uint)(cap * 4 * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(cap * 4 * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(cap * 4 * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(cap * 6 * sizeof(ushort))),
        };
        // Lower-left, upper-left, upper-right, lower-right: two triangles round the same corner.
        for (int q = 0; q < cap; q++)
        {
            int v = q * 4, o = q * 6;
            m.Indices[o] = (ushort)v; m.Indices[o + 1] = (ushort)(v + 1); m.Indices[o + 2] = (ushort)(v + 2);
            m.Indices[o + 3] = (ushort)v; m.Indices[o + 4] = (ushort)(v + 2); m.Indices[o + 5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref m, true);
        p.Mesh = m;
        p.Capacity = cap;
        p.Loaded = true;
    }

    /// <summary>Draws what was uploaded last (model views' textures as <paramref name="models"/> shows them now); returns the draws made.</summary>
    public int Draw(ModelViewRenderer? models = null)
    {
        if (used == 0) return 0;
        if (!hasMaterial)
        {
            material = Raylib.LoadMaterialDefault();
            hasMaterial = true;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var current = UiClip.None;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(255, 255, 255, 255);
        for (int i = 0; i < used; i++)
        {
            var p = parts[i];
            if (!p.Clip.Equals(current))
            {
                if (current.On) Raylib.EndScissorMode();
                if (p.Clip.On) Raylib.BeginScissorMode(p.Clip.X, p.Clip.Y, p.Clip.Width, p.Clip.Height);
                current = p.Clip;
            }
            uint tex = models?.Shown(p.Texture) ?? p.Texture;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = tex, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // Only this frame's quads of the buffer are drawn.
            p.Mesh.TriangleCount = p.Quads * 2;
            Raylib.DrawMesh(p.Mesh, material, Matrix4x4.Identity);
        }
        if (current.On) Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        return used;
    }

    public void Dispose()
    {
        foreach (var p in parts)
            if (p.Loaded) Raylib.UnloadMesh(p.Mesh);
        parts.Clear();
        used = 0;
        if (hasMaterial)
        {
            // The material only borrows textures: hand it back raylib's own before it goes.
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.UnloadMaterial(material);
            hasMaterial = false;
        }
    }
}
