using System.Numerics;
using Haymaker.Engine;
using Raylib_cs;
using EngineColor = Haymaker.Engine.Color;
using EngineMesh = Haymaker.Engine.Mesh;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// Scenery that stands still is drawn as a few merged meshes instead of one draw per piece: each
/// opaque renderer that has not moved, changed mesh or changed material for a while joins the merged
/// mesh of its patch of ground (cells of <see cref="CellSize"/> units) and shading (emission, unlit,
/// two-sided). Colours go into the vertices, so every colour of a patch shares one draw. The moment
/// a member moves, changes, is switched off or goes away, its mesh is dropped and the pieces are
/// drawn one by one again until they have been still long enough to merge anew. Merged vertices are
/// in raylib's world frame, drawn with the identity model matrix.
/// </summary>
internal sealed unsafe class StaticBatches : IDisposable
{
    /// <summary>Frames a renderer must stand still before it is merged.</summary>
    public const int StillFrames = 30;
    public const float CellSize = 13f;
    const int MaxVertices = ushort.MaxValue;
    // A batch of one piece saves nothing.
    const int MinMembers = 2;

    internal sealed class Entry
    {
        public MeshRenderer Renderer = null!;
        public Matrix4x4 Model;
        public GpuMesh? Gpu;
        public int GpuVersion;
        public EngineColor Colour, Emission;
        public bool Unlit, Transparent;
        public int Queue;
        public int Still;
        public long Seen;
        public Batch? Batch;
        // What the full look at this renderer last saw: while none of it changes, nor the material,
        // the renderer stands where it stood.
        public uint PoseVersion;
        public int ViewVersion;
        public EngineMesh? Mesh;
        public int MeshVersion;
    }

    internal readonly record struct GroupKey(int CellX, int CellZ, int Queue, bool Unlit, bool TwoSided, EngineColor Emission);

    internal sealed class Batch
    {
        public GpuMesh Mesh = null!;
        public GroupKey Key;
        public Vector3 Centre;
        public float Radius;
        public readonly List<Entry> Members = new();
        public int SeenMembers;
        public bool Valid;
    }

    sealed class Group
    {
        public readonly List<Entry> Pending = new(16);
        public readonly List<Batch> Batches = new(4);
    }

    readonly Dictionary<MeshRenderer, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GroupKey, Group> groups = new(256);
    readonly List<Batch> live = new(64);
    // Broken batches, kept for the next merge: knocking scenery about allocates nothing.
    readonly Stack<Batch> spare = new();
    readonly List<MeshRenderer> evictScratch = new(64);
    // A glowing piece that comes to rest keys a group of its own glow; the groups left empty are
    // let go with the unseen renderers and kept for the next key, so they neither pile up nor cost.
    readonly Stack<Group> spareGroups = new();
    readonly List<GroupKey> emptyScratch = new(64);
    long frame;

    // Spare batches made at the start with room for their members and an empty mesh, as many as a
    // busy arena's view merges: the patches that come still during the zoom, the aiming and after a
    // knock-down take one of these instead of making their own.
    const int ReadyBatches = 48, ReadyMembers = 64, ReadyGroups = 32;

    public StaticBatches()
    {
        for (int i = 0; i < ReadyGroups; i++) spareGroups.Push(new Group());
        for (int i = 0; i < ReadyBatches; i++)
        {
            var b = new Batch { Mesh = new GpuMesh() };
            b.Members.Capacity = ReadyMembers;
            spare.Push(b);
        }
    }

    /// <summary>Merged meshes drawn as one each.</summary>
    public IReadOnlyList<Batch> Live => live;

    /// <summary>Merged meshes made so far (a figure for tests and benches).</summary>
    public int Builds { get; private set; }

    public bool Enabled { get; set; } = true;

    /// <summary>Off, <see cref="Keep"/> finds nothing and every renderer is tracked in full (for tests).</summary>
    public bool PassOverStill { get; set; } = true;

    public void BeginFrame(long frameNumber)
    {
        frame = frameNumber;
        for (int i = 0; i < live.Count; i++) live[i].SeenMembers = 0;
        foreach (var g in groups.Values) g.Pending.Clear();
    }

    /// <summary>
    /// The entry of a merged renderer whose node has not moved since it was last tracked, whose mesh
    /// and material are as they were; null for anything else, which is tracked in full. Nothing is
    /// counted yet: the caller checks the detail (a round shape's follows the view) and then calls
    /// <see cref="Kept"/>, as <see cref="Track"/> would have counted it.
    /// </summary>
    public Entry? Unmoved(MeshRenderer r, uint poseVersion)
    {
        if (!PassOverStill || !entries.TryGetValue(r, out var e) || e.Batch == null) return null;
        var mesh = r.Mesh!;
        var m = r.Material!;
        var gpu = e.Gpu!;
        if (e.PoseVersion != poseVersion || e.Mesh != mesh || e.MeshVersion != mesh.Version || e.GpuVersion != gpu.Version
            || !e.Colour.Equals(m.Color) || !e.Emission.Equals(m.Emission) || e.Unlit != m.Unlit
            || e.Queue != m.RenderQueue || e.Transparent != m.IsTransparent) return null;
        return e;
    }

    /// <summary>Counts an entry <see cref="Unmoved"/> found, whose detail holds for this view, as still and seen.</summary>
    public void Kept(Entry e, int viewVersion)
    {
        e.Still++;
        e.Seen = frame;
        e.ViewVersion = viewVersion;
        e.Batch!.SeenMembers++;
    }

    /// <summary>Notes where a renderer is this frame; a change breaks the merged mesh it is in.</summary>
    public Entry Track(MeshRenderer r, in Matrix4x4 model, GpuMesh gpu, uint poseVersion, int viewVersion)
    {
        if (!entries.TryGetValue(r, out var e))
        {
            e = new Entry { Renderer = r, Model = model, Gpu = gpu, GpuVersion = gpu.Version };
            Remember(e, r.Material!);
            entries[r] = e;
        }
        else
        {
            var m = r.Material!;
            bool same = e.Gpu == gpu && e.GpuVersion == gpu.Version && e.Model.Equals(model)
                && e.Colour.Equals(m.Color) && e.Emission.Equals(m.Emission) && e.Unlit == m.Unlit
                && e.Queue == m.RenderQueue && e.Transparent == m.IsTransparent;
            if (same) e.Still++;
            else
            {
                e.Still = 0;
                e.Model = model;
                e.Gpu = gpu;
                e.GpuVersion = gpu.Version;
                Remember(e, m);
                if (e.Batch != null) Break(e.Batch);
            }
        }
        e.Seen = frame;
        e.PoseVersion = poseVersion;
        e.ViewVersion = viewVersion;
        e.Mesh = r.Mesh;
        e.MeshVersion = r.Mesh!.Version;
        if (e.Batch != null) e.Batch.SeenMembers++;
        return e;
    }

    static void Remember(Entry e, Haymaker.Engine.Material m)
    {
        e.Colour = m.Color;
        e.Emission = m.Emission;
        e.Unlit = m.Unlit;
        e.Queue = m.RenderQueue;
        e.Transparent = m.IsTransparent;
    }

    /// <summary>After every renderer is tracked: a batch missing a member (off, hidden, gone) is broken.</summary>
    public void Validate()
    {
        for (int i = live.Count - 1; i >= 0; i--)
            if (live[i].SeenMembers != live[i].Members.Count) Break(live[i]);
    }

    /// <summary>A renderer drawn on its own this frame that could join a merged mesh.</summary>
    public void Offer(Entry e)
    {
        if (!Enabled || e.Batch != null || e.Still < StillFrames || e.Transparent) return;
        var gpu = e.Gpu!;
        if (gpu.IsEmpty || gpu.Mesh.Indices == null || gpu.Mesh.VertexCount > MaxVertices / 4) return;
        var key = KeyOf(e);
        if (!groups.TryGetValue(key, out var g)) groups[key] = g = spareGroups.TryPop(out var reused) ? reused : new Group();
        g.Pending.Add(e);
    }

    GroupKey KeyOf(Entry e) => new(
        (int)MathF.Floor(e.Model.M41 / CellSize), (int)MathF.Floor(e.Model.M43 / CellSize), e.Queue, e.Unlit,
        e.Gpu!.DoubleSided, e.Unlit ? EngineColor.Black : e.Emission);

    /// <summary>Merges at most one patch's waiting pieces (so a level's first still frame does not pay for them all).</summary>
    public void BuildPending()
    {
        foreach (var (key, g) in groups)
        {
            if (g.Pending.Count < MinMembers) continue;
            Build(key, g);
            return;
        }
    }

    void Build(GroupKey key, Group g)
    {
        int start = 0;
        var pending = g.Pending;
        while (start < pending.Count)
        {
            int end = start, vertices = 0, indices = 0;
            while (end < pending.Count && vertices + pending[end].Gpu!.Mesh.VertexCount <= MaxVertices)
            {
                vertices += pending[end].Gpu!.Mesh.VertexCount;
                indices += pending[end].Gpu!.Mesh.TriangleCount * 3;
                end++;
            }
            if (end - start >= MinMembers) Merge(key, g, start, end, vertices, indices);
            start = end;
        }
        pending.Clear();
    }

    void Merge(GroupKey key, Group g, int start, int end, int vertexCount, int indexCount)
    {
        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = indexCount / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort))),
        };
        if (!spare.TryPop(out var batch)) batch = new Batch();
        batch.Key = key;
        batch.Valid = true;
        int v = 0, ix = 0;
        for (int k = start; k < end; k++)
        {
            var e = g.Pending[k];
            ref var src = ref e.Gpu!.Mesh;
            var t = RaylibSpace.Model(e.Model);
            Matrix4x4.Invert(t, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            bool flip = t.GetDeterminant() < 0f;
            var c = e.Colour;
            byte cr = GpuMesh.ToByte(c.R), cg = GpuMesh.ToByte(c.G), cb = GpuMesh.ToByte(c.B);
            for (int i = 0; i < src.VertexCount; i++)
            {
                var p = Vector3.Transform(new Vector3(src.Vertices[i * 3], src.Vertices[i * 3 + 1], src.Vertices[i * 3 + 2]), t);
                var n = Vector3.TransformNormal(new Vector3(src.Normals[i * 3], src.Normals[i * 3 + 1], src.Normals[i * 3 + 2]), normalMatrix);
                float len = n.Length();
                if (len > 1e-12f) n /= len;
                int o = (v + i) * 3;
                mesh.Vertices[o] = p.X; mesh.Vertices[o + 1] = p.Y; mesh.Vertices[o + 2] = p.Z;
                mesh.Normals[o] = n.X; mesh.Normals[o + 1] = n.Y; mesh.Normals[o + 2] = n.Z;
                int oc = (v + i) * 4;
                if (src.Colors != null)
                {
                    mesh.Colors[oc] = Mul(cr, src.Colors[i * 4]);
                    mesh.Colors[oc + 1] = Mul(cg, src.Colors[i * 4 + 1]);
                    mesh.Colors[oc + 2] = Mul(cb, src.Colors[i * 4 + 2]);
                }
                else
                {
                    mesh.Colors[oc] = cr; mesh.Colors[oc + 1] = cg; mesh.Colors[oc + 2] = cb;
                }
                mesh.Colors[oc + 3] = 255;
            }
            int triangles = src.TriangleCount;
            for (int i = 0; i < triangles; i++)
            {
                ushort a = src.Indices[i * 3], b = src.Indices[i * 3 + 1], d = src.Indices[i * 3 + 2];
                // A mirrored piece is wound the other way round: turn it back, so the merged mesh is culled as one.
                mesh.Indices[ix++] = (ushort)(v + a);
                mesh.Indices[ix++] = (ushort)(v + (flip ? d : b));
                mesh.Indices[ix++] = (ushort)(v + (flip ? b : d));
            }
            v += src.VertexCount;
            e.Batch = batch;
            batch.Members.Add(e);
        }
        if (batch.Mesh == null) batch.Mesh = GpuMesh.Adopt(mesh);
        else batch.Mesh.Replace(mesh);
        batch.Mesh.DoubleSided = key.TwoSided;
        batch.Centre = batch.Mesh.BoundsCentre;
        batch.Radius = batch.Mesh.BoundsRadius;
        // Counted as seen this frame, so the check of the next frame starts level.
        batch.SeenMembers = batch.Members.Count;
        g.Batches.Add(batch);
        live.Add(batch);
        Builds++;
    }

    static byte Mul(byte a, byte b) => (byte)((a * b + 127) / 255);

    void Break(Batch b)
    {
        if (!b.Valid) return;
        b.Valid = false;
        foreach (var e in b.Members) e.Batch = null;
        b.Members.Clear();
        b.Mesh.Unload();
        live.Remove(b);
        if (groups.TryGetValue(b.Key, out var g)) g.Batches.Remove(b);
        spare.Push(b);
    }

    /// <summary>Forgets renderers not seen for a while (destroyed with their level).</summary>
    public void EvictUnseen(long olderThan)
    {
        evictScratch.Clear();
        foreach (var (r, e) in entries)
            if (e.Seen < olderThan) evictScratch.Add(r);
        foreach (var r in evictScratch)
        {
            var e = entries[r];
            if (e.Batch != null) Break(e.Batch);
            entries.Remove(r);
        }
        evictScratch.Clear();
        emptyScratch.Clear();
        foreach (var (key, g) in groups)
            if (g.Pending.Count == 0 && g.Batches.Count == 0) emptyScratch.Add(key);
        foreach (var key in emptyScratch)
        {
            spareGroups.Push(groups[key]);
            groups.Remove(key);
        }
        emptyScratch.Clear();
    }

    public void Dispose()
    {
        for (int i = live.Count - 1; i >= 0; i--) Break(live[i]);
        entries.Clear();
        groups.Clear();
    }
}
