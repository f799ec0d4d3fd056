using System.Numerics;

namespace Haymaker.Engine.UI;

/// <summary>What a <see cref="TextGenerator"/> measures with (see <see cref="Text.GetGenerationSettings"/>).</summary>
public struct TextGenerationSettings
{
    public Font? Font;
    public int FontSize;
    public float LineSpacing;
    /// <summary>Screen pixels per canvas unit; results come out in pixels.</summary>
    public float ScaleFactor;
    public HorizontalWrapMode HorizontalOverflow;
    /// <summary>The area to lay out in, canvas units (its width wraps).</summary>
    public Vector2 GenerationExtents;
}
