namespace Haymaker.Engine.UI;

public enum ScreenMatchMode
{
    /// <summary>Blend between matching width (0) and height (1) by the match weight.</summary>
    MatchWidthOrHeight = 0,
    /// <summary>The canvas is never smaller than the reference.</summary>
    Expand = 1,
    /// <summary>The canvas is never larger than the reference.</summary>
    Shrink = 2,
}
