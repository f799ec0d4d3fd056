namespace Haymaker.Engine.UI;

/// <summary>
/// One shape of a sprite recipe. The outline is a band of <see cref="OutlineWidth"/> pixels
/// centred on the shape's edge, painted over the fill.
/// </summary>
public abstract class RecipeShape
{
    public Paint Fill = Color.White;
    public Color Outline = Color.Clear;
    public float OutlineWidth;
    public ShapeBlend Blend = ShapeBlend.Normal;

    public bool HasOutline => OutlineWidth > 0 && Outline.A > 0;
}
