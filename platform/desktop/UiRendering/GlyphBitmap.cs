namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// One rasterised character: its coverage (one byte a pixel, first row at the top), where its top-left
/// sits relative to the pen on the baseline (pixels, y down) and its advance as the rasteriser saw it.
/// </summary>
public readonly record struct GlyphBitmap(int Codepoint, int Width, int Height, int OffsetX, int Top, byte[] Coverage);
