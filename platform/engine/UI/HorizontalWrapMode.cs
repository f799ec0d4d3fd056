namespace Haymaker.Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break to fit the rectangle's width (between words, or between CJK characters).</summary>
    Wrap = 0,
    /// <summary>Lines run past the rectangle.</summary>
    Overflow = 1,
}
