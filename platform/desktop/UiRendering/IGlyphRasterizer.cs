namespace Haymaker.Desktop.UiRendering;

/// <summary>Turns characters of a font file into coverage bitmaps at one pixel height (ascent minus descent).</summary>
public interface IGlyphRasterizer
{
    /// <summary>Appends one bitmap per character it could draw; false when the font data could not be read at all.</summary>
    bool Rasterize(TrueTypeFile font, int pixelHeight, IReadOnlyList<int> codepoints, List<GlyphBitmap> into);
}
