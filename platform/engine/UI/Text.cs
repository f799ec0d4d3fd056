using System.Numerics;

namespace Haymaker.Engine.UI;

/// <summary>
/// A text widget: content, font, size (canvas units), colour, nine-way alignment, line spacing and
/// wrapping. Sizes are measured with the scene's <see cref="IFontMetrics"/>, so the preferred width
/// follows the real glyphs.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    [SerializeField] string content = "";
    [SerializeField] Font? font;
    [SerializeField] int fontSize = 25;
    [SerializeField] float lineSpacing = 1f;
    [SerializeField] TextAnchor alignment = TextAnchor.UpperLeft;
    [SerializeField] HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    [SerializeField] Color outlineColor = Color.Black;
    [SerializeField] float outlineWidth;
    [SerializeField] Color shadowColor = new(0, 0, 0, 0.5f);
    [SerializeField] Vector2 shadowOffset;

    [NonSerializedField] readonly TextLayout measure = new();
    [NonSerializedField] readonly TextLayout display = new();

    public string Content
    {
        get => content;
        set { value ??= ""; if (!string.Equals(content, value, StringComparison.Ordinal)) { content = value; SetLayoutDirty(); } }
    }

    /// <summary>Font handle; null draws with the default font.</summary>
    public Font? Font { get => font; set { if (font != value) { font = value; SetLayoutDirty(); } } }

    public int FontSize { get => fontSize; set { value = Math.Max(0, value); if (fontSize != value) { fontSize = value; SetLayoutDirty(); } } }

    /// <summary>Distance between baselines as a multiple of the line height.</summary>
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing != value) { lineSpacing = value; SetLayoutDirty(); } } }

    public TextAnchor Alignment { get => alignment; set { if (alignment != value) { alignment = value; SetDirty(); } } }
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set { if (horizontalOverflow != value) { horizontalOverflow = value; SetLayoutDirty(); } } }
    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set { if (verticalOverflow != value) { verticalOverflow = value; SetDirty(); } } }

    public Color OutlineColor { get => outlineColor; set { if (outlineColor != value) { outlineColor = value; SetDirty(); } } }
    /// <summary>Outline thickness in canvas units (0: none).</summary>
    public float OutlineWidth { get => outlineWidth; set { if (outlineWidth != value) { outlineWidth = value; SetDirty(); } } }
    public Color ShadowColor { get => shadowColor; set { if (shadowColor != value) { shadowColor = value; SetDirty(); } } }
    /// <summary>Drop shadow offset in canvas units, y up (zero: none).</summary>
    public Vector2 ShadowOffset { get => shadowOffset; set { if (shadowOffset != value) { shadowOffset = value; SetDirty(); } } }

    IFontMetrics Metrics => Scene?.FindSystem<UISystem>()?.FontMetrics ?? Scene?.RunContext.FontMetrics ?? UISystem.DefaultFontMetrics;

    /// <summary>Width of the widest line without wrapping, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            measure.Update(content, Metrics, font, fontSize, lineSpacing, float.PositiveInfinity);
            return measure.Width;
        }
    }

    /// <summary>Height of all lines as wrapped at the current width, in canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            Display(RectTransform.Size.X);
            return display.Height;
        }
    }

    /// <summary>Screen pixels per canvas unit of this text's canvas (divide generator pixels by it).</summary>
    public float PixelsPerUnit => CanvasScale;

    /// <summary>Lines as laid out at the current width.</summary>
    public int LineCount
    {
        get
        {
            Display(RectTransform.Size.X);
            return display.Lines.Count;
        }
    }

    /// <summary>The settings a <see cref="TextGenerator"/> needs to measure like this widget.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        Font = font,
        FontSize = fontSize,
        LineSpacing = lineSpacing,
        ScaleFactor = PixelsPerUnit,
        HorizontalOverflow = horizontalOverflow,
        GenerationExtents = extents,
    };

    void Display(float width)
    {
        float wrap = horizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(0, width) : float.PositiveInfinity;
        display.Update(content, Metrics, font, fontSize, lineSpacing, wrap);
    }

    internal override void Populate(UIBuilder b)
    {
        if (content.Length == 0 || fontSize <= 0) return;
        var r = b.Rect.Rect;
        Display(r.Width);
        var lines = display.Lines;
        int n = lines.Count;
        float lh = display.LineHeight;
        float step = lh * lineSpacing;
        if (verticalOverflow == VerticalWrapMode.Truncate)
        {
            // Keep the lines whose box fits in the rectangle.
            int fit = r.Height < lh ? 0 : 1 + (int)MathF.Floor((r.Height - lh) / MathF.Max(step, 1e-4f) + 1e-4f);
            if (fit < n) n = fit;
        }
        if (n == 0) return;
        float blockH = lh + (n - 1) * step;
        int row = (int)alignment / 3, col = (int)alignment % 3;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.Center.Y + blockH * 0.5f,
            _ => r.YMin + blockH,
        };
        for (int i = 0; i < n; i++)
        {
            var line = lines[i];
            float x = col switch
            {
                0 => r.XMin,
                1 => r.Center.X - line.Width * 0.5f,
                _ => r.XMax - line.Width,
            };
            b.TextLine(line.Text, new Vector2(x, top - i * step), line.Width, lh, font, fontSize,
                outlineColor, outlineWidth, shadowOffset, shadowColor);
        }
    }
}
