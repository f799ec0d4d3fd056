using System.Diagnostics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using Raylib_cs;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// Draws the scene's UI draw list over the 3D picture: sprites rasterised at the scale they are
/// shown, plain quads, text from glyph atlases of the real fonts, scissor boxes for clipped widgets,
/// and model views through their own render textures. Everything is blended premultiplied. The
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

    readonly SpriteTextures sprites;
    readonly GlyphTextures glyphPages = new();
    readonly ModelViewRenderer models = new();
    readonly UiBatchBuilder builder;
    readonly Stopwatch clock = new();
    DrawList? builtList;
    int builtVersion, builtWidth, builtHeight;
    long frame;
    bool disposed, warnedMetrics;

    public UiRenderer(FontLibrary? fonts = null)
    {
        builder = new UiBatchBuilder(fonts);
        sprites = new SpriteTextures(new GlyphTextPainter(builder.Fonts));
    }

    /// <summary>GL draws of the last frame's UI: one per run of quads, plus the meshes of model views.</summary>
    public int DrawCalls { get; private set; }

    public int QuadCount => builder.Batch.QuadCount;

    /// <summary>How often the draw list was turned into a new batch.</summary>
    public int BatchBuilds { get; private set; }

    /// <summary>CPU time of the last <see cref="Draw"/>, in milliseconds.</summary>
    public double LastDrawMilliseconds { get; private set; }

    public FontLibrary Fonts => builder.Fonts;

    public SpriteTextures Sprites => sprites;

    public GlyphTextures GlyphPages => glyphPages;

    public UiBatch Batch => builder.Batch;

    public void Draw(Scene scene, int width, int height)
    {
        clock.Restart();
        frame++;
        DrawCalls = 0;
        var ui = scene.FindSystem<UISystem>();
        if (ui != null && width > 0 && height > 0)
        {
            var list = ui.DrawList;
            if (list != builtList || list.Version != builtVersion || width != builtWidth || height != builtHeight)
            {
                if (!warnedMetrics && list.Count > 0 && ui.FontMetrics is not RaylibFontMetrics)
                {
                    warnedMetrics = true;
                    Log.Warning($"ui: texts were measured with {ui.FontMetrics.GetType().Name}, not the real font's metrics; lines may not fit their boxes");
                }
                BatchBuilds++;
                models.BeginList();
                builder.Build(list.Commands, width, height, this);
                models.EndList();
                sprites.EvictUnusedSince(frame - EvictAfterFrames);
                builtList = list;
                builtVersion = list.Version;
                builtWidth = width;
                builtHeight = height;
            }
            if (builder.Batch.QuadCount > 0)
            {
                models.RenderAll(scene);
                Submit();
                DrawCalls += models.DrawCalls;
            }
        }
        LastDrawMilliseconds = clock.Elapsed.TotalMilliseconds;
    }

    uint IUiTextures.White => Rlgl.GetTextureIdDefault();

    uint IUiTextures.Sprite(Sprite sprite, float scale) => sprites.Get(sprite, scale, frame);

    uint IUiTextures.GlyphPage(GlyphAtlas atlas, int page) => glyphPages.Get(atlas, page);

    uint IUiTextures.Model(ModelView view, int width, int height) => models.Prepare(view, width, height);

    void Submit()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var current = UiClip.None;
        var verts = builder.Batch.Vertices;
        var runs = builder.Batch.Runs;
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
                Rlgl.SetTexture(run.Texture);
                for (int v = first * 4, stop = (first + n) * 4; v < stop; v++)
                {
                    ref readonly var p = ref verts[v];
                    uint c = p.Rgba;
                    Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
                    Rlgl.TexCoord2f(p.U, p.V);
                    Rlgl.Vertex2f(p.X, p.Y);
                }
                Rlgl.End();
                DrawCalls++;
            }
        }
        if (current.On) Raylib.EndScissorMode();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    /// <summary>Frees every texture; call before the window closes.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        sprites.Dispose();
        glyphPages.Dispose();
        models.Dispose();
    }
}
