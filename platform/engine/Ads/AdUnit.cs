namespace Haymaker.Engine;

/// <summary>The kinds of advert a mediation is started for.</summary>
public enum AdUnit
{
    RewardedVideo = 0,
    Interstitial = 1,
    Offerwall = 2,
    Banner = 3,
}
