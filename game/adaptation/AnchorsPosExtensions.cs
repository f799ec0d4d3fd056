using Haymaker.Engine.UI;

namespace Haymaker.Game.Adaptation;

/// <summary>Anchor presets applied to rectangles.</summary>
public static class AnchorsPosExtensions
{
    /// <summary>Puts the rectangle's lower anchor at <c>Min</c> and its upper anchor at <c>Max</c>.</summary>
    public static void SetAnchors(this RectTransform rect, AnchorsPos anchorsPos) =>
        rect.SetAnchors(anchorsPos.Min, anchorsPos.Max);
}
