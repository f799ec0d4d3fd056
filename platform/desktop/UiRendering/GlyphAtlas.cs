namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// One font at one pixel size: the glyphs of a <see cref="CodepointSet"/> packed into grey+alpha
/// pages (premultiplied white: both bytes are the coverage). CPU side only; the renderer uploads
/// the pages whenever <see cref="PixelsVersion"/> moves. New characters are rasterised on the next
/// <see cref="Update"/> and the pages are repacked once for all of them. A page grows up to
/// <see cref="MaxSide"/> square; glyphs that do not fit go on a further page, never nowhere.
/// </summary>
public sealed class GlyphAtlas
{
    /// <summary>Transparent pixels kept around each glyph inside its cell, so bilinear edges fade out.</summary>
    public const int Margin = 1;
    const int Gap = 1;
    /// <summary>Longest page side by default: every GL 3.3 driver takes 4096.</summary>
    public const int DefaultMaxSide = 4096;

    readonly TrueTypeFile font;
    readonly CodepointSet set;
    readonly IGlyphRasterizer rasterizer;
    readonly Dictionary<int, GlyphBitmap> bitmaps = new();
    readonly Dictionary<int, AtlasGlyph> placed = new();
    readonly List<GlyphPage> pages = new();
    readonly List<int> pending = new();
    readonly List<GlyphBitmap> fresh = new();
    readonly List<GlyphBitmap> order = new();
    readonly List<GlyphPage> spare = new();
    int builtVersion = -1;
    bool failed;

    /// <summary>
    /// An atlas of the glyphs' outlines instead: each glyph grown by <paramref name="outline"/> atlas
    /// pixels all round, so an outlined text is one extra quad per glyph rather than a ring of copies.
    /// </summary>
    public GlyphAtlas(TrueTypeFile font, CodepointSet set, float emPixels, IGlyphRasterizer rasterizer, float outline, int maxSide = DefaultMaxSide)
        : this(font, set, emPixels, rasterizer, maxSide)
    {
        Outline = Math.Max(0f, outline);
    }

    /// <summary>
    /// An atlas of outlines grown from the glyphs of <paramref name="source"/> (not rasterised again),
    /// for the characters of <paramref name="characters"/>, which must all be in the source's set.
    /// </summary>
    public GlyphAtlas(GlyphAtlas source, float outline, CodepointSet characters)
        : this(source.font, characters, source.EmPixels, source.rasterizer, outline, source.MaxSide)
    {
        this.source = source;
    }

    /// <summary>The characters this atlas holds.</summary>
    public CodepointSet Set => set;

    readonly GlyphAtlas? source;

    public GlyphAtlas(TrueTypeFile font, CodepointSet set, float emPixels, IGlyphRasterizer rasterizer, int maxSide = DefaultMaxSide)
    {
        this.font = font;
        this.set = set;
        this.rasterizer = rasterizer;
        MaxSide = Math.Max(16, maxSide);
        int height = font.Ascent - font.Descent;
        LoadSize = Math.Max(4, (int)MathF.Round(emPixels * height / font.UnitsPerEm));
        PixelsPerUnit = LoadSize / (float)height;
        EmPixels = PixelsPerUnit * font.UnitsPerEm;
    }

    public int MaxSide { get; }

    /// <summary>How far each glyph was grown, in atlas pixels (0: the glyphs themselves).</summary>
    public float Outline { get; }

    /// <summary>The rasteriser's pixel height (ascent minus descent).</summary>
    public int LoadSize { get; }

    /// <summary>Atlas pixels per font unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Pixels per em at which the glyphs were drawn.</summary>
    public float EmPixels { get; }

    public int PageCount => pages.Count;

    public GlyphPage Page(int index) => pages[index];

    /// <summary>Bumped when the pages were repacked.</summary>
    public int PixelsVersion { get; private set; }

    /// <summary>How many times glyphs were rasterised and the pages repacked.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Glyphs rasterised so far (each once).</summary>
    public int RasterisedGlyphs => bitmaps.Count;

    public int GlyphCount => placed.Count;

    public bool TryGet(int codepoint, out AtlasGlyph glyph) => placed.TryGetValue(codepoint, out glyph);

    /// <summary>Brings the pages up to date with the set; true when they changed.</summary>
    public bool Update()
    {
        if (builtVersion == set.Version || failed) return false;
        builtVersion = set.Version;
        pending.Clear();
        var cps = set.Codepoints;
        for (int i = 0; i < cps.Count; i++)
            if (!bitmaps.ContainsKey(cps[i])) pending.Add(cps[i]);
        if (pending.Count == 0) return false;

        fresh.Clear();
        if (source != null)
        {
            source.Update();
            foreach (int cp in pending)
                if (source.bitmaps.TryGetValue(cp, out var g)) fresh.Add(g);
        }
        else if (!RasterizeAll())
        {
            failed = true;
            Haymaker.Engine.Log.Error($"fonts: the glyphs could not be rasterised at {LoadSize} px (the font data was refused)");
            return false;
        }
        if (Outline > 0f) GrowFresh();
        foreach (var g in fresh) bitmaps[g.Codepoint] = g;
        // Characters the rasteriser skipped are remembered as blank, so they are not asked for again.
        foreach (int cp in pending)
        {
            if (bitmaps.ContainsKey(cp)) continue;
            bitmaps[cp] = new GlyphBitmap(cp, 0, 0, 0, 0, Array.Empty<byte>());
            Haymaker.Engine.Log.Error($"fonts: no picture came back for U+{cp:X4} at {LoadSize} px; it is drawn blank");
        }
        fresh.Clear();
        Repack();
        Rebuilds++;
        PixelsVersion++;
        return true;
    }

    // Each glyph on its own: a first screen full of new characters grows them on every core.
    void GrowFresh()
    {
        var grown = fresh;
        float r = Outline;
        if (grown.Count > 8) Parallel.For(0, grown.Count, i => grown[i] = Dilate(grown[i], r));
        else for (int i = 0; i < grown.Count; i++) grown[i] = Dilate(grown[i], r);
    }

    // A first screen asks for a few hundred characters at once: they are drawn in chunks on every core.
    bool RasterizeAll()
    {
        const int Chunk = 24;
        if (pending.Count < 2 * Chunk) return rasterizer.Rasterize(font, LoadSize, pending, fresh);
        int chunks = (pending.Count + Chunk - 1) / Chunk;
        var parts = new List<GlyphBitmap>[chunks];
        var ok = new bool[chunks];
        Parallel.For(0, chunks, c =>
        {
            int from = c * Chunk, n = Math.Min(Chunk, pending.Count - from);
            parts[c] = new List<GlyphBitmap>(n);
            ok[c] = rasterizer.Rasterize(font, LoadSize, pending.GetRange(from, n), parts[c]);
        });
        for (int c = 0; c < chunks; c++)
        {
            if (!ok[c]) return false;
            fresh.AddRange(parts[c]);
        }
        return true;
    }

    /// <summary>
    /// The glyph grown by <paramref name="radius"/> pixels: each covered pixel stamps a disc of its
    /// coverage, soft over its last pixel. A solid pixel inside solid ones stamps nothing new (the
    /// discs of the edge around it cover whatever it would), which keeps big glyphs cheap.
    /// </summary>
    public static GlyphBitmap Dilate(GlyphBitmap g, float radius)
    {
        if (g.Width == 0 || radius <= 0f) return g;
        int pad = (int)MathF.Ceiling(radius);
        int w = g.Width + 2 * pad, h = g.Height + 2 * pad;
        var disc = new List<(int dx, int dy, float weight)>();
        for (int dy = -pad; dy <= pad; dy++)
            for (int dx = -pad; dx <= pad; dx++)
            {
                float weight = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (weight > 0f) disc.Add((dx, dy, weight));
            }
        var src = g.Coverage;
        var dst = new byte[w * h];
        int sw = g.Width, sh = g.Height;
        for (int y = 0; y < sh; y++)
        {
            for (int x = 0; x < sw; x++)
            {
                byte c = src[y * sw + x];
                if (c == 0) continue;
                if (c == 255 && x > 0 && y > 0 && x < sw - 1 && y < sh - 1
                    && src[y * sw + x - 1] == 255 && src[y * sw + x + 1] == 255 && src[(y - 1) * sw + x] == 255 && src[(y + 1) * sw + x] == 255)
                {
                    dst[(y + pad) * w + x + pad] = 255;
                    continue;
                }
                foreach (var (dx, dy, weight) in disc)
                {
                    int o = (y + pad + dy) * w + x + pad + dx;
                    byte v = (byte)(c * weight + 0.5f);
                    if (v > dst[o]) dst[o] = v;
                }
            }
        }
        return new GlyphBitmap(g.Codepoint, w, h, g.OffsetX - pad, g.Top - pad, dst);
    }

    void Repack()
    {
        order.Clear();
        order.AddRange(bitmaps.Values);
        order.Sort(static (a, b) => b.Height != a.Height ? b.Height.CompareTo(a.Height) : a.Codepoint.CompareTo(b.Codepoint));
        long area = 0;
        foreach (var g in order)
            if (g.Width > 0) area += (long)(g.Width + 2 * Margin + Gap) * (g.Height + 2 * Margin + Gap);
        int width = 64;
        while ((long)width * width < area * 1.15 && width < MaxSide) width *= 2;
        while (Shelves(0, width, MaxSide, -1, out _) < order.Count && width < MaxSide) width *= 2;
        width = Math.Min(width, MaxSide);

        // The old pages' bytes are painted over rather than thrown away: a button's label bringing
        // two new letters on mid-play then costs no new pages.
        spare.Clear();
        spare.AddRange(pages);
        pages.Clear();
        placed.Clear();
        int next = 0;
        while (next < order.Count)
        {
            int end = Shelves(next, width, MaxSide, -1, out int used);
            if (end == next)
            {
                var g = order[next];
                Haymaker.Engine.Log.Error($"fonts: the glyph U+{g.Codepoint:X4} ({g.Width}x{g.Height} px) is larger than a {MaxSide} px page and cannot be drawn");
                next++;
                continue;
            }
            int height = Math.Min(MaxSide, Math.Max(4, (used + 3) & ~3));
            pages.Add(new GlyphPage(width, height, PageBytes(width * height * 2)));
            Shelves(next, width, height, pages.Count - 1, out _);
            next = end;
        }
    }

    // Cleared bytes for a page: the smallest spare that holds them, or new ones.
    byte[] PageBytes(int length)
    {
        int best = -1;
        for (int i = 0; i < spare.Count; i++)
            if (spare[i].Pixels.Length >= length && (best < 0 || spare[i].Pixels.Length < spare[best].Pixels.Length)) best = i;
        if (best < 0) return new byte[length];
        var px = spare[best].Pixels;
        spare.RemoveAt(best);
        Array.Clear(px, 0, length);
        return px;
    }

    // Shelf packing, tallest first: rows left to right, each as tall as its first glyph, from
    // order[start] until one does not fit; returns that one's index. With a page index it also
    // copies the pixels and records the cells.
    int Shelves(int start, int width, int maxHeight, int page, out int usedHeight)
    {
        int x = Gap, y = Gap, row = 0;
        int i = start;
        for (; i < order.Count; i++)
        {
            var g = order[i];
            if (g.Width == 0)
            {
                if (page >= 0) placed.TryAdd(g.Codepoint, new AtlasGlyph(0, 0, 0, 0, g.OffsetX, g.Top, 0));
                continue;
            }
            int cw = g.Width + 2 * Margin, ch = g.Height + 2 * Margin;
            if (cw + 2 * Gap > width) break;
            if (x + cw + Gap > width) { x = Gap; y += row + Gap; row = 0; }
            if (y + ch + Gap > maxHeight) break;
            if (page >= 0) Blit(g, x, y, page);
            x += cw + Gap;
            row = Math.Max(row, ch);
        }
        usedHeight = y + row + Gap;
        return i;
    }

    void Blit(GlyphBitmap g, int cx, int cy, int page)
    {
        var p = pages[page];
        int w = p.Width;
        var px = p.Pixels;
        for (int r = 0; r < g.Height; r++)
        {
            int dst = ((cy + Margin + r) * w + cx + Margin) * 2;
            int src = r * g.Width;
            for (int c = 0; c < g.Width; c++)
            {
                byte a = g.Coverage[src + c];
                px[dst + c * 2] = a;
                px[dst + c * 2 + 1] = a;
            }
        }
        placed[g.Codepoint] = new AtlasGlyph(cx, cy, g.Width + 2 * Margin, g.Height + 2 * Margin, g.OffsetX - Margin, g.Top - Margin, page);
    }
}

/// <summary>One page of a glyph atlas: grey+alpha bytes, first row at the top (the array may be longer than the page).</summary>
public sealed record GlyphPage(int Width, int Height, byte[] Pixels);

/// <summary>
/// A glyph's cell in its page (margin included; zero size for a blank character) and where the
/// cell's top-left sits relative to the pen on the baseline, in atlas pixels, y down.
/// </summary>
public readonly record struct AtlasGlyph(int X, int Y, int Width, int Height, int OffsetX, int Top, int Page)
{
    public bool IsBlank => Width == 0;
}
