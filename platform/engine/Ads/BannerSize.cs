namespace Haymaker.Engine;

/// <summary>Banner sizes in device-independent points: 320 × 50, 320 × 90, 300 × 250, or the screen's width.</summary>
public enum BannerSize
{
    Banner = 0,
    Large = 1,
    Rectangle = 2,
    Smart = 3,
}
