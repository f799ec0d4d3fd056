using System.Numerics;
using System.Runtime.InteropServices;
using Haymaker.Engine;
using Raylib_cs;
using EngineColor = Haymaker.Engine.Color;
using EngineMesh = Haymaker.Engine.Mesh;
using RlColor = Raylib_cs.Color;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// Draws the active scene through its main camera: mesh renderers, particle systems, lines and
/// camera-facing sprites. Opaque draws go by render queue and front to back, then soft blob shadows,
/// then blended draws by render queue and back to front (effects are batched: see
/// <see cref="EffectBatcher"/>). Works on the GL thread between BeginDrawing and EndDrawing;
/// allocates nothing per frame once warmed up.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    static readonly Comparison<DrawItem> ItemOrder = DrawItem.Compare;

    // Where no Light is in the scene: the sun high behind the camera's left shoulder.
    static readonly Vector3 FallbackLightDirection = Vector3.Transform(Vector3.UnitZ, MathX.Euler(50f, 30f, 0f));
    static readonly EngineColor FallbackAmbient = new(0.45f, 0.45f, 0.5f, 1f);
    static readonly EngineColor NoCameraColor = new(0.12f, 0.12f, 0.14f, 1f);

    readonly LitShader lit;
    // Round primitives at five levels of detail, by how big they are on screen (llvmpipe and phones
    // pay for every vertex); boxes, planes and quads are the same at all of them. A level is used
    // while its facets stray under a pixel from the true outline: radius · (1 − cos(π / segments)) < 0.9 px.
    static readonly int[] DetailSegments = { PrimitiveGeometry.DefaultSegments, 24, 16, 12, 8 };
    static readonly float[] DetailMinPixels = { 105f, 47f, 26f, 11.8f, 0f };
    readonly GpuMesh?[][] primitives = new GpuMesh?[DetailSegments.Length][];
    float pixelsPerUnit;   // on-screen pixels of one world unit at distance 1 (perspective) or anywhere (orthographic)
    bool orthographic;
    readonly Dictionary<EngineMesh, GpuMesh> custom = new();
    readonly List<EngineMesh> evictScratch = new();
    readonly List<MeshRenderer> renderers = new();
    readonly List<Light> lights = new();
    readonly List<Ground> grounds = new();
    DrawItem[] items = new DrawItem[256];
    int itemCount;

    // Every renderer of this frame with its entry (which holds this frame's place), before it is culled or merged.
    struct Tracked
    {
        public MeshRenderer Renderer;
        public StaticBatches.Entry Entry;
        public GpuMesh Gpu;
        public int Order;
    }
    Tracked[] tracked = new Tracked[256];
    int trackedCount;
    readonly StaticBatches batches = new();
    readonly DynamicBatches pieces = new();
    // Shadow casters inside merged meshes (they are no draw items of their own).
    readonly List<int> batchedCasters = new();
    Frustum frustum;
    Vector3 lastCamPos = new(float.NaN);
    float lastPixelsPerUnit;
    bool lastOrthographic;
    int viewVersion;

    readonly EffectBatcher effects = new();
    // One for each batch the effect batcher has ready, so a knock-down's new effects find theirs.
    readonly List<DynamicMesh> effectMeshes = MakeEffectMeshes(32);

    static List<DynamicMesh> MakeEffectMeshes(int n)
    {
        var list = new List<DynamicMesh>(n);
        for (int i = 0; i < n; i++) list.Add(new DynamicMesh());
        return list;
    }
    readonly EffectTextures effectTextures;
    Raylib_cs.Material flatMaterial;

    Raylib_cs.Material shadowMaterial;
    readonly ShadowBatch shadows = new();
    // Bumped when the ground planes differ from the last frame's: every blob is worked out again.
    readonly List<Ground> lastGrounds = new();
    int groundVersion;
    bool disposed, warnedNoCamera;
    long frame;

    /// <summary>Renderers and merged meshes left out of the last frame as outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>Merge still scenery into a few meshes and put small moving pieces together each frame (on by default).</summary>
    public bool MergeStill
    {
        get => batches.Enabled;
        set => batches.Enabled = value;
    }

    /// <summary>Leave out what lies outside the view or past the fog's end (on by default).</summary>
    public bool Cull { get; set; } = true;

    /// <summary>Mesh vertices sent by the last frame (effects and shadows aside), and how many of them in merged meshes.</summary>
    public int Vertices { get; private set; }
    public int MergedVertices { get; private set; }

    /// <summary>CPU time of the last frame's gathering, culling, merging and sorting, before any draw.</summary>
    public double CollectMilliseconds { get; private set; }

    /// <summary>Merged meshes of still scenery drawn as one each in the last frame.</summary>
    public int MergedDraws { get; private set; }

    /// <summary>
    /// Keep small moving pieces and blobs that stand as they did last frame, sending only what changed,
    /// and pass over merged scenery that has not moved (on by default; off, all of it is worked out,
    /// written and sent every frame: the same picture, slower).
    /// </summary>
    internal bool KeepUnchanged
    {
        get => pieces.Keep;
        set { pieces.Keep = value; shadows.KeepBlobs = value; batches.PassOverStill = value; }
    }

    /// <summary>Whether the effect pictures have their mipmaps yet (they are made when first needed, or after the first frame).</summary>
    internal bool EffectPicturesMipmapped => effectTextures.Mipmapped;

    /// <summary>Draw calls issued by the last frame (meshes, effects and shadows).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Layers the main pass may draw at all (the UI draws its model views' layer itself).</summary>
    public int LayerMask { get; set; } = Layers.Everything;

    /// <summary>Effect batches drawn by the last frame (particles, lines, sprites).</summary>
    public int EffectDraws { get; private set; }

    /// <summary>
    /// Pictures for sprites and effect textures by name (the UI toolkit's); null, or a name it does
    /// not know, draws sprites as plain rounded quads and particles as soft dots.
    /// </summary>
    public ISpriteSource? SpriteSource
    {
        get => effects.Sprites;
        set => effects.Sprites = value;
    }

    /// <summary>Shadows under renderers with CastShadow, on the highest ground plane below them.</summary>
    public bool BlobShadows { get; set; } = true;

    const long EvictAfterFrames = 600;

    /// <summary>Fog starts at this fraction of the camera's far clip and is full at the far clip.</summary>
    const float FogStart = 0.3f;

    struct Ground
    {
        public Matrix4x4 WorldToLocal;
        public float Height;
    }

    public SceneRenderer()
    {
        lit = new LitShader();
        if (!lit.IsValid) Log.Error("renderer: the lighting shader did not compile; shapes will look flat");
        for (int d = 0; d < DetailSegments.Length; d++)
        {
            primitives[d] = new GpuMesh?[(int)PrimitiveShape.Custom + 1];
            for (int s = 1; s < primitives[d].Length; s++)
            {
                var shape = (PrimitiveShape)s;
                if (d > 0 && !IsRound(shape)) { primitives[d][s] = primitives[0][s]; continue; }
                var g = PrimitiveGeometry.Build(shape, DetailSegments[d]);
                if (g != null) primitives[d][s] = GpuMesh.FromGeometry(g);
            }
        }
        shadowMaterial = Raylib.LoadMaterialDefault();
        shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = MakeBlobTexture(64);
        effectTextures = new EffectTextures();
        effects.BuiltIn = effectTextures;
        flatMaterial = Raylib.LoadMaterialDefault();
    }

    /// <summary>
    /// Shakes the view for about <paramref name="seconds"/> (where a phone would vibrate). The wobble
    /// follows the frame count, not a clock, so scripted runs draw the same frames every time.
    /// </summary>
    public void Shake(float seconds)
    {
        int frames = (int)MathF.Ceiling(Math.Clamp(seconds, 0f, 2f) * 60f);
        if (frames > shakeLeft) { shakeLeft = frames; shakeFrames = frames; }
    }

    int shakeLeft, shakeFrames;

    Vector3 ShakeOffset(Quaternion rotation)
    {
        if (shakeLeft <= 0) return Vector3.Zero;
        shakeLeft--;
        float fade = shakeLeft / (float)Math.Max(1, shakeFrames);
        float a = ShakeAmplitude * fade;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return right * (a * MathF.Sin(frame * 2.9f)) + up * (a * MathF.Cos(frame * 3.7f));
    }

    /// <summary>How far the view moves at the start of a shake, in world units.</summary>
    public float ShakeAmplitude { get; set; } = 0.05f;

    /// <summary>When set (and recording), every draw of a frame is kept for the window benchmark's replay.</summary>
    public DrawRecorder? Recorder { get; set; }

    DrawRecorder? Rec => Recorder is { Recording: true } r ? r : null;

    /// <summary>The light and fog of a frame, as the lit shader takes them.</summary>
    internal struct LightValues
    {
        public Vector3 Direction, Colour, Sky, Ground, ViewPosition, FogColour;
        public Vector2 FogRange;
    }

    LightValues frameLight;

    /// <summary>Draws one frame of <paramref name="scene"/> into a target of the given size.</summary>
    public void Draw(Scene scene, int width, int height)
    {
        frame++;
        DrawCalls = 0;
        EffectDraws = 0;
        Vertices = MergedVertices = 0;
        var cam = Camera.Main;
        if (cam == null)
        {
            Raylib.ClearBackground(ToRl(NoCameraColor));
            if (!warnedNoCamera) Log.Warning("renderer: the scene has no enabled camera");
            warnedNoCamera = true;
            return;
        }
        warnedNoCamera = false;
        Raylib.ClearBackground(ToRl(cam.ClearColor));

        float aspect = width / (float)Math.Max(1, height);
        var camPos = cam.Node.Position + ShakeOffset(cam.Node.Rotation);
        var view = RaylibSpace.View(camPos, cam.Node.Rotation);
        float near = Math.Max(1e-4f, cam.NearClip), far = Math.Max(near + 1e-3f, cam.FarClip);
        var proj = cam.Orthographic
            ? RaylibSpace.Orthographic(Math.Max(1e-4f, cam.OrthographicSize), aspect, near, far)
            : RaylibSpace.Perspective(Math.Clamp(cam.FieldOfView, 1f, 179f), aspect, near, far);

        orthographic = cam.Orthographic;
        pixelsPerUnit = orthographic
            ? height / (2f * Math.Max(1e-4f, cam.OrthographicSize))
            : height / (2f * MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f));
        long collectStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var toClip = Matrix4x4.CreateScale(1f, 1f, -1f) * view * proj;
        frustum = new Frustum(toClip);
        Collect(scene, cam, camPos);
        CollectEffects(scene, cam, camPos);
        SetLight(scene, camPos, cam, far);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RaylibSpace.ToRaylib(proj));
        Rlgl.SetMatrixModelView(RaylibSpace.ToRaylib(view));
        Rec?.Scene(ToRl(cam.ClearColor), RaylibSpace.ToRaylib(proj), RaylibSpace.ToRaylib(view), frameLight);

        var span = new Span<DrawItem>(items, 0, itemCount);
        span.Sort(ItemOrder);

        CollectMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(collectStart).TotalMilliseconds;
        int i = 0;
        for (; i < itemCount && !items[i].Transparent; i++) DrawItemNow(ref items[i]);

        Rlgl.DisableDepthMask();
        if (BlobShadows) DrawShadows();
        for (; i < itemCount; i++) DrawItemNow(ref items[i]);
        Rlgl.EnableDepthMask();

        Raylib.EndMode3D();

        // Clear references so destroyed renderers are not kept alive by the buffer.
        for (int k = 0; k < itemCount; k++) items[k] = default;
        for (int k = 0; k < trackedCount; k++) tracked[k] = default;
        if (frame % 120 == 0)
        {
            EvictUnused();
            batches.EvictUnseen(frame - 120);
        }
    }

    void Collect(Scene scene, Camera cam, Vector3 camPos)
    {
        itemCount = 0;
        trackedCount = 0;
        Culled = 0;
        MergedDraws = 0;
        grounds.Clear();
        batchedCasters.Clear();
        renderers.Clear();
        scene.FindAllActive(renderers);
        batches.BeginFrame(frame);
        pieces.Clear();
        int mask = cam.CullingMask & LayerMask;
        // The detail of round shapes follows the view: while it holds still, so do they.
        if (camPos != lastCamPos || pixelsPerUnit != lastPixelsPerUnit || orthographic != lastOrthographic)
        {
            viewVersion++;
            lastCamPos = camPos;
            lastPixelsPerUnit = pixelsPerUnit;
            lastOrthographic = orthographic;
        }
        for (int k = 0; k < renderers.Count; k++)
        {
            var r = renderers[k];
            if (!r.Enabled || r.IsDestroyed || r.Mesh == null || r.Material == null) continue;
            var node = r.Node;
            if (!Layers.InMask(node.Layer, mask)) continue;
            if (trackedCount == tracked.Length) Array.Resize(ref tracked, tracked.Length * 2);
            var shape = r.Mesh.Shape;
            // Merged scenery that has not moved is passed over without working out its pose again
            // (planes go the long way: they are the ground the blobs lie on). While the view moves
            // (the zoom from the menu to play) a round shape's detail is worked out from the pose it
            // was merged with, and only one whose detail changes is tracked in full.
            if (shape != PrimitiveShape.Plane && batches.Unmoved(r, node.PoseStamp) is { } kept
                && (kept.ViewVersion == viewVersion || !IsRound(shape) || GpuFor(r.Mesh, kept.Model, camPos) == kept.Gpu))
            {
                batches.Kept(kept, viewVersion);
                kept.Gpu!.LastUsedFrame = frame;
                tracked[trackedCount++] = new Tracked { Renderer = r, Entry = kept, Gpu = kept.Gpu, Order = k };
                continue;
            }
            var model = node.LocalToWorld;
            var gpu = GpuFor(r.Mesh, model, camPos);
            if (gpu == null || gpu.IsEmpty) continue;
            tracked[trackedCount++] = new Tracked { Renderer = r, Entry = batches.Track(r, model, gpu, node.PoseStamp, viewVersion), Gpu = gpu, Order = k };
            if (r.Mesh.Shape == PrimitiveShape.Plane && node.Up.Y > 0.99f && Matrix4x4.Invert(model, out var inv))
                grounds.Add(new Ground { WorldToLocal = inv, Height = model.Translation.Y });
        }
        batches.Validate();
        if (!SameGrounds())
        {
            groundVersion++;
            lastGrounds.Clear();
            lastGrounds.AddRange(grounds);
        }

        for (int t = 0; t < trackedCount; t++)
        {
            ref var tr = ref tracked[t];
            var r = tr.Renderer;
            if (tr.Entry.Batch != null)
            {
                if (r.CastShadow) batchedCasters.Add(t);
                continue;
            }
            batches.Offer(tr.Entry);
            // A caster's blob reaches a little past it: keep it a while longer at the edges.
            Frustum.WorldSphere(tr.Gpu.BoundsCentre, tr.Gpu.BoundsRadius * (r.CastShadow ? 1.5f : 1f), tr.Entry.Model, out var centre, out float radius);
            if (Cull && !frustum.Intersects(centre, radius)) { Culled++; continue; }
            var m = r.Material!;
            if (MergeStill && DynamicBatches.Fits(tr.Gpu, m))
            {
                pieces.Add(tr.Gpu, m, tr.Entry.Model);
                if (r.CastShadow) batchedCasters.Add(t);
                continue;
            }
            if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
            items[itemCount++] = new DrawItem
            {
                Renderer = r,
                Gpu = tr.Gpu,
                Model = tr.Entry.Model,
                DistanceSq = Vector3.DistanceSquared(tr.Entry.Model.Translation, camPos),
                Queue = m.RenderQueue,
                Transparent = m.IsTransparent,
                Order = tr.Order,
            };
        }
        // Pieces merged now were drawn on their own above; their mesh is drawn from the next frame on.
        int before = batches.Live.Count;
        batches.BuildPending();
        for (int b = 0; b < before; b++)
        {
            var batch = batches.Live[b];
            if (Cull && !frustum.Intersects(batch.Centre, batch.Radius)) { Culled++; continue; }
            if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
            items[itemCount++] = new DrawItem
            {
                Batch = batch,
                Gpu = batch.Mesh,
                Model = Matrix4x4.Identity,
                DistanceSq = Vector3.DistanceSquared(batch.Centre, camPos),
                Queue = batch.Key.Queue,
                Order = -1 - b,
            };
            MergedDraws++;
        }
        pieces.Upload();
        for (int g = 0; g < pieces.Count; g++)
        {
            var group = pieces[g];
            if (group.Mesh.IsEmpty) continue;
            if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
            items[itemCount++] = new DrawItem
            {
                Pieces = group,
                Model = Matrix4x4.Identity,
                DistanceSq = Vector3.DistanceSquared(group.Centre, camPos),
                Queue = group.Key.Queue,
                Order = -1000 - g,
            };
            MergedDraws++;
        }
        renderers.Clear();
    }

    // Whether this frame draws one of the effect pictures that want their mipmaps (a line or a
    // sprite of the UI's own pictures does not).
    bool AnyMipmappedEffect()
    {
        for (int b = 0; b < effects.BatchCount; b++)
        {
            var batch = effects[b];
            if (batch.Geometry.TriangleCount == 0 || batch.Shading == EffectShading.Lit) continue;
            if (batch.Picture == EffectPicture.SoftDot || effectTextures.NeedsMipmaps(batch.TextureId)) return true;
        }
        return false;
    }

    void CollectEffects(Scene scene, Camera cam, Vector3 camPos)
    {
        effects.Build(scene, cam);
        // The effect pictures' mipmaps are made once the first frame is out, or sooner if one of them shows before.
        if (!effectTextures.Mipmapped && (frame >= 2 || AnyMipmappedEffect())) effectTextures.FinishMipmaps();
        int order = itemCount;
        for (int b = 0; b < effects.BatchCount; b++)
        {
            var batch = effects[b];
            if (batch.Geometry.TriangleCount == 0) continue;
            while (effectMeshes.Count <= b) effectMeshes.Add(new DynamicMesh());
            var gpu = effectMeshes[b];
            gpu.Fill(batch.Geometry);
            if (gpu.IsEmpty) continue;
            if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
            items[itemCount++] = new DrawItem
            {
                Effect = batch,
                EffectMesh = gpu,
                Model = Matrix4x4.Identity,
                DistanceSq = Vector3.DistanceSquared(batch.Centre, camPos),
                Queue = batch.Queue,
                Transparent = batch.Transparent,
                Order = order + b,
            };
        }
    }

    static bool IsRound(PrimitiveShape s) =>
        s is PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder or PrimitiveShape.Cone;

    GpuMesh? GpuFor(EngineMesh mesh, in Matrix4x4 model, Vector3 camPos)
    {
        if (mesh.Shape != PrimitiveShape.Custom)
        {
            int s = (int)mesh.Shape;
            if (!IsRound(mesh.Shape)) return primitives[0][s];
            // Radius on screen, from the longest half axis of the unit shape.
            float hx = new Vector3(model.M11, model.M12, model.M13).Length() * 0.5f;
            float hy = new Vector3(model.M21, model.M22, model.M23).Length() * (mesh.Shape == PrimitiveShape.Cone || mesh.Shape == PrimitiveShape.Sphere ? 0.5f : 1f);
            float hz = new Vector3(model.M31, model.M32, model.M33).Length() * 0.5f;
            float radius = MathF.Max(hx, MathF.Max(hy, hz));
            float pixels = orthographic ? radius * pixelsPerUnit
                : radius * pixelsPerUnit / MathF.Max(1e-3f, Vector3.Distance(model.Translation, camPos));
            int d = 0;
            while (d < DetailMinPixels.Length - 1 && pixels <= DetailMinPixels[d]) d++;
            return primitives[d][s];
        }
        if (!custom.TryGetValue(mesh, out var gpu))
        {
            gpu = GpuMesh.FromCustom(mesh);
            custom[mesh] = gpu;
        }
        else if (gpu.Version != mesh.Version)
        {
            gpu.Refresh(mesh);
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    void SetLight(Scene scene, Vector3 camPos, Camera cam, float far)
    {
        lights.Clear();
        scene.FindAllActive(lights);
        Light? light = null;
        for (int k = 0; k < lights.Count; k++)
            if (lights[k].Enabled) { light = lights[k]; break; }
        lights.Clear();

        Vector3 dir, colour, ambient;
        if (light != null)
        {
            dir = light.Node.Forward;
            var c = light.Color;
            colour = new Vector3(c.R, c.G, c.B) * light.Intensity;
            ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        }
        else
        {
            dir = FallbackLightDirection;
            colour = Vector3.One;
            ambient = new Vector3(FallbackAmbient.R, FallbackAmbient.G, FallbackAmbient.B);
        }
        // Light bouncing off the ground is dimmer and a little warm.
        var ground = ambient * new Vector3(0.62f, 0.58f, 0.52f);
        var clear = cam.ClearColor;
        frameLight = new LightValues
        {
            Direction = Vector3.Normalize(RaylibSpace.Direction(dir)), Colour = colour, Sky = ambient, Ground = ground,
            ViewPosition = RaylibSpace.Point(camPos), FogColour = new Vector3(clear.R, clear.G, clear.B), FogRange = new Vector2(far * FogStart, far),
        };
        ApplyLight(in frameLight);
    }

    void ApplyLight(in LightValues l) =>
        lit.SetFrame(l.Direction, l.Colour, l.Sky, l.Ground, l.ViewPosition, l.FogColour, l.FogRange);

    /// <summary>Sends a recorded frame's draws again as they were, and nothing else.</summary>
    internal void Replay(in DrawRecorder.Frame f, ReadOnlySpan<DrawRecorder.Draw> list)
    {
        Raylib.ClearBackground(f.Clear);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(f.Projection);
        Rlgl.SetMatrixModelView(f.View);
        ApplyLight(in f.Light);
        bool depthOff = false;
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var d = ref list[i];
            Raylib_cs.Mesh mesh;
            if (d.Gpu != null) { if (d.Gpu.IsEmpty) continue; mesh = d.Gpu.Mesh; }
            else if (d.Dynamic != null) { if (d.Dynamic.IsEmpty) continue; mesh = d.Dynamic.Mesh; }
            else continue;
            if (d.NoDepthWrite != depthOff)
            {
                if (d.NoDepthWrite) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
                depthOff = d.NoDepthWrite;
            }
            if (d.TwoSided) Rlgl.DisableBackfaceCulling();
            switch (d.Kind)
            {
                case DrawRecorder.DrawKind.Lit:
                    lit.SetSurface(d.Colour, d.Emission, d.Unlit);
                    lit.SetMirrored(d.Mirrored);
                    Raylib.DrawMesh(mesh, lit.Material, d.Transform);
                    break;
                case DrawRecorder.DrawKind.Flat:
                    flatMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
                    flatMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = d.Colour;
                    Raylib.DrawMesh(mesh, flatMaterial, d.Transform);
                    break;
                default:
                    shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = d.Colour;
                    Raylib.DrawMesh(mesh, shadowMaterial, d.Transform);
                    break;
            }
            if (d.TwoSided) Rlgl.EnableBackfaceCulling();
        }
        if (depthOff) Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    void DrawItemNow(ref DrawItem item)
    {
        if (item.Effect != null)
        {
            DrawEffect(ref item);
            return;
        }
        if (item.Batch != null)
        {
            DrawBatch(ref item);
            return;
        }
        if (item.Pieces != null)
        {
            DrawPieces(ref item);
            return;
        }
        var m = item.Renderer!.Material!;
        var c = m.Color;
        var colour = ToRl(item.Transparent ? c : c.WithAlpha(1f));
        lit.SetSurface(colour, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B), m.Unlit);
        var gpu = item.Gpu!;
        // A mirrored node (a negative scale, like the left glove) turns its triangles' winding round:
        // culled as usual it would show its inside.
        bool mirrored = item.Model.GetDeterminant() < 0f;
        bool twoSided = gpu.DoubleSided || mirrored;
        lit.SetMirrored(mirrored);
        if (twoSided) Rlgl.DisableBackfaceCulling();
        var transform = RaylibSpace.ToRaylib(RaylibSpace.Model(item.Model));
        Raylib.DrawMesh(gpu.Mesh, lit.Material, transform);
        if (twoSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
        Vertices += gpu.Mesh.VertexCount;
        Rec?.Add(new DrawRecorder.Draw
        {
            Gpu = gpu, Transform = transform, Colour = colour, Emission = new Vector3(m.Emission.R, m.Emission.G, m.Emission.B),
            Kind = DrawRecorder.DrawKind.Lit, Unlit = m.Unlit, Mirrored = mirrored, TwoSided = twoSided, NoDepthWrite = item.Transparent,
        });
    }

    // Merged vertices carry their colours and sit in the world already.
    void DrawBatch(ref DrawItem item)
    {
        var b = item.Batch!;
        var white = new RlColor(255, 255, 255, 255);
        var emission = new Vector3(b.Key.Emission.R, b.Key.Emission.G, b.Key.Emission.B);
        lit.SetSurface(white, emission, b.Key.Unlit);
        lit.SetMirrored(false);
        if (b.Key.TwoSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(b.Mesh.Mesh, lit.Material, Matrix4x4.Identity);
        if (b.Key.TwoSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
        Vertices += b.Mesh.Mesh.VertexCount;
        MergedVertices += b.Mesh.Mesh.VertexCount;
        Rec?.Add(new DrawRecorder.Draw
        {
            Gpu = b.Mesh, Transform = Matrix4x4.Identity, Colour = white, Emission = emission,
            Kind = DrawRecorder.DrawKind.Lit, Unlit = b.Key.Unlit, TwoSided = b.Key.TwoSided,
        });
    }

    void DrawPieces(ref DrawItem item)
    {
        var g = item.Pieces!;
        var white = new RlColor(255, 255, 255, 255);
        var emission = new Vector3(g.Key.Emission.R, g.Key.Emission.G, g.Key.Emission.B);
        lit.SetSurface(white, emission, g.Key.Unlit);
        lit.SetMirrored(false);
        if (g.Key.TwoSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(g.Mesh.Mesh, lit.Material, Matrix4x4.Identity);
        if (g.Key.TwoSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
        Vertices += g.Mesh.Mesh.VertexCount;
        MergedVertices += g.Mesh.Mesh.VertexCount;
        Rec?.Add(new DrawRecorder.Draw
        {
            Dynamic = g.Mesh, Transform = Matrix4x4.Identity, Colour = white, Emission = emission,
            Kind = DrawRecorder.DrawKind.Lit, Unlit = g.Key.Unlit, TwoSided = g.Key.TwoSided,
        });
    }

    // Effect vertices are already in the world: the model matrix is the identity.
    void DrawEffect(ref DrawItem item)
    {
        var b = item.Effect!;
        ref var mesh = ref item.EffectMesh!.Mesh;
        if (b.Shading == EffectShading.Lit)
        {
            var tint = b.Tint;
            if (!b.Transparent) tint.A = 255;
            lit.SetSurface(tint, b.Emission, b.Unlit);
            lit.SetMirrored(false);
            // custom particle meshes may be wound either way, like custom meshes elsewhere
            Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(mesh, lit.Material, Matrix4x4.Identity);
            Rlgl.EnableBackfaceCulling();
            Rec?.Add(new DrawRecorder.Draw
            {
                Dynamic = item.EffectMesh, Transform = Matrix4x4.Identity, Colour = tint, Emission = b.Emission,
                Kind = DrawRecorder.DrawKind.Lit, Unlit = b.Unlit, TwoSided = true, NoDepthWrite = item.Transparent,
            });
        }
        else
        {
            var tex = b.Picture switch
            {
                EffectPicture.Image => b.Image.Texture,
                EffectPicture.SoftDot => effectTextures.Dot,
                _ => effectTextures.White,
            };
            flatMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
            flatMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = b.Tint;
            Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(mesh, flatMaterial, Matrix4x4.Identity);
            Rlgl.EnableBackfaceCulling();
            Rec?.Add(new DrawRecorder.Draw
            {
                Dynamic = item.EffectMesh, Transform = Matrix4x4.Identity, Colour = b.Tint, Texture = tex,
                Kind = DrawRecorder.DrawKind.Flat, TwoSided = true, NoDepthWrite = item.Transparent,
            });
        }
        DrawCalls++;
        EffectDraws++;
    }

    // Every blob goes into one mesh: a single draw however many bodies there are. A caster that
    // stands as it stood last frame keeps its blob without working it out again.
    void DrawShadows()
    {
        if (grounds.Count == 0) return;
        shadows.Begin(groundVersion);
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int k = 0; k < itemCount + batchedCasters.Count; k++)
        {
            MeshRenderer? r;
            Matrix4x4 model;
            if (k < itemCount)
            {
                ref var item = ref items[k];
                r = item.Renderer;
                if (r == null || item.Transparent) continue;
                model = item.Model;
            }
            else
            {
                ref var tr = ref tracked[batchedCasters[k - itemCount]];
                r = tr.Renderer;
                model = tr.Entry.Model;
            }
            if (!r.CastShadow || r.Material!.Unlit) continue;
            var shape = r.Mesh!.Shape;
            if (shadows.Keep(r, shape, model)) continue;
            if (!ShadowGeometry.Footprint(shape, model, out var centre, out float bottom, out var footprint)
                || !GroundBelow(centre, out float groundY))
            {
                shadows.Add(r, shape, model, default, default);
                continue;
            }

            float lift = MathF.Max(0f, bottom - groundY);
            float alpha = ShadowGeometry.Darkness(lift);
            if (alpha < 0.02f || !shadows.HasRoom)
            {
                shadows.Add(r, shape, model, default, default, noRoom: alpha >= 0.02f);
                continue;
            }

            var blob = ShadowGeometry.BlobMatrix(footprint, lift, new Vector3(centre.X, groundY + 0.012f, centre.Z), quadSize: 1f);
            corners[0] = Vector3.Transform(new Vector3(-0.5f, 0f, -0.5f), blob);
            corners[1] = Vector3.Transform(new Vector3(0.5f, 0f, -0.5f), blob);
            corners[2] = Vector3.Transform(new Vector3(0.5f, 0f, 0.5f), blob);
            corners[3] = Vector3.Transform(new Vector3(-0.5f, 0f, 0.5f), blob);
            shadows.Add(r, shape, model, corners, new RlColor(0, 0, 0, (int)(alpha * 255)));
        }
        shadows.Upload();
        var shadowMesh = shadows.Target;
        if (shadows.Quads == 0 || shadowMesh.IsEmpty) return;
        shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, 255);
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(shadowMesh.Mesh, shadowMaterial, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
        Rec?.Add(new DrawRecorder.Draw
        {
            Dynamic = shadowMesh, Transform = Matrix4x4.Identity, Colour = new RlColor(255, 255, 255, 255),
            Kind = DrawRecorder.DrawKind.Shadow, TwoSided = true, NoDepthWrite = true,
        });
    }

    bool SameGrounds()
    {
        if (grounds.Count != lastGrounds.Count) return false;
        for (int g = 0; g < grounds.Count; g++)
            if (grounds[g].Height != lastGrounds[g].Height || !grounds[g].WorldToLocal.Equals(lastGrounds[g].WorldToLocal)) return false;
        return true;
    }

    // The highest ground plane under the shape's centre (its middle may sink a little into it).
    bool GroundBelow(Vector3 centre, out float height)
    {
        height = float.NegativeInfinity;
        for (int g = 0; g < grounds.Count; g++)
        {
            var gr = grounds[g];
            if (gr.Height > centre.Y + 0.05f || gr.Height <= height) continue;
            var local = Vector3.Transform(centre, gr.WorldToLocal);
            if (MathF.Abs(local.X) <= 5f && MathF.Abs(local.Z) <= 5f) height = gr.Height;
        }
        return !float.IsNegativeInfinity(height);
    }

    void EvictUnused()
    {
        evictScratch.Clear();
        foreach (var kv in custom)
            if (frame - kv.Value.LastUsedFrame > EvictAfterFrames) evictScratch.Add(kv.Key);
        foreach (var m in evictScratch)
        {
            custom[m].Unload();
            custom.Remove(m);
        }
        evictScratch.Clear();
    }

    static RlColor ToRl(EngineColor c) =>
        new(GpuMesh.ToByte(c.R), GpuMesh.ToByte(c.G), GpuMesh.ToByte(c.B), GpuMesh.ToByte(c.A));

    // A round blob, even in its middle, fading out smoothly over its outer half, so the shadow is
    // still seen at the rim of what casts it.
    static Texture2D MakeBlobTexture(int size)
    {
        var pixels = (byte*)Raylib.MemAlloc((uint)(size * size * 4));
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                float t = Math.Clamp((1f - d) / 0.55f, 0f, 1f);
                float a = t * t * (3f - 2f * t);
                int o = (y * size + x) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)(a * 255f);
            }
        }
        var image = new Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>Frees every GPU resource; call before the window closes.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int d = 0; d < primitives.Length; d++)
            for (int s = 0; s < primitives[d].Length; s++)
                if (d == 0 || IsRound((PrimitiveShape)s)) primitives[d][s]?.Unload();
        batches.Dispose();
        pieces.Dispose();
        foreach (var kv in custom) kv.Value.Unload();
        custom.Clear();
        foreach (var m in effectMeshes) m.Unload();
        shadows.Unload();
        effectMeshes.Clear();
        lit.Unload();
        Raylib.UnloadMaterial(shadowMaterial); // and the blob texture
        // The flat material only borrows textures: hand it back raylib's own before it goes.
        flatMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.UnloadMaterial(flatMaterial);
        effectTextures.Unload();
    }
}
