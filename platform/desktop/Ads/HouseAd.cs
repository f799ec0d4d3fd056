/*
 * A fixed set of house adverts as plain data, from which HouseAdOverlay paints its banner and
 * full-screen card: Top colours both backgrounds, Bottom the card's lower band, and Accent the
 * banner's stripe and the card's headline.
 */
using Haymaker.Engine;

namespace Haymaker.Desktop.Ads;

/// <summary>One made-up advert for the game itself: what the desktop shows where a network's advert would be.</summary>
public sealed record HouseAd(string Headline, string Line, string Icon, Color Top, Color Bottom, Color Accent)
{
    /// <summary>
    /// Must keep at least one entry: HouseAdOverlay.Build reads All[0] to fill the hidden banner's
    /// texts.
    /// </summary>
    public static readonly HouseAd[] All =
    {
        new("HAYMAKER", "One punch. Five arenas. Total chaos!", "ui/glove",
            Color.FromBytes(255, 120, 40), Color.FromBytes(214, 38, 70), Color.FromBytes(255, 221, 87)),
        new("NEW GLOVES!", "Golden fists are waiting in the shop", "commonAtlas/fist_icon_3",
            Color.FromBytes(120, 70, 230), Color.FromBytes(40, 110, 230), Color.FromBytes(120, 240, 255)),
        new("DAILY GIFTS", "Come back every day for coins and diamonds", "commonAtlas/chest",
            Color.FromBytes(30, 190, 120), Color.FromBytes(20, 120, 170), Color.FromBytes(255, 240, 120)),
        new("KNOCK 'EM FLYING", "Bend your punch around the crates", "ui/star",
            Color.FromBytes(250, 70, 160), Color.FromBytes(255, 150, 50), Color.FromBytes(255, 255, 255)),
    };
}
