namespace Haymaker.Engine.UI;

/// <summary>
/// A line through points x0, y0, x1, y1, ... with round caps and joins; <see cref="RecipeShape.Fill"/>
/// paints the line itself and the outline runs around it.
/// </summary>
public sealed class StrokeShape : RecipeShape
{
    public float[] Points = Array.Empty<float>();
    public float Width = 4;
    public bool Closed;
}
