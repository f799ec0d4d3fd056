namespace Haymaker.Engine.UI;

/// <summary>Padding inside a layout group, in canvas units. After changing it in place, call the group's SetDirty.</summary>
[Serializable]
public sealed class RectOffset
{
    public int Left, Right, Top, Bottom;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;

    public override string ToString() => $"(l {Left}, r {Right}, t {Top}, b {Bottom})";
}
