using System.Diagnostics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using Raylib_cs;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// Draws the scene's UI draw list over the 3D picture: sprites rasterised at the scale they are
/// shown, plain quads, text from glyph atlases of the real fonts (sprites, glyphs and plain colour
/// share a few texture pages, so a screen is a handful of draws), scissor boxes for clipped
/// widgets, and model views through their own render textures. Everything is blended premultiplied. The
/// list becomes a new batch only when it (or the window size) changes; a quiet frame only submits
/// the batch. Neither allocates once the screen's textures exist.
/// GL thread only, between BeginDrawing and EndDrawing, after the 3D pass.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable, IUiTextures
{
    // Sprite textures unused for this many frames are freed (checked when the batch is rebuilt).
    const long EvictAfterFrames = 600;
    // Quads per rlgl begin/end, well under its batch size, so a long run is split cleanly.
    const int QuadsPerChunk = 1024;

    readonly UiTexturePages pages = new();
    readonly SpriteTextures sprites;
    readonly GlyphTextures glyphPages;
    readonly ModelViewRenderer models = new();
    readonly UiBatchBuilder builder;
    readonly Stopwatch clock = new();
    DrawList? builtList;
    int builtVersion, builtWidth, builtHeight;
    long frame, refreshAt;
    int modelDraws;
    double prepareMilliseconds;
    bool disposed, warnedMetrics, prepared, hasBatch;

    public UiRenderer(FontLibrary? fonts = null)
    {
        builder = new UiBatchBuilder(fonts);
        sprites = new SpriteTextures(new GlyphTextPainter(builder.Fonts), pages);
        glyphPages = new GlyphTextures(pages);
    }

    /// <summary>GL draws of the last frame's UI: one per run of quads, plus the meshes of model views.</summary>
    public int DrawCalls { get; private set; }

    public int QuadCount => builder.Batch.QuadCount;

    /// <summary>How often the draw list was turned into a new batch.</summary>
    public int BatchBuilds { get; private set; }

    /// <summary>CPU time of the last frame's <see cref="Prepare"/> and <see cref="Draw"/>, in milliseconds.</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>CPU time of drawing the model views in the last frame, in milliseconds.</summary>
    public double ModelMilliseconds { get; private set; }

    public FontLibrary Fonts => builder.Fonts;

    public SpriteTextures Sprites => sprites;

    public GlyphTextures GlyphPages => glyphPages;

    public UiTexturePages TexturePages => pages;

    public UiBatch Batch => builder.Batch;

    bool madeSmallerAtlases;
    int hiddenTextsWidth, hiddenTextsHeight;
    readonly List<Text> sceneTexts = new();

    bool PrepareHiddenTexts(Scene scene)
    {
        bool changed = false;
        sceneTexts.Clear();
        scene.FindAllActive(sceneTexts, includeInactive: true);
        foreach (var t in sceneTexts)
        {
            if (t.Node.ActiveInHierarchy && t.Enabled) continue;
            float scale = t.CanvasScale;
            changed |= builder.PrepareText(t.Font, t.FontSize * scale, t.OutlineWidth * scale, t.OutlineColor.A > 0, t.Content);
        }
        sceneTexts.Clear();
        return changed;
    }

    /// <summary>
    /// Brings the batch up to date and draws the model views into their textures. Call it before
    /// the 3D pass: switching render targets after it would make the driver finish the 3D picture
    /// there and then. <see cref="Draw"/> does it itself when it was not called this frame.
    /// </summary>
    public void Prepare(Scene scene, int width, int height)
    {
        clock.Restart();
        frame++;
        prepared = true;
        modelDraws = 0;
        var ui = scene.FindSystem<UISystem>();
        if (ui != null && width > 0 && height > 0)
        {
            // The atlases the last start drew its first frame with may still be in the making.
            builder.Fonts.Settle();
            if (frame == 1) StartupTimeline.Mark("UI atlases settled");
            var list = ui.DrawList;
            bool refresh = refreshAt > 0 && frame >= refreshAt;
            // Texts waiting hidden (the advert banner, the full-screen advert's labels) get their
            // letters and grown outlines once the first frame is out (that one the player waits
            // for), and again at a new window size, so showing them later makes no atlas. New
            // letters repack the atlases the shown batch was built on: it is built again.
            if (frame > 1 && list.Count > 0 && (width != hiddenTextsWidth || height != hiddenTextsHeight))
            {
                hiddenTextsWidth = width;
                hiddenTextsHeight = height;
                refresh |= PrepareHiddenTexts(scene);
            }
            if (refresh || list != builtList || list.Version != builtVersion || width != builtWidth || height != builtHeight)
            {
                if (!warnedMetrics && list.Count > 0 && ui.FontMetrics is not RaylibFontMetrics)
                {
                    warnedMetrics = true;
                    Log.Warning($"ui: texts were measured with {ui.FontMetrics.GetType().Name}, not the real font's metrics; lines may not fit their boxes");
                }
                // Room for a banner the window's width across and a quarter of it tall (the cheers
                // pop in that big mid-flight), so growing it is paid here, not in play.
                if (width != builtWidth || height != builtHeight) sprites.Reserve(width, width / 4);
                BatchBuilds++;
                retainedStale = true;
                sprites.Substituted = false;
                models.BeginList();
                int generation = pages.Generation;
                sprites.Prefetch(list.Commands);
                if (frame == 1) StartupTimeline.Mark("UI sprites fetched");
                builder.Build(list.Commands, width, height, this);
                if (frame == 1) StartupTimeline.Mark("UI batch built");
                // The shared pages filled up and were emptied halfway: build once more on the new ones.
                if (pages.Generation != generation) builder.Build(list.Commands, width, height, this);
                models.EndList();
                // A sprite drawn from a stand-in raster gets its own once its scale has settled.
                refreshAt = sprites.Substituted ? frame + SpriteTextures.RasterInterval : 0;
                sprites.EvictUnusedSince(frame - EvictAfterFrames);
                // Once the first screen is built, before it is shown: the smaller sizes too.
                if (!madeSmallerAtlases && list.Count > 0)
                {
                    madeSmallerAtlases = true;
                    builder.Fonts.MakeSmallerAtlases();
                    if (frame == 1) StartupTimeline.Mark("UI smaller atlases");
                }
                builtList = list;
                builtVersion = list.Version;
                builtWidth = width;
                builtHeight = height;
            }
            hasBatch = true;
            if (builder.Batch.QuadCount > 0)
            {
                long t0 = Stopwatch.GetTimestamp();
                models.RenderAll(scene);
                ModelMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                modelDraws = models.DrawCalls;
            }
        }
        else hasBatch = false;
        prepareMilliseconds = clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Draws the UI over what is on screen.</summary>
    public void Draw(Scene scene, int width, int height)
    {
        if (!prepared) Prepare(scene, width, height);
        prepared = false;
        clock.Restart();
        DrawCalls = modelDraws;
        if (hasBatch && builder.Batch.QuadCount > 0) Submit();
        LastDrawMilliseconds = prepareMilliseconds + clock.Elapsed.TotalMilliseconds;
    }

    uint IUiTextures.White(out System.Numerics.Vector4 uv)
    {
        uint tex = pages.White(out uv);
        if (tex != 0) return tex;
        uv = new System.Numerics.Vector4(0, 0, 1, 1);
        return Rlgl.GetTextureIdDefault();
    }

    uint IUiTextures.Sprite(Sprite sprite, float scale, out System.Numerics.Vector4 uv) => sprites.Get(sprite, scale, frame, out uv);

    uint IUiTextures.GlyphPage(GlyphAtlas atlas, int page, out System.Numerics.Vector4 uv) => glyphPages.Get(atlas, page, out uv);

    uint IUiTextures.Model(ModelView view, int width, int height) => models.Prepare(view, width, height);

    /// <summary>When set (and recording), each frame's quads are kept for the window benchmark's replay.</summary>
    public Rendering.DrawRecorder? Recorder { get; set; }

    readonly RetainedUiBatch retained = new();
    bool retainedStale = true;

    /// <summary>Keep the built batch on the GPU and only draw it while it stays the same (on by default).</summary>
    public bool Retained { get; set; } = true;

    void Submit()
    {
        if (Recorder is { Recording: true } rec) rec.Ui(builder.Batch.Runs, builder.Batch.Vertices);
        if (!Retained)
        {
            DrawCalls += SubmitImmediate(builder.Batch.Runs, builder.Batch.Vertices, models);
            retainedStale = true;
            return;
        }
        if (retainedStale)
        {
            retained.Upload(builder.Batch.Runs, builder.Batch.Vertices);
            retainedStale = false;
        }
        DrawCalls += retained.Draw(models);
    }

    /// <summary>Sends quads through rlgl's immediate batch, vertex by vertex; returns the draws made.</summary>
    internal static int SubmitImmediate(ReadOnlySpan<UiRun> runs, ReadOnlySpan<UiVertex> verts, ModelViewRenderer? models = null)
    {
        int draws = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var current = UiClip.None;
        for (int r = 0; r < runs.Length; r++)
        {
            ref readonly var run = ref runs[r];
            if (!run.Clip.Equals(current))
            {
                if (current.On) Raylib.EndScissorMode();
                if (run.Clip.On) Raylib.BeginScissorMode(run.Clip.X, run.Clip.Y, run.Clip.Width, run.Clip.Height);
                current = run.Clip;
            }
            for (int first = run.FirstQuad, end = run.FirstQuad + run.QuadCount; first < end; first += QuadsPerChunk)
            {
                int n = Math.Min(QuadsPerChunk, end - first);
                Rlgl.CheckRenderBatchLimit(n * 4);
                Rlgl.Begin((int)DrawMode.Quads);
                Rlgl.SetTexture(models?.Shown(run.Texture) ?? run.Texture);
                for (int v = first * 4, stop = (first + n) * 4; v < stop; v++)
                {
                    ref readonly var p = ref verts[v];
                    uint c = p.Rgba;
                    Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
                    Rlgl.TexCoord2f(p.U, p.V);
                    Rlgl.Vertex2f(p.X, p.Y);
                }
                Rlgl.End();
                draws++;
            }
        }
        if (current.On) Raylib.EndScissorMode();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        return draws;
    }

    /// <summary>Frees every texture; call before the window closes.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        sprites.Dispose();
        glyphPages.Dispose();
        pages.Dispose();
        models.Dispose();
        retained.Dispose();
    }
}
