using System.Numerics;
using System.Runtime.InteropServices;
using Haymaker.Engine;
using Raylib_cs;
using EngineColor = Haymaker.Engine.Color;
using EngineMesh = Haymaker.Engine.Mesh;
using RlColor = Raylib_cs.Color;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// Draws the active scene's mesh renderers through its main camera: opaque ones by render queue
/// and front to back, then soft blob shadows, then blended ones back to front. Works on the GL
/// thread between BeginDrawing and EndDrawing; allocates nothing per frame once warmed up.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    static readonly Comparison<DrawItem> ItemOrder = DrawItem.Compare;

    // Where no Light is in the scene: the sun high behind the camera's left shoulder.
    static readonly Vector3 FallbackLightDirection = Vector3.Transform(Vector3.UnitZ, MathX.Euler(50f, 30f, 0f));
    static readonly EngineColor FallbackAmbient = new(0.45f, 0.45f, 0.5f, 1f);
    static readonly EngineColor NoCameraColor = new(0.12f, 0.12f, 0.14f, 1f);

    readonly LitShader lit;
    readonly GpuMesh?[] primitives = new GpuMesh?[(int)PrimitiveShape.Custom + 1];
    readonly Dictionary<EngineMesh, GpuMesh> custom = new();
    readonly List<EngineMesh> evictScratch = new();
    readonly List<MeshRenderer> renderers = new();
    readonly List<Light> lights = new();
    readonly List<Ground> grounds = new();
    DrawItem[] items = new DrawItem[256];
    int itemCount;

    Raylib_cs.Material shadowMaterial;
    bool disposed, warnedNoCamera;
    long frame;

    /// <summary>Draw calls issued by the last frame (meshes and shadows).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Layers the main pass may draw at all (the UI draws its model views' layer itself).</summary>
    public int LayerMask { get; set; } = Layers.Everything;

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
        for (int s = 1; s < primitives.Length; s++)
        {
            var g = PrimitiveGeometry.Build((PrimitiveShape)s);
            if (g != null) primitives[s] = GpuMesh.FromGeometry(g);
        }
        shadowMaterial = Raylib.LoadMaterialDefault();
        shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = MakeBlobTexture(64);
    }

    /// <summary>Draws one frame of <paramref name="scene"/> into a target of the given size.</summary>
    public void Draw(Scene scene, int width, int height)
    {
        frame++;
        DrawCalls = 0;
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
        var camPos = cam.Node.Position;
        var view = RaylibSpace.View(camPos, cam.Node.Rotation);
        float near = Math.Max(1e-4f, cam.NearClip), far = Math.Max(near + 1e-3f, cam.FarClip);
        var proj = cam.Orthographic
            ? RaylibSpace.Orthographic(Math.Max(1e-4f, cam.OrthographicSize), aspect, near, far)
            : RaylibSpace.Perspective(Math.Clamp(cam.FieldOfView, 1f, 179f), aspect, near, far);

        Collect(scene, cam, camPos);
        SetLight(scene, camPos, cam, far);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RaylibSpace.ToRaylib(proj));
        Rlgl.SetMatrixModelView(RaylibSpace.ToRaylib(view));

        var span = new Span<DrawItem>(items, 0, itemCount);
        span.Sort(ItemOrder);

        int i = 0;
        for (; i < itemCount && !items[i].Transparent; i++) DrawItemNow(ref items[i]);

        Rlgl.DisableDepthMask();
        if (BlobShadows) DrawShadows();
        for (; i < itemCount; i++) DrawItemNow(ref items[i]);
        Rlgl.EnableDepthMask();

        Raylib.EndMode3D();

        // Clear references so destroyed renderers are not kept alive by the buffer.
        for (int k = 0; k < itemCount; k++) items[k] = default;
        if (frame % 120 == 0) EvictUnused();
    }

    void Collect(Scene scene, Camera cam, Vector3 camPos)
    {
        itemCount = 0;
        grounds.Clear();
        renderers.Clear();
        scene.FindAllActive(renderers);
        int mask = cam.CullingMask & LayerMask;
        for (int k = 0; k < renderers.Count; k++)
        {
            var r = renderers[k];
            if (!r.Enabled || r.IsDestroyed || r.Mesh == null || r.Material == null) continue;
            var node = r.Node;
            if (!Layers.InMask(node.Layer, mask)) continue;
            var gpu = GpuFor(r.Mesh);
            if (gpu == null || gpu.IsEmpty) continue;
            if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
            var model = node.LocalToWorld;
            var m = r.Material;
            items[itemCount++] = new DrawItem
            {
                Renderer = r,
                Gpu = gpu,
                Model = model,
                DistanceSq = Vector3.DistanceSquared(model.Translation, camPos),
                Queue = m.RenderQueue,
                Transparent = m.IsTransparent,
                Order = k,
            };
            if (r.Mesh.Shape == PrimitiveShape.Plane && node.Up.Y > 0.99f && Matrix4x4.Invert(model, out var inv))
                grounds.Add(new Ground { WorldToLocal = inv, Height = model.Translation.Y });
        }
        renderers.Clear();
    }

    GpuMesh? GpuFor(EngineMesh mesh)
    {
        if (mesh.Shape != PrimitiveShape.Custom) return primitives[(int)mesh.Shape];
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
        lit.SetFrame(Vector3.Normalize(RaylibSpace.Direction(dir)), colour, ambient, ground, RaylibSpace.Point(camPos),
            new Vector3(clear.R, clear.G, clear.B), new Vector2(far * FogStart, far));
    }

    void DrawItemNow(ref DrawItem item)
    {
        var m = item.Renderer.Material!;
        var c = m.Color;
        var colour = ToRl(item.Transparent ? c : c.WithAlpha(1f));
        lit.SetSurface(colour, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B), m.Unlit);
        if (item.Gpu.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(item.Gpu.Mesh, lit.Material, RaylibSpace.ToRaylib(RaylibSpace.Model(item.Model)));
        if (item.Gpu.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    void DrawShadows()
    {
        var quad = primitives[(int)PrimitiveShape.Plane];
        if (quad == null || grounds.Count == 0) return;
        for (int k = 0; k < itemCount; k++)
        {
            ref var item = ref items[k];
            var r = item.Renderer;
            if (!r.CastShadow || item.Transparent || r.Material!.Unlit) continue;
            float halfHeight = HalfHeight(r.Mesh!.Shape);
            if (halfHeight <= 0) continue;

            var pos = item.Model.Translation;
            var scale = r.Node.LossyScale;
            float bottom = pos.Y - halfHeight * MathF.Abs(scale.Y);
            if (!GroundBelow(pos, bottom, out float groundY)) continue;

            float lift = MathF.Max(0f, bottom - groundY);
            float alpha = 0.45f * Math.Clamp(1f - lift / 4f, 0f, 1f);
            if (alpha < 0.02f) continue;
            float size = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) * (1.3f + lift * 0.25f);

            var model = Matrix4x4.CreateScale(size / 10f, 1f, size / 10f)
                * Matrix4x4.CreateTranslation(pos.X, groundY + 0.012f, pos.Z);
            shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(0, 0, 0, (int)(alpha * 255));
            Raylib.DrawMesh(quad.Mesh, shadowMaterial, RaylibSpace.ToRaylib(RaylibSpace.Model(model)));
            DrawCalls++;
        }
    }

    static float HalfHeight(PrimitiveShape s) => s switch
    {
        PrimitiveShape.Box or PrimitiveShape.Sphere or PrimitiveShape.Cone => 0.5f,
        PrimitiveShape.Capsule or PrimitiveShape.Cylinder => 1f,
        _ => 0f,
    };

    bool GroundBelow(Vector3 pos, float bottom, out float height)
    {
        height = float.NegativeInfinity;
        for (int g = 0; g < grounds.Count; g++)
        {
            var gr = grounds[g];
            if (gr.Height > bottom + 0.05f || gr.Height <= height) continue;
            var local = Vector3.Transform(pos, gr.WorldToLocal);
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

    // A round blob that fades out smoothly to its rim.
    static Texture2D MakeBlobTexture(int size)
    {
        var pixels = (byte*)Raylib.MemAlloc((uint)(size * size * 4));
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                float t = 1f - d;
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
        foreach (var p in primitives) p?.Unload();
        foreach (var kv in custom) kv.Value.Unload();
        custom.Clear();
        lit.Unload();
        Raylib.UnloadMaterial(shadowMaterial); // and the blob texture
    }
}
