namespace Haymaker.Engine.UI;

/// <summary>Draws the text shapes of a recipe with a real font (the desktop supplies it).</summary>
public interface ITextPainter
{
    /// <summary>Paints <paramref name="shape"/> into <paramref name="target"/>; sprite pixels times <paramref name="scale"/> are image pixels.</summary>
    void Paint(TextShape shape, RasterImage target, float scale);
}
