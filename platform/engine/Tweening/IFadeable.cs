namespace Haymaker.Engine;

/// <summary>Something with a group alpha a fade tween can drive (a UI group, a sprite).</summary>
public interface IFadeable
{
    float Alpha { get; set; }
}
