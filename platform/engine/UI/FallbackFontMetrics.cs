namespace Haymaker.Engine.UI;

/// <summary>
/// Rough but deterministic metrics for when no real font is known (headless runs): CJK and
/// full-width characters one em, capitals and wide letters more, thin letters and spaces less.
/// </summary>
public sealed class FallbackFontMetrics : IFontMetrics
{
    public static readonly FallbackFontMetrics Instance = new();

    public float GetAdvance(Font? font, int cp, float fontSize) => fontSize * Em(cp);

    public float GetLineHeight(Font? font, float fontSize) => fontSize * 1.2f;

    public float GetAscent(Font? font, float fontSize) => fontSize * 0.95f;

    static float Em(int cp)
    {
        if (cp == ' ') return 0.28f;
        if (cp < 0x80)
        {
            if ("il.,:;'|!`".IndexOf((char)cp) >= 0) return 0.28f;
            if ("mwMW@".IndexOf((char)cp) >= 0) return 0.85f;
            if (cp >= '0' && cp <= '9') return 0.58f;
            if (cp >= 'A' && cp <= 'Z') return 0.66f;
            return 0.54f;
        }
        return TextLayout.IsWide(cp) ? 1f : 0.6f;
    }
}
