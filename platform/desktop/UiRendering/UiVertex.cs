namespace Haymaker.Desktop.UiRendering;

/// <summary>A UI vertex in window pixels (y down), its texture coordinate and premultiplied colour.</summary>
public struct UiVertex
{
    public float X, Y, U, V;
    /// <summary>Premultiplied RGBA bytes, red in the low byte.</summary>
    public uint Rgba;
}
