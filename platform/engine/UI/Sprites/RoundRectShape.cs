namespace Haymaker.Engine.UI;

/// <summary>A rectangle with rounded corners (radius 0: square corners). X, Y is its top-left.</summary>
public sealed class RoundRectShape : RecipeShape
{
    public float X, Y, Width, Height, Radius;
}
