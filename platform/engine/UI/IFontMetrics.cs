namespace Haymaker.Engine.UI;

/// <summary>
/// Glyph measurements of real fonts, supplied by the desktop (tests use a fixed fake). All values
/// are in the units of <c>fontSize</c> (canvas units for UI texts). A null font is the default font.
/// </summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after this character.</summary>
    float GetAdvance(Font? font, int codepoint, float fontSize);

    /// <summary>Height of one line box (baseline to baseline at line spacing 1).</summary>
    float GetLineHeight(Font? font, float fontSize);

    /// <summary>From the top of the line box down to the baseline.</summary>
    float GetAscent(Font? font, float fontSize);
}
