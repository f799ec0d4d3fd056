namespace Haymaker.Engine.UI;

/// <summary>An ellipse (a circle when the radii match) around its centre.</summary>
public sealed class EllipseShape : RecipeShape
{
    public float CenterX, CenterY, RadiusX, RadiusY;
}
