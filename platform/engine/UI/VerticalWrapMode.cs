namespace Haymaker.Engine.UI;

public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle's bottom are dropped.</summary>
    Truncate = 0,
    /// <summary>All lines are drawn, past the rectangle if need be.</summary>
    Overflow = 1,
}
