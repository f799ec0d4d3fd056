using System.Text;

namespace Haymaker.Engine.UI;

/// <summary>One laid-out line: its text and its width.</summary>
internal readonly record struct TextLine(string Text, float Width);

/// <summary>
/// Breaks a text into lines with real advances: at newlines, and when a width is given, between
/// words or between CJK characters (never before closing punctuation). Results are kept until an
/// input changes, so an unchanged text costs nothing to draw again.
/// </summary>
internal sealed class TextLayout
{
    readonly List<TextLine> lines = new();

    string? text;
    Font? font;
    float fontSize = -1, lineSpacing = -1, wrapWidth = -1;
    IFontMetrics? metrics;

    public List<TextLine> Lines => lines;
    public float Width { get; private set; }
    public float LineHeight { get; private set; }
    public float LineSpacing => lineSpacing;

    public float Height => lines.Count == 0 ? 0 : LineHeight * (1 + (lines.Count - 1) * lineSpacing);

    public void Invalidate() => text = null;

    /// <summary>Lays out unless the same inputs were laid out last time. Width infinity: no wrapping.</summary>
    public void Update(string value, IFontMetrics m, Font? f, float size, float spacing, float width)
    {
        if (ReferenceEquals(value, text) && m == metrics && f == font && size == fontSize && spacing == lineSpacing && width == wrapWidth) return;
        text = value;
        metrics = m;
        font = f;
        fontSize = size;
        lineSpacing = spacing;
        wrapWidth = width;
        LineHeight = m.GetLineHeight(f, size);
        lines.Clear();
        Width = 0;
        if (value.Length == 0) return;

        int start = 0;
        for (int i = 0; i <= value.Length; i++)
        {
            if (i < value.Length && value[i] != '\n') continue;
            int end = i > start && value[i - 1] == '\r' ? i - 1 : i;
            Paragraph(value, start, end);
            start = i + 1;
        }
    }

    void Add(string value, int start, int end, float width)
    {
        string s = start == 0 && end == value.Length ? value : value.Substring(start, end - start);
        lines.Add(new TextLine(s, width));
        if (width > Width) Width = width;
    }

    void Paragraph(string s, int start, int end)
    {
        bool wrapping = wrapWidth < float.PositiveInfinity;
        int lineStart = start;
        float width = 0;
        int lastBreak = -1;
        int i = start;
        while (i < end)
        {
            int cp = CodePoint(s, i, out int len);
            if (wrapping && i > lineStart && CanBreakBefore(s, i, cp)) lastBreak = i;
            float adv = metrics!.GetAdvance(font, cp, fontSize);
            if (wrapping && width + adv > wrapWidth && i > lineStart && !IsSpace(cp))
            {
                if (lastBreak > lineStart)
                {
                    int cut = TrimEnd(s, lineStart, lastBreak);
                    Add(s, lineStart, cut, Measure(s, lineStart, cut));
                    lineStart = lastBreak;
                    width = Measure(s, lineStart, i);
                }
                else
                {
                    Add(s, lineStart, i, width);
                    lineStart = i;
                    width = 0;
                }
                lastBreak = -1;
                continue; // look at this character again on the new line
            }
            width += adv;
            i += len;
        }
        if (wrapping)
        {
            int cut = TrimEnd(s, lineStart, end);
            Add(s, lineStart, cut, Measure(s, lineStart, cut));
        }
        else Add(s, lineStart, end, width);
    }

    // A line may start at i: after spaces, at a wide character, or after one, but never at
    // closing punctuation.
    static bool CanBreakBefore(string s, int i, int cp)
    {
        if (IsSpace(cp) || IsClosing(cp)) return false;
        char prev = s[i - 1];
        if (prev == ' ' || prev == '\t') return true;
        if (IsWide(cp)) return true;
        int pcp = char.IsLowSurrogate(prev) && i >= 2 ? char.ConvertToUtf32(s[i - 2], prev) : prev;
        return IsWide(pcp);
    }

    float Measure(string s, int from, int to)
    {
        float w = 0;
        for (int i = from; i < to;)
        {
            int cp = CodePoint(s, i, out int len);
            w += metrics!.GetAdvance(font, cp, fontSize);
            i += len;
        }
        return w;
    }

    static int TrimEnd(string s, int from, int to)
    {
        while (to > from && s[to - 1] == ' ') to--;
        return to;
    }

    static bool IsSpace(int cp) => cp == ' ' || cp == '\t';

    static int CodePoint(string s, int i, out int len)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            len = 2;
            return char.ConvertToUtf32(s[i], s[i + 1]);
        }
        len = 1;
        return s[i];
    }

    /// <summary>CJK ideographs, kana, hangul and full-width forms: one em wide, breakable around.</summary>
    public static bool IsWide(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF) ||
        (cp >= 0xFF00 && cp <= 0xFF60) || (cp >= 0xFFE0 && cp <= 0xFFE6) || (cp >= 0x20000 && cp <= 0x3FFFF);

    // Punctuation that must not start a line.
    static bool IsClosing(int cp) => cp switch
    {
        '，' or '。' or '！' or '？' or '、' or '；' or '：' or '）' or '」' or '』' or '》' or '〉' or '】' or '…' or '～' => true,
        ',' or '.' or '!' or '?' or ';' or ':' or ')' or ']' or '}' => true,
        _ => false,
    };
}
