namespace Haymaker.Engine.UI;

public enum ShapeBlend
{
    /// <summary>Painted over what is below.</summary>
    Normal = 0,
    /// <summary>Cuts a hole: what is below loses opacity where the shape covers it.</summary>
    Erase = 1,
}
