using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// Turns a UI draw list into a <see cref="UiBatch"/>: window-space quads (y down) in drawing order,
/// grouped into runs of one texture and one scissor box. Texts become glyph quads from the font's
/// atlases, placed with the same advances the UI measured with (stretched across when the widget is
/// scaled unevenly), outlines as rings of offset copies and shadows as one more copy. No GL here:
/// textures come through <see cref="IUiTextures"/>. Rebuilding the same screen allocates nothing.
/// </summary>
public sealed class UiBatchBuilder
{
    static readonly Vector4 WholeTexture = new(0, 0, 1, 1);
    static readonly Vector2[] Ring8 = MakeRing(8);
    static readonly Vector2[] Ring16 = MakeRing(16);

    readonly FontLibrary fonts;
    bool warnedNoFont;

    public UiBatchBuilder(FontLibrary? fonts = null) => this.fonts = fonts ?? FontLibrary.Shared;

    public UiBatch Batch { get; } = new();

    public FontLibrary Fonts => fonts;

    /// <summary>Outlines from atlases of grown glyphs (one quad a glyph); off: rings of offset copies.</summary>
    public bool BakedOutlines { get; set; } = true;

    /// <summary>
    /// Makes ahead what a text not shown yet will need when it is: its characters in the atlas of its
    /// size and, outlined, in the atlas of its grown glyphs. A big size (past
    /// <see cref="FontFace.AheadMaxSize"/>) only where its atlas is made already: a whole big atlas
    /// is left to be made when used, but the outlines of a few letters on one are cheap.
    /// </summary>
    /// <returns>Whether an atlas changed (a batch built on it before must be built again).</returns>
    public bool PrepareText(Font? font, float fontSize, float outlineWidth, bool outlined, string text)
    {
        if (text.Length == 0 || !(fontSize > 0)) return false;
        var face = fonts.Resolve(font);
        if (face == null) return false;
        if (fontSize > FontFace.AheadMaxSize * 1.04f && !face.HasAtlasFor(fontSize)) return false;
        face.Codepoints.AddText(text);
        bool changed = face.AtlasFor(fontSize).Update();
        if (!outlined || !BakedOutlines || outlineWidth <= 0.05f) return changed;
        var grown = face.OutlineAtlasFor(fontSize, outlineWidth);
        grown.Set.AddText(text);
        return grown.Update() | changed;
    }

    public void Build(ReadOnlySpan<DrawCommand> commands, int width, int height, IUiTextures textures)
    {
        // New characters first, so each atlas repacks once for all of them.
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind == DrawCommandKind.Text && c.Text != null) fonts.Resolve(c.Font)?.Codepoints.AddText(c.Text);
        }

        var batch = Batch;
        batch.Clear();
        float h = height;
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
                    var uv = WholeTexture;
                    uint tex = c.Sprite == null ? textures.White(out uv) : textures.Sprite(c.Sprite, c.SpriteScale, out uv);
                    if (tex == 0) break;
                    UiGeometry.QuadVertices(in c, h, uv, UiGeometry.Premultiplied(c.Color), batch.AddQuad(tex, in clip));
                    break;
                }
                case DrawCommandKind.Model when c.Model != null:
                {
                    int w = (int)MathF.Round(Vector2.Distance(c.P0, c.P3)), ht = (int)MathF.Round(Vector2.Distance(c.P0, c.P1));
                    if (w <= 0 || ht <= 0) break;
                    uint tex = textures.Model(c.Model, w, ht);
                    if (tex == 0) break;
                    UiGeometry.ModelVertices(in c, h, UiGeometry.Premultiplied(c.Color), batch.AddQuad(tex, in clip));
                    break;
                }
                case DrawCommandKind.Text when c.Text != null && c.FontSize > 0:
                    Text(in c, h, in clip, textures);
                    break;
            }
        }
    }

    void Text(in DrawCommand c, float h, in UiClip clip, IUiTextures textures)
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
        if (atlas.PageCount == 0) return;

        // The line was measured at the font size in the widget's vertical scale; a widget squashed
        // or stretched sideways gets its glyphs spread by the same factor, so the line fills its box.
        float measured = 0;
        var text = c.Text!;
        for (int i = 0; i < text.Length; i++) measured += face.Advance(NextCodepoint(text, ref i), c.FontSize);
        float stretch = measured > 0 && c.Size.X > 0 ? c.Size.X / measured : 1f;
        if (MathF.Abs(stretch - 1f) < 1e-3f || !float.IsFinite(stretch)) stretch = 1f;

        // Whole-pixel line start and baseline keep the strokes as sharp as the atlas allows.
        float x = MathF.Round(c.P0.X);
        float baseline = MathF.Round(h - c.P0.Y + face.Ascent(c.FontSize));
        var run = new TextRun(face, atlas, text, c.FontSize, stretch, x, baseline, clip);

        bool outline = c.OutlineWidth > 0.05f && c.OutlineColor.A > 0;
        // The outline comes baked: glyphs grown by its width, one quad each under the letters.
        var ringed = run;
        bool baked = false;
        if (outline && BakedOutlines)
        {
            var grown = face.OutlineAtlasFor(c.FontSize, c.OutlineWidth);
            // Only the characters outlined at this size are grown, not the whole font's set.
            grown.Set.AddText(text);
            grown.Update();
            if (grown.PageCount > 0)
            {
                ringed = run with { Atlas = grown };
                baked = true;
            }
        }
        if (c.ShadowColor.A > 0 && c.ShadowOffset != Vector2.Zero)
        {
            // Shadows fall down-right for a positive y-up offset: flip y for the window.
            var off = new Vector2(c.ShadowOffset.X, -c.ShadowOffset.Y);
            uint sc = UiGeometry.Premultiplied(c.ShadowColor);
            if (baked) Glyphs(in ringed, off, sc, textures);
            else
            {
                if (outline) Ring(in run, c.OutlineWidth, off, sc, textures);
                Glyphs(in run, off, sc, textures);
            }
        }
        if (baked) Glyphs(in ringed, Vector2.Zero, UiGeometry.Premultiplied(c.OutlineColor), textures);
        else if (outline) Ring(in run, c.OutlineWidth, Vector2.Zero, UiGeometry.Premultiplied(c.OutlineColor), textures);
        Glyphs(in run, Vector2.Zero, UiGeometry.Premultiplied(c.Color), textures);
    }

    readonly record struct TextRun(FontFace Face, GlyphAtlas Atlas, string Text, float Size, float Stretch, float X, float Baseline, UiClip Clip);

    // The outline: copies of the glyphs around a circle of the outline's radius (and a half-size
    // ring inside it for wide outlines, so thin strokes leave no gaps).
    void Ring(in TextRun run, float width, Vector2 offset, uint rgba, IUiTextures textures)
    {
        var dirs = width <= 2.5f ? Ring8 : Ring16;
        for (int i = 0; i < dirs.Length; i++) Glyphs(in run, offset + dirs[i] * width, rgba, textures);
        if (width > 3f)
            for (int i = 0; i < Ring8.Length; i++) Glyphs(in run, offset + Ring8[i] * (width * 0.5f), rgba, textures);
    }

    void Glyphs(in TextRun run, Vector2 offset, uint rgba, IUiTextures textures)
    {
        var atlas = run.Atlas;
        float k = run.Size / atlas.EmPixels, kx = k * run.Stretch;
        float pen = run.X + offset.X, baseline = run.Baseline + offset.Y;
        var text = run.Text;
        int page = -1;
        uint tex = 0;
        // Atlas pixels to texture coordinates: the page's origin in the texture and the scale.
        float iw = 0, ih = 0, ou = 0, ov = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (atlas.TryGet(cp, out var g) && !g.IsBlank)
            {
                if (g.Page != page)
                {
                    page = g.Page;
                    tex = textures.GlyphPage(atlas, page, out var box);
                    var p = atlas.Page(page);
                    ou = box.X;
                    ov = box.Y;
                    iw = (box.Z - box.X) / p.Width;
                    ih = (box.W - box.Y) / p.Height;
                }
                if (tex != 0)
                {
                    float x0 = pen + g.OffsetX * kx, y0 = baseline + g.Top * k;
                    float x1 = x0 + g.Width * kx, y1 = y0 + g.Height * k;
                    float u0 = ou + g.X * iw, v0 = ov + g.Y * ih, u1 = ou + (g.X + g.Width) * iw, v1 = ov + (g.Y + g.Height) * ih;
                    var q = Batch.AddQuad(tex, run.Clip);
                    // Lower-left, upper-left, upper-right, lower-right, as the draw list's quads.
                    q[0] = new UiVertex { X = x0, Y = y1, U = u0, V = v1, Rgba = rgba };
                    q[1] = new UiVertex { X = x0, Y = y0, U = u0, V = v0, Rgba = rgba };
                    q[2] = new UiVertex { X = x1, Y = y0, U = u1, V = v0, Rgba = rgba };
                    q[3] = new UiVertex { X = x1, Y = y1, U = u1, V = v1, Rgba = rgba };
                }
            }
            pen += run.Face.Advance(cp, run.Size) * run.Stretch;
        }
    }

    static int NextCodepoint(string text, ref int i)
    {
        char ch = text[i];
        if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) return char.ConvertToUtf32(ch, text[++i]);
        return ch;
    }

    static Vector2[] MakeRing(int n)
    {
        var r = new Vector2[n];
        for (int i = 0; i < n; i++) r[i] = new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n));
        return r;
    }
}
