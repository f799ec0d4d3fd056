using Haymaker.Engine.UI;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// The UI's measurements from the real font files, exactly as <see cref="UiRenderer"/> draws them:
/// the same face for the same handle, advances and line metrics from the file's own tables with
/// the font size as the em, no kerning on either side. Needs no window, so headless runs lay out
/// the same as the window does. Without any usable font it measures like the fallback.
/// </summary>
public sealed class RaylibFontMetrics : IFontMetrics
{
    public RaylibFontMetrics(FontLibrary? fonts = null) => Fonts = fonts ?? FontLibrary.Shared;

    public FontLibrary Fonts { get; }

    public float GetAdvance(Font? font, int codepoint, float fontSize)
    {
        var face = Fonts.Resolve(font);
        if (face == null) return FallbackFontMetrics.Instance.GetAdvance(font, codepoint, fontSize);
        return face.Advance(codepoint, fontSize);
    }

    public float GetLineHeight(Font? font, float fontSize)
    {
        var face = Fonts.Resolve(font);
        return face?.LineHeight(fontSize) ?? FallbackFontMetrics.Instance.GetLineHeight(font, fontSize);
    }

    public float GetAscent(Font? font, float fontSize)
    {
        var face = Fonts.Resolve(font);
        return face?.Ascent(fontSize) ?? FallbackFontMetrics.Instance.GetAscent(font, fontSize);
    }
}
