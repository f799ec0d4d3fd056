using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using Raylib_cs;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// Draws the scene's UI draw list over the 3D picture: sprites rasterised at the scale they are
/// shown, plain quads, text from glyph atlases of the real fonts (outline and shadow as offset
/// copies), scissor boxes for clipped widgets, and model views through their own render textures.
/// Everything is blended premultiplied. The list becomes a batch of vertex runs only when it (or
/// the window size) changes; a quiet frame only submits the batch and allocates nothing.
/// GL thread only, between BeginDrawing and EndDrawing, after the 3D pass.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    // Sprite textures unused for this many frames are freed (checked when the batch is rebuilt).
    const long EvictAfterFrames = 600;
    // Quads per rlgl begin/end, well under its batch size, so a long run is split cleanly.
    const int QuadsPerChunk = 1024;

    static readonly Vector2[] Ring8 = Ring(8);
    static readonly Vector2[] Ring16 = Ring(16);

    readonly FontLibrary fonts;
    readonly SpriteTextures sprites;
    readonly GlyphTextures glyphPages = new();
    readonly ModelViewRenderer models = new();
    readonly UiBatch batch = new();
    DrawList? builtList;
    int builtVersion, builtWidth, builtHeight;
    long frame;
    bool disposed, warnedMetrics, warnedNoFont;

    public UiRenderer(FontLibrary? fonts = null)
    {
        this.fonts = fonts ?? FontLibrary.Shared;
        sprites = new SpriteTextures(new GlyphTextPainter(this.fonts));
    }

    /// <summary>GL draws of the last frame's UI: one per run of quads, plus the meshes of model views.</summary>
    public int DrawCalls { get; private set; }

    public int QuadCount => batch.QuadCount;

    /// <summary>How often the draw list was turned into a new batch.</summary>
    public int BatchBuilds { get; private set; }

    public FontLibrary Fonts => fonts;

    public SpriteTextures Sprites => sprites;

    public GlyphTextures GlyphPages => glyphPages;

    public void Draw(Scene scene, int width, int height)
    {
        frame++;
        DrawCalls = 0;
        var ui = scene.FindSystem<UISystem>();
        if (ui == null || width <= 0 || height <= 0) return;
        var list = ui.DrawList;
        if (list != builtList || list.Version != builtVersion || width != builtWidth || height != builtHeight)
        {
            if (!warnedMetrics && list.Count > 0 && ui.FontMetrics is not RaylibFontMetrics)
            {
                warnedMetrics = true;
                Log.Warning($"ui: texts were measured with {ui.FontMetrics.GetType().Name}, not the real font's metrics; lines may not fit their boxes");
            }
            Build(list, width, height);
            builtList = list;
            builtVersion = list.Version;
            builtWidth = width;
            builtHeight = height;
        }
        if (batch.QuadCount == 0) return;
        models.RenderAll(scene);
        Submit();
        DrawCalls += models.DrawCalls;
    }

    // ---------------------------------------------------------------- building

    void Build(DrawList list, int width, int height)
    {
        BatchBuilds++;
        var commands = list.Commands;
        // New characters first, so each atlas repacks once for all of them.
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind == DrawCommandKind.Text && c.Text != null) fonts.Resolve(c.Font)?.Codepoints.AddText(c.Text);
        }

        batch.Clear();
        models.BeginList();
        uint white = Rlgl.GetTextureIdDefault();
        float h = height;
        Span<UiVertex> quad = stackalloc UiVertex[4];
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            var clip = UiClip.None;
            if (c.Clipped)
            {
                if (!UiGeometry.Scissor(c.Clip, width, height, out int sx, out int sy, out int sw, out int sh)) continue;
                clip = new UiClip(true, sx, sy, sw, sh);
            }
            switch (c.Kind)
            {
                case DrawCommandKind.Quad:
                {
                    uint tex = c.Sprite == null ? white : sprites.Get(c.Sprite, c.SpriteScale, frame);
                    if (tex == 0) break;
                    UiGeometry.QuadVertices(in c, h, new Vector4(0, 0, 1, 1), false, UiGeometry.Premultiplied(c.Color), batch.AddQuad(tex, in clip));
                    break;
                }
                case DrawCommandKind.Model when c.Model != null:
                {
                    int w = (int)MathF.Round(Vector2.Distance(c.P0, c.P3)), ht = (int)MathF.Round(Vector2.Distance(c.P0, c.P1));
                    if (w <= 0 || ht <= 0) break;
                    uint tex = models.Prepare(c.Model, w, ht);
                    if (tex == 0) break;
                    // Render textures come back bottom-up.
                    UiGeometry.QuadVertices(in c, h, new Vector4(0, 0, 1, 1), true, UiGeometry.Premultiplied(c.Color), batch.AddQuad(tex, in clip));
                    break;
                }
                case DrawCommandKind.Text when c.Text != null && c.FontSize > 0:
                    Text(in c, h, in clip);
                    break;
            }
        }
        models.EndList();
        sprites.EvictUnusedSince(frame - EvictAfterFrames);
    }

    void Text(in DrawCommand c, float h, in UiClip clip)
    {
        var face = fonts.Resolve(c.Font);
        if (face == null)
        {
            if (!warnedNoFont) Log.Error("ui: no font could be loaded: texts are not drawn");
            warnedNoFont = true;
            return;
        }
        var atlas = face.AtlasFor(c.FontSize);
        atlas.Update();
        uint tex = glyphPages[atlas].Id;
        if (tex == 0) return;

        // Whole-pixel line start and baseline keep the strokes as sharp as the atlas allows.
        float x = MathF.Round(c.P0.X);
        float baseline = MathF.Round(h - c.P0.Y + face.Ascent(c.FontSize));
        var run = new TextRun(face, atlas, c.Text!, c.FontSize, x, baseline, tex, clip);

        bool outline = c.OutlineWidth > 0.05f && c.OutlineColor.A > 0;
        if (c.ShadowColor.A > 0 && c.ShadowOffset != Vector2.Zero)
        {
            // Shadows fall down-right for a positive y-up offset: flip y for the window.
            var off = new Vector2(c.ShadowOffset.X, -c.ShadowOffset.Y);
            uint sc = UiGeometry.Premultiplied(c.ShadowColor);
            if (outline) Ring(in run, c.OutlineWidth, off, sc);
            Glyphs(in run, off, sc);
        }
        if (outline) Ring(in run, c.OutlineWidth, Vector2.Zero, UiGeometry.Premultiplied(c.OutlineColor));
        Glyphs(in run, Vector2.Zero, UiGeometry.Premultiplied(c.Color));
    }

    readonly record struct TextRun(FontFace Face, GlyphAtlas Atlas, string Text, float Size, float X, float Baseline, uint Texture, UiClip Clip);

    // The outline: copies of the glyphs around a circle of the outline's radius (and a half-size
    // ring inside it for wide outlines, so thin strokes leave no gaps).
    void Ring(in TextRun run, float width, Vector2 offset, uint rgba)
    {
        var dirs = width <= 2.5f ? Ring8 : Ring16;
        for (int i = 0; i < dirs.Length; i++) Glyphs(in run, offset + dirs[i] * width, rgba);
        if (width > 3f)
            for (int i = 0; i < Ring8.Length; i++) Glyphs(in run, offset + Ring8[i] * (width * 0.5f), rgba);
    }

    void Glyphs(in TextRun run, Vector2 offset, uint rgba)
    {
        var atlas = run.Atlas;
        float k = run.Size / atlas.EmPixels;
        float iw = 1f / atlas.PageWidth, ih = 1f / atlas.PageHeight;
        float pen = run.X + offset.X, baseline = run.Baseline + offset.Y;
        var text = run.Text;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (atlas.TryGet(cp, out var g) && !g.IsBlank)
            {
                float x0 = pen + g.OffsetX * k, y0 = baseline + g.Top * k;
                float x1 = x0 + g.Width * k, y1 = y0 + g.Height * k;
                float u0 = g.X * iw, v0 = g.Y * ih, u1 = (g.X + g.Width) * iw, v1 = (g.Y + g.Height) * ih;
                var q = batch.AddQuad(run.Texture, run.Clip);
                // Lower-left, upper-left, upper-right, lower-right, as the draw list's quads.
                q[0] = new UiVertex { X = x0, Y = y1, U = u0, V = v1, Rgba = rgba };
                q[1] = new UiVertex { X = x0, Y = y0, U = u0, V = v0, Rgba = rgba };
                q[2] = new UiVertex { X = x1, Y = y0, U = u1, V = v0, Rgba = rgba };
                q[3] = new UiVertex { X = x1, Y = y1, U = u1, V = v1, Rgba = rgba };
            }
            pen += run.Face.Advance(cp, run.Size);
        }
    }

    static Vector2[] Ring(int n)
    {
        var r = new Vector2[n];
        for (int i = 0; i < n; i++) r[i] = new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n));
        return r;
    }

    // ---------------------------------------------------------------- drawing

    void Submit()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var current = UiClip.None;
        var verts = batch.Vertices;
        var runs = batch.Runs;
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
