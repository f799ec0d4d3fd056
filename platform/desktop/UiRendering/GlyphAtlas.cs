namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// One font at one pixel size: the glyphs of a <see cref="CodepointSet"/> packed into one grey+alpha
/// page (premultiplied white: both bytes are the coverage). CPU side only; the renderer uploads
/// <see cref="Pixels"/> whenever <see cref="PixelsVersion"/> moves. New characters are rasterised
/// on the next <see cref="Update"/> and the page is repacked once for all of them.
/// </summary>
public sealed class GlyphAtlas
{
    /// <summary>Transparent pixels kept around each glyph inside its cell, so bilinear edges fade out.</summary>
    public const int Margin = 1;
    const int Gap = 1;
    const int MaxSide = 8192;

    readonly TrueTypeFile font;
    readonly CodepointSet set;
    readonly IGlyphRasterizer rasterizer;
    readonly Dictionary<int, GlyphBitmap> bitmaps = new();
    readonly Dictionary<int, AtlasGlyph> placed = new();
    readonly List<int> pending = new();
    readonly List<GlyphBitmap> fresh = new();
    int builtVersion = -1;
    bool failed;

    public GlyphAtlas(TrueTypeFile font, CodepointSet set, float emPixels, IGlyphRasterizer rasterizer)
    {
        this.font = font;
        this.set = set;
        this.rasterizer = rasterizer;
        int height = font.Ascent - font.Descent;
        LoadSize = Math.Max(4, (int)MathF.Round(emPixels * height / font.UnitsPerEm));
        PixelsPerUnit = LoadSize / (float)height;
        EmPixels = PixelsPerUnit * font.UnitsPerEm;
    }

    /// <summary>The rasteriser's pixel height (ascent minus descent).</summary>
    public int LoadSize { get; }

    /// <summary>Atlas pixels per font unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Pixels per em at which the glyphs were drawn.</summary>
    public float EmPixels { get; }

    public int PageWidth { get; private set; }
    public int PageHeight { get; private set; }

    /// <summary>Grey+alpha bytes, first row at the top.</summary>
    public byte[] Pixels { get; private set; } = Array.Empty<byte>();

    /// <summary>Bumped when the page was repacked.</summary>
    public int PixelsVersion { get; private set; }

    /// <summary>How many times glyphs were rasterised and the page repacked.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Glyphs rasterised so far (each once).</summary>
    public int RasterisedGlyphs => bitmaps.Count;

    public int GlyphCount => placed.Count;

    public bool TryGet(int codepoint, out AtlasGlyph glyph) => placed.TryGetValue(codepoint, out glyph);

    /// <summary>Brings the page up to date with the set; true when it changed.</summary>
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
        if (!rasterizer.Rasterize(font, LoadSize, pending, fresh))
        {
            failed = true;
            Haymaker.Engine.Log.Error($"fonts: the glyphs could not be rasterised at {LoadSize} px (the font data was refused)");
            return false;
        }
        foreach (var g in fresh) bitmaps[g.Codepoint] = g;
        // Characters the rasteriser skipped still count as done, so they are not asked for again.
        foreach (int cp in pending)
            if (!bitmaps.ContainsKey(cp)) bitmaps[cp] = new GlyphBitmap(cp, 0, 0, 0, 0, Array.Empty<byte>());
        fresh.Clear();
        Repack();
        Rebuilds++;
        PixelsVersion++;
        return true;
    }

    void Repack()
    {
        var order = new List<GlyphBitmap>(bitmaps.Values);
        order.Sort(static (a, b) => b.Height != a.Height ? b.Height.CompareTo(a.Height) : a.Codepoint.CompareTo(b.Codepoint));
        long area = 0;
        foreach (var g in order)
            if (g.Width > 0) area += (long)(g.Width + 2 * Margin + Gap) * (g.Height + 2 * Margin + Gap);
        int width = 64;
        while ((long)width * width < area * 1.15 && width < MaxSide) width *= 2;

        int height;
        while (!Shelves(order, width, MaxSide, null, out height) && width < MaxSide) width *= 2;
        height = Math.Max(4, (height + 3) & ~3);
        if (height > MaxSide) height = MaxSide;

        PageWidth = width;
        PageHeight = height;
        Pixels = new byte[width * height * 2];
        placed.Clear();
        if (!Shelves(order, width, height, this, out _))
            Haymaker.Engine.Log.Error($"fonts: {bitmaps.Count} glyphs at {LoadSize} px do not fit a {MaxSide} px page; some are left out");
    }

    // Shelf packing, tallest first: rows left to right, each as tall as its first glyph. With a
    // target it also copies the pixels and records the cells.
    static bool Shelves(List<GlyphBitmap> order, int width, int maxHeight, GlyphAtlas? into, out int usedHeight)
    {
        int x = Gap, y = Gap, row = 0;
        bool fits = true;
        foreach (var g in order)
        {
            int cw = g.Width > 0 ? g.Width + 2 * Margin : 0, ch = g.Width > 0 ? g.Height + 2 * Margin : 0;
            if (cw == 0)
            {
                into?.placed.TryAdd(g.Codepoint, new AtlasGlyph(0, 0, 0, 0, g.OffsetX, g.Top));
                continue;
            }
            if (cw + 2 * Gap > width) { fits = false; continue; }
            if (x + cw + Gap > width) { x = Gap; y += row + Gap; row = 0; }
            if (y + ch + Gap > maxHeight) { fits = false; continue; }
            into?.Blit(g, x, y);
            x += cw + Gap;
            row = Math.Max(row, ch);
        }
        usedHeight = y + row + Gap;
        return fits;
    }

    void Blit(GlyphBitmap g, int cx, int cy)
    {
        int w = PageWidth;
        for (int r = 0; r < g.Height; r++)
        {
            int dst = ((cy + Margin + r) * w + cx + Margin) * 2;
            int src = r * g.Width;
            for (int c = 0; c < g.Width; c++)
            {
                byte a = g.Coverage[src + c];
                Pixels[dst + c * 2] = a;
                Pixels[dst + c * 2 + 1] = a;
            }
        }
        placed[g.Codepoint] = new AtlasGlyph(cx, cy, g.Width + 2 * Margin, g.Height + 2 * Margin, g.OffsetX - Margin, g.Top - Margin);
    }
}

/// <summary>
/// A glyph's cell in the page (margin included; zero size for a blank character) and where the
/// cell's top-left sits relative to the pen on the baseline, in atlas pixels, y down.
/// </summary>
public readonly record struct AtlasGlyph(int X, int Y, int Width, int Height, int OffsetX, int Top)
{
    public bool IsBlank => Width == 0;
}
