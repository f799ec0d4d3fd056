namespace Haymaker.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> screen pixels.</summary>
    ConstantPixelSize = 0,
    /// <summary>The canvas is scaled so the reference resolution fits the screen.</summary>
    ScaleWithScreenSize = 1,
}
