using Raylib_cs;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// Glyph bitmaps through raylib's font loader (LoadFontData: CPU only, no GL context needed). Only
/// characters the file maps to a real glyph should be asked for; anything else is skipped.
/// </summary>
public sealed unsafe class RaylibGlyphRasterizer : IGlyphRasterizer
{
    public static readonly RaylibGlyphRasterizer Instance = new();

    public bool Rasterize(TrueTypeFile font, int pixelHeight, IReadOnlyList<int> codepoints, List<GlyphBitmap> into)
    {
        int n = codepoints.Count;
        if (n == 0) return true;
        var cps = new int[n];
        for (int i = 0; i < n; i++) cps[i] = codepoints[i];

        // raylib puts the glyph's top at (int)(ascent * scale) below the line top; undo that to get
        // the top relative to the baseline, computed the same way (single precision).
        float scale = pixelHeight / (float)(font.Ascent - font.Descent);
        int baseline = (int)(font.Ascent * scale);

        GlyphInfo* glyphs;
        fixed (byte* data = font.Data)
        fixed (int* cp = cps)
            glyphs = Raylib.LoadFontData(data, font.Data.Length, pixelHeight, cp, n, FontType.Default);
        if (glyphs == null) return false;
        try
        {
            for (int i = 0; i < n; i++)
            {
                ref var g = ref glyphs[i];
                if (g.Value == 0) continue; // not drawn (never asked for 0)
                var img = g.Image;
                int w = img.Data == null ? 0 : img.Width, h = img.Data == null ? 0 : img.Height;
                // The space comes back as an empty picture a line tall: keep it empty.
                if (g.Value == ' ') w = h = 0;
                var cov = new byte[w * h];
                if (w > 0 && h > 0 && img.Format == PixelFormat.UncompressedGrayscale)
                    new ReadOnlySpan<byte>(img.Data, w * h).CopyTo(cov);
                else if (w > 0 && h > 0) w = h = 0;
                into.Add(new GlyphBitmap(g.Value, w, h, g.OffsetX, g.OffsetY - baseline, w > 0 ? cov : Array.Empty<byte>()));
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, n);
        }
        return true;
    }
}
