using Haymaker.Engine;

namespace Haymaker.Tests.Game.Services;

/// <summary>An ad mediation that records what it is asked and raises events when a test says so.</summary>
sealed class FakeAdMediation : IAdMediation
{
    public AdEvents Events { get; } = new();
    public readonly List<string> Calls = new();
    public bool RewardedAvailable;
    public bool InterstitialReady;

    public void SetClientSideCallbacks(bool enabled) => Calls.Add($"SetClientSideCallbacks({enabled})");
    public string GetAdvertiserId() { Calls.Add("GetAdvertiserId"); return "fake-ad-id"; }
    public void ValidateIntegration() => Calls.Add("ValidateIntegration");
    public void Init(string appKey, params AdUnit[] units) => Calls.Add($"Init({appKey}: {string.Join(", ", units)})");
    public bool IsRewardedVideoAvailable() => RewardedAvailable;
    public void ShowRewardedVideo(string? placementName = null) => Calls.Add($"ShowRewardedVideo({placementName ?? "-"})");
    public bool IsInterstitialReady() => InterstitialReady;
    public void LoadInterstitial() => Calls.Add("LoadInterstitial");
    public void ShowInterstitial() => Calls.Add("ShowInterstitial");
    public void LoadBanner(BannerSize size, BannerPosition position, string placementName) => Calls.Add($"LoadBanner({size}, {position}, {placementName})");
    public void DisplayBanner() => Calls.Add("DisplayBanner");
    public void HideBanner() => Calls.Add("HideBanner");
    public void DestroyBanner() => Calls.Add("DestroyBanner");

    /// <summary>A video watched to its end and then closed, as a real one reports it.</summary>
    public void PlayToEnd()
    {
        Events.RaiseRewardedVideoAdOpened();
        Events.RaiseRewardedVideoAdStarted();
        Events.RaiseRewardedVideoAdEnded();
        Events.RaiseRewardedVideoAdRewarded(new AdPlacement("DefaultRewardedVideo", "Coins", 1));
        Events.RaiseRewardedVideoAdClosed();
    }

    /// <summary>A video closed before its end: no reward.</summary>
    public void CloseEarly()
    {
        Events.RaiseRewardedVideoAdOpened();
        Events.RaiseRewardedVideoAdStarted();
        Events.RaiseRewardedVideoAdClosed();
    }
}
