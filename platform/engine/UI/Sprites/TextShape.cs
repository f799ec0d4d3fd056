namespace Haymaker.Engine.UI;

/// <summary>
/// A line of text centred on a point, drawn by the desktop with a real font (the headless
/// rasteriser needs an <see cref="ITextPainter"/> for it and skips it otherwise).
/// </summary>
public sealed class TextShape : RecipeShape
{
    public string Text = "";
    public float CenterX, CenterY;
    /// <summary>Font size in sprite pixels.</summary>
    public float Size = 32;
    /// <summary>Font resource name; empty for the game font.</summary>
    public string Font = "";
}
