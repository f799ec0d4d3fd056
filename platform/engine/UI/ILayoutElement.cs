namespace Haymaker.Engine.UI;

/// <summary>A widget that has a size it would like (a text's measured size, a sprite's native size).</summary>
public interface ILayoutElement
{
    float PreferredWidth { get; }
    float PreferredHeight { get; }
}
