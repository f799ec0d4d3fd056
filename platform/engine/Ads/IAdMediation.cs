namespace Haymaker.Engine;

/// <summary>
/// An ad-mediation service: rewarded videos, interstitials and a banner, with its events. A phone
/// build wraps the vendor's SDK; the desktop supplies house adverts; tests a fake that records calls.
/// Everything is called and raised on the main thread.
/// </summary>
public interface IAdMediation
{
    AdEvents Events { get; }

    /// <summary>Rewarded-video payouts are reported to the game itself rather than to a server.</summary>
    void SetClientSideCallbacks(bool enabled);

    /// <summary>The device's advertising identifier (may be empty).</summary>
    string GetAdvertiserId();

    /// <summary>Checks that the mediation and its networks are wired in, and logs what it finds.</summary>
    void ValidateIntegration();

    /// <summary>Starts the mediation with the app key for the given kinds of advert.</summary>
    void Init(string appKey, params AdUnit[] units);

    bool IsRewardedVideoAvailable();

    /// <summary>Shows a rewarded video; null uses the default placement. The outcome comes as events.</summary>
    void ShowRewardedVideo(string? placementName = null);

    bool IsInterstitialReady();

    void LoadInterstitial();

    void ShowInterstitial();

    void LoadBanner(BannerSize size, BannerPosition position, string placementName);

    void DisplayBanner();

    void HideBanner();

    void DestroyBanner();
}
