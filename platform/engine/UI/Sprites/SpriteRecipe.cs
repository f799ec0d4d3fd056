namespace Haymaker.Engine.UI;

/// <summary>
/// How to draw a sprite: shapes painted in order over a transparent image, in sprite pixels with
/// the origin at the top-left and y pointing down (as in a picture file).
/// </summary>
public sealed class SpriteRecipe
{
    public List<RecipeShape> Shapes { get; } = new();

    public SpriteRecipe() { }

    public SpriteRecipe(IEnumerable<RecipeShape> shapes) => Shapes.AddRange(shapes);

    public SpriteRecipe Add(RecipeShape shape)
    {
        Shapes.Add(shape);
        return this;
    }
}
