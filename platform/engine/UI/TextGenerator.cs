namespace Haymaker.Engine.UI;

/// <summary>
/// Measures texts outside a widget. Results are in screen pixels (canvas units times the settings'
/// scale factor), so divide by the text's <see cref="Text.PixelsPerUnit"/> to get canvas units.
/// </summary>
public sealed class TextGenerator
{
    readonly TextLayout layout = new();
    readonly IFontMetrics? metrics;

    /// <summary>With no metrics given, the active scene's (or the default) ones are used.</summary>
    public TextGenerator(IFontMetrics? metrics = null) => this.metrics = metrics;

    IFontMetrics Metrics => metrics ?? Scene.Active?.FindSystem<UISystem>()?.FontMetrics ?? RunContext.Current?.FontMetrics ?? UISystem.DefaultFontMetrics;

    static float Scale(in TextGenerationSettings s) => s.ScaleFactor > 0 ? s.ScaleFactor : 1f;

    public float GetPreferredWidth(string text, TextGenerationSettings settings)
    {
        layout.Update(text ?? "", Metrics, settings.Font, settings.FontSize, settings.LineSpacing <= 0 ? 1 : settings.LineSpacing, float.PositiveInfinity);
        return layout.Width * Scale(settings);
    }

    public float GetPreferredHeight(string text, TextGenerationSettings settings)
    {
        float wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap && settings.GenerationExtents.X > 0
            ? settings.GenerationExtents.X : float.PositiveInfinity;
        layout.Update(text ?? "", Metrics, settings.Font, settings.FontSize, settings.LineSpacing <= 0 ? 1 : settings.LineSpacing, wrap);
        return layout.Height * Scale(settings);
    }
}
