namespace Haymaker.Engine.UI;

/// <summary>A closed polygon, points as x0, y0, x1, y1, ...; filled by the non-zero winding rule.</summary>
public sealed class PolygonShape : RecipeShape
{
    public float[] Points = Array.Empty<float>();
}
