using System.Numerics;
using Haymaker.Desktop.Rendering;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using Raylib_cs;
using EngineColor = Haymaker.Engine.Color;
using EngineMesh = Haymaker.Engine.Mesh;
using RlColor = Raylib_cs.Color;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// Draws each <see cref="ModelView"/>'s subtree with its own camera into a render texture twice the
/// widget's pixel size (the UI pass samples it down, which smooths the edges), every frame, before
/// the UI is drawn. Lit like the main scene (its first light, or the same fallback sun), no fog.
/// The main pass leaves these subtrees out by their layer (<see cref="Layers.UI"/>).
/// </summary>
internal sealed unsafe class ModelViewRenderer : IDisposable
{
    const int Supersample = 2;
    const int MaxSide = 2048;
    static readonly Vector3 FallbackLightDirection = Vector3.Transform(Vector3.UnitZ, MathX.Euler(50f, 30f, 0f));

    // Two pictures a view: this frame's is drawn into one while the UI shows last frame's from the
    // other. Showing a texture drawn this very frame would make the driver finish all the frame's
    // drawing before the UI may go on. The UI batch names the view by its first texture's id;
    // Shown turns that into the one to sample now.
    sealed class Target
    {
        public RenderTexture2D Texture;
        public RenderTexture2D Second;
        public int Width, Height;
        public bool Used;
        public int Next;      // 0: this frame draws into Texture, 1: into Second
        public int Rendered;  // pictures drawn since the textures were made
    }

    readonly Dictionary<uint, Target> byId = new();

    /// <summary>The texture to sample for a texture id the UI batch holds (a model view's, or any other as it is).</summary>
    public uint Shown(uint id)
    {
        if (byId.Count == 0 || !byId.TryGetValue(id, out var t)) return id;
        // Until both hold a picture, the one just drawn is shown.
        if (t.Rendered < 2) return t.Next == 0 ? t.Second.Texture.Id : t.Texture.Texture.Id;
        return t.Next == 0 ? t.Texture.Texture.Id : t.Second.Texture.Id;
    }

    readonly Dictionary<ModelView, Target> targets = new(ReferenceEqualityComparer.Instance);
    readonly List<ModelView> views = new();
    readonly List<ModelView> drop = new();
    readonly List<MeshRenderer> renderers = new();
    readonly List<Light> lights = new();
    readonly GpuMesh?[] primitives = new GpuMesh?[(int)PrimitiveShape.Custom + 1];
    readonly Dictionary<EngineMesh, GpuMesh> custom = new();
    readonly HashSet<ModelView> warnedLayer = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineMesh> evictScratch = new();
    LitShader? lit;
    long frame;

    /// <summary>Meshes drawn into model views in the last frame.</summary>
    public int DrawCalls { get; private set; }

    public int ViewCount => views.Count;

    /// <summary>Starts a new list of views (the UI batch is being rebuilt).</summary>
    public void BeginList()
    {
        views.Clear();
        foreach (var t in targets.Values) t.Used = false;
    }

    /// <summary>The texture a view is drawn into at this on-screen size (made or resized as needed).</summary>
    public uint Prepare(ModelView view, int width, int height)
    {
        int w = Math.Clamp(width * Supersample, 1, MaxSide), h = Math.Clamp(height * Supersample, 1, MaxSide);
        if (!targets.TryGetValue(view, out var t))
        {
            t = new Target();
            targets[view] = t;
        }
        if (t.Width != w || t.Height != h || t.Texture.Id == 0)
        {
            Unload(t);
            t.Texture = Raylib.LoadRenderTexture(w, h);
            t.Second = Raylib.LoadRenderTexture(w, h);
            foreach (var tex in new[] { t.Texture.Texture, t.Second.Texture })
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            }
            t.Width = w;
            t.Height = h;
            t.Next = 0;
            t.Rendered = 0;
            if (t.Texture.Id != 0) byId[t.Texture.Texture.Id] = t;
            if (t.Texture.Id == 0) Log.Error($"ui: the model view '{view.Node?.Name}' could not get a {w}x{h} render texture");
        }
        if (!t.Used)
        {
            t.Used = true;
            views.Add(view);
        }
        var node = view.Target;
        if (node != null && node.Layer != Layers.UI && warnedLayer.Add(view))
            Log.Warning($"ui: model view '{view.Node?.Name}' shows '{node.Name}' on layer {Layers.LayerToName(node.Layer)}: the main camera draws it too (put it on the UI layer)");
        return t.Texture.Texture.Id;
    }

    /// <summary>Frees the textures of views no longer in the list.</summary>
    public void EndList()
    {
        drop.Clear();
        foreach (var kv in targets)
            if (!kv.Value.Used) drop.Add(kv.Key);
        foreach (var v in drop)
        {
            Unload(targets[v]);
            targets.Remove(v);
        }
        drop.Clear();
    }

    /// <summary>Draws every listed view into its texture; call outside any scissor or texture mode.</summary>
    public void RenderAll(Scene scene)
    {
        DrawCalls = 0;
        frame++;
        if (frame % 600 == 0) EvictMeshes();
        if (views.Count == 0) return;
        lit ??= new LitShader();
        FindLight(scene, out var dir, out var colour, out var ambient);
        for (int i = 0; i < views.Count; i++)
        {
            var v = views[i];
            if (v.IsDestroyed || v.Target == null || v.Target.IsDestroyed) continue;
            if (targets.TryGetValue(v, out var t) && t.Texture.Id != 0) Render(v, t, dir, colour, ambient);
        }
    }

    void Render(ModelView v, Target t, Vector3 lightDir, Vector3 lightColour, Vector3 ambient)
    {
        var target = v.Target!;
        Vector3 camPos;
        Quaternion camRot;
        float fov, near, far, orthoSize;
        bool ortho;
        var cam = v.ViewCamera;
        if (cam != null && !cam.IsDestroyed)
        {
            camPos = cam.Node.Position;
            camRot = cam.Node.Rotation;
            fov = cam.FieldOfView;
            near = cam.NearClip;
            far = cam.FarClip;
            ortho = cam.Orthographic;
            orthoSize = cam.OrthographicSize;
        }
        else
        {
            camPos = target.Position + v.CameraOffset;
            camRot = Quaternion.Identity;
            fov = v.FieldOfView;
            near = 0.05f;
            far = 200f;
            ortho = v.Orthographic;
            orthoSize = v.OrthographicSize;
        }
        near = Math.Max(1e-4f, near);
        far = Math.Max(near + 1e-3f, far);
        float aspect = t.Width / (float)t.Height;
        var view = RaylibSpace.View(camPos, camRot);
        var proj = ortho
            ? RaylibSpace.Orthographic(Math.Max(1e-4f, orthoSize), aspect, near, far)
            : RaylibSpace.Perspective(Math.Clamp(fov, 1f, 179f), aspect, near, far);

        Raylib.BeginTextureMode(t.Next == 0 || t.Second.Id == 0 ? t.Texture : t.Second);
        var bg = v.Background;
        float a = Math.Clamp(bg.A, 0f, 1f);
        Raylib.ClearBackground(new RlColor(ToByte(bg.R * a), ToByte(bg.G * a), ToByte(bg.B * a), ToByte(a)));
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RaylibSpace.ToRaylib(proj));
        Rlgl.SetMatrixModelView(RaylibSpace.ToRaylib(view));
        lit!.SetFrame(Vector3.Normalize(RaylibSpace.Direction(lightDir)), lightColour, ambient, ambient * new Vector3(0.62f, 0.58f, 0.52f),
            RaylibSpace.Point(camPos), Vector3.One, new Vector2(1e6f, 2e6f));

        renderers.Clear();
        target.GetComponentsInChildren(renderers);
        // Opaque first, then blended ones over them.
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1) Rlgl.DisableDepthMask();
            for (int k = 0; k < renderers.Count; k++)
            {
                var r = renderers[k];
                if (!r.Enabled || r.IsDestroyed || r.Mesh == null || r.Material == null) continue;
                var m = r.Material;
                if (m.IsTransparent != (pass == 1)) continue;
                var gpu = GpuFor(r.Mesh);
                if (gpu == null || gpu.IsEmpty) continue;
                var c = m.Color;
                lit.SetSurface(ToRl(m.IsTransparent ? c : c.WithAlpha(1f)), new Vector3(m.Emission.R, m.Emission.G, m.Emission.B), m.Unlit);
                if (gpu.DoubleSided) Rlgl.DisableBackfaceCulling();
                Raylib.DrawMesh(gpu.Mesh, lit.Material, RaylibSpace.ToRaylib(RaylibSpace.Model(r.Node.LocalToWorld)));
                if (gpu.DoubleSided) Rlgl.EnableBackfaceCulling();
                DrawCalls++;
            }
            if (pass == 1) Rlgl.EnableDepthMask();
        }
        renderers.Clear();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        if (t.Second.Id != 0)
        {
            t.Next = 1 - t.Next;
            t.Rendered++;
        }
    }

    void Unload(Target t)
    {
        if (t.Texture.Id != 0)
        {
            byId.Remove(t.Texture.Texture.Id);
            Raylib.UnloadRenderTexture(t.Texture);
        }
        if (t.Second.Id != 0) Raylib.UnloadRenderTexture(t.Second);
        t.Texture = default;
        t.Second = default;
    }

    void FindLight(Scene scene, out Vector3 dir, out Vector3 colour, out Vector3 ambient)
    {
        lights.Clear();
        scene.FindAllActive(lights);
        Light? light = null;
        for (int k = 0; k < lights.Count; k++)
            if (lights[k].Enabled) { light = lights[k]; break; }
        lights.Clear();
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
            ambient = new Vector3(0.45f, 0.45f, 0.5f);
        }
    }

    GpuMesh? GpuFor(EngineMesh mesh)
    {
        if (mesh.Shape != PrimitiveShape.Custom)
        {
            int s = (int)mesh.Shape;
            if (primitives[s] == null && PrimitiveGeometry.Build(mesh.Shape) is { } g) primitives[s] = GpuMesh.FromGeometry(g);
            return primitives[s];
        }
        if (!custom.TryGetValue(mesh, out var gpu))
        {
            gpu = GpuMesh.FromCustom(mesh);
            custom[mesh] = gpu;
        }
        else if (gpu.Version != mesh.Version) gpu.Refresh(mesh);
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    void EvictMeshes()
    {
        evictScratch.Clear();
        foreach (var kv in custom)
            if (frame - kv.Value.LastUsedFrame > 600) evictScratch.Add(kv.Key);
        foreach (var m in evictScratch)
        {
            custom[m].Unload();
            custom.Remove(m);
        }
        evictScratch.Clear();
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static RlColor ToRl(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public void Dispose()
    {
        foreach (var t in targets.Values) Unload(t);
        targets.Clear();
        views.Clear();
        foreach (var p in primitives) p?.Unload();
        foreach (var g in custom.Values) g.Unload();
        custom.Clear();
        lit?.Unload();
        lit = null;
    }
}
