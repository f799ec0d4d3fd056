/*
 * Passes ad news from a mediation to the game through C# events, with one Raise method for each
 * event. An event can only be invoked inside the class that declares it, so a mediation, which
 * exposes this object as IAdMediation.Events, goes through the Raise methods. Each calls its
 * subscribers at once, on the caller's thread, and returns when they are done. Nothing is stored:
 * news raised before a handler subscribes is lost to that handler, so subscribe before asking for
 * an advert.
 */
namespace Haymaker.Engine;

/// <summary>
/// What an ad mediation tells the game, on the main thread. The mediation raises them through the
/// Raise methods; the game subscribes to the events. A rewarded video that plays to its end reports
/// opened, started, ended, rewarded, closed; one closed early reports opened, started, closed.
/// </summary>
public sealed class AdEvents
{
    /// <summary>
    /// The reward has its own event because closed also comes after a video cut short; a payout
    /// belongs on RewardedVideoAdRewarded, not here.
    /// </summary>
    public event Action? RewardedVideoAdOpened;
    public event Action? RewardedVideoAdClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdStarted;
    public event Action? RewardedVideoAdEnded;
    public event Action<AdPlacement>? RewardedVideoAdRewarded;
    public event Action<AdError>? RewardedVideoAdShowFailed;
    public event Action<AdPlacement>? RewardedVideoAdClicked;

    // Demand-only rewarded videos name the network instance instead of a placement.
    public event Action<string>? RewardedVideoAdOpenedDemandOnly;
    public event Action<string>? RewardedVideoAdClosedDemandOnly;
    public event Action<string>? RewardedVideoAdLoadedDemandOnly;
    public event Action<string>? RewardedVideoAdRewardedDemandOnly;
    public event Action<string>? RewardedVideoAdClickedDemandOnly;
    /// <summary>
    /// The instance id comes with the error so that a handler can tell which instance failed.
    /// </summary>
    public event Action<string, AdError>? RewardedVideoAdShowFailedDemandOnly;
    public event Action<string, AdError>? RewardedVideoAdLoadFailedDemandOnly;

    /// <summary>
    /// Loading and showing fail through separate events, as LoadInterstitial and ShowInterstitial
    /// are separate calls on the mediation.
    /// </summary>
    public event Action? InterstitialAdReady;
    public event Action<AdError>? InterstitialAdLoadFailed;
    public event Action? InterstitialAdOpened;
    public event Action? InterstitialAdClosed;
    public event Action<AdError>? InterstitialAdShowFailed;

    /// <summary>
    /// Banner events carry no placement, so a handler cannot tell from them which LoadBanner call
    /// they belong to.
    /// </summary>
    public event Action? BannerAdLoaded;
    public event Action<AdError>? BannerAdLoadFailed;
    public event Action? BannerAdClicked;
    public event Action? BannerAdScreenPresented;
    public event Action? BannerAdScreenDismissed;
    public event Action? BannerAdLeftApplication;

    /// <summary>
    /// With no subscriber the null-conditional call does nothing. Several subscribers run in the
    /// order they subscribed, and an exception from one skips the rest and reaches the raiser. The
    /// sequence of events is not checked here; the mediation has to keep it.
    /// </summary>
    public void RaiseRewardedVideoAdOpened() => RewardedVideoAdOpened?.Invoke();
    public void RaiseRewardedVideoAdClosed() => RewardedVideoAdClosed?.Invoke();
    public void RaiseRewardedVideoAvailabilityChanged(bool available) => RewardedVideoAvailabilityChanged?.Invoke(available);
    public void RaiseRewardedVideoAdStarted() => RewardedVideoAdStarted?.Invoke();
    public void RaiseRewardedVideoAdEnded() => RewardedVideoAdEnded?.Invoke();
    public void RaiseRewardedVideoAdRewarded(AdPlacement placement) => RewardedVideoAdRewarded?.Invoke(placement);
    public void RaiseRewardedVideoAdShowFailed(AdError error) => RewardedVideoAdShowFailed?.Invoke(error);
    public void RaiseRewardedVideoAdClicked(AdPlacement placement) => RewardedVideoAdClicked?.Invoke(placement);

    /// <summary>
    /// These reach only the demand-only events, not the handlers of the plain rewarded events with
    /// similar names.
    /// </summary>
    public void RaiseRewardedVideoAdOpenedDemandOnly(string instanceId) => RewardedVideoAdOpenedDemandOnly?.Invoke(instanceId);
    public void RaiseRewardedVideoAdClosedDemandOnly(string instanceId) => RewardedVideoAdClosedDemandOnly?.Invoke(instanceId);
    public void RaiseRewardedVideoAdLoadedDemandOnly(string instanceId) => RewardedVideoAdLoadedDemandOnly?.Invoke(instanceId);
    public void RaiseRewardedVideoAdRewardedDemandOnly(string instanceId) => RewardedVideoAdRewardedDemandOnly?.Invoke(instanceId);
    public void RaiseRewardedVideoAdClickedDemandOnly(string instanceId) => RewardedVideoAdClickedDemandOnly?.Invoke(instanceId);
    public void RaiseRewardedVideoAdShowFailedDemandOnly(string instanceId, AdError error) => RewardedVideoAdShowFailedDemandOnly?.Invoke(instanceId, error);
    public void RaiseRewardedVideoAdLoadFailedDemandOnly(string instanceId, AdError error) => RewardedVideoAdLoadFailedDemandOnly?.Invoke(instanceId, error);

    public void RaiseInterstitialAdReady() => InterstitialAdReady?.Invoke();
    public void RaiseInterstitialAdLoadFailed(AdError error) => InterstitialAdLoadFailed?.Invoke(error);
    public void RaiseInterstitialAdOpened() => InterstitialAdOpened?.Invoke();
    public void RaiseInterstitialAdClosed() => InterstitialAdClosed?.Invoke();
    public void RaiseInterstitialAdShowFailed(AdError error) => InterstitialAdShowFailed?.Invoke(error);

    public void RaiseBannerAdLoaded() => BannerAdLoaded?.Invoke();
    public void RaiseBannerAdLoadFailed(AdError error) => BannerAdLoadFailed?.Invoke(error);
    public void RaiseBannerAdClicked() => BannerAdClicked?.Invoke();
    public void RaiseBannerAdScreenPresented() => BannerAdScreenPresented?.Invoke();
    public void RaiseBannerAdScreenDismissed() => BannerAdScreenDismissed?.Invoke();
    public void RaiseBannerAdLeftApplication() => BannerAdLeftApplication?.Invoke();
}
