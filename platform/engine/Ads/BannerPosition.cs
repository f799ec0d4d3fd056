/*
 * Picks the screen edge, top or bottom, for IAdMediation.LoadBanner.
 */
namespace Haymaker.Engine;

public enum BannerPosition
{
    Top = 0,
    Bottom = 1,
}
