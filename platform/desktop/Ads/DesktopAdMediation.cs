using Haymaker.Engine;

namespace Haymaker.Desktop.Ads;

/// <summary>
/// The ad mediation on a desktop: no network, house adverts for the game itself, behaving as the
/// phone's mediation does. Adverts take time to load, so right after start-up, and for a while after
/// each video, none is available. A rewarded video counts down and pays only when watched to its
/// end; closing it early pays nothing. Events come in the mediation's order: opened, availability
/// gone, started, ended, rewarded, closed; availability comes back once the next one has loaded.
/// All timers run in real time on the overlay's update.
/// </summary>
public sealed class DesktopAdMediation : IAdMediation
{
    public const string DefaultRewardedPlacement = "DefaultRewardedVideo";

    /// <summary>Seconds from start-up until the first video and interstitial are ready.</summary>
    public float FirstLoadSeconds { get; set; } = 3f;
    /// <summary>Seconds after an advert closed until the next of its kind is ready.</summary>
    public float ReloadSeconds { get; set; } = 8f;
    /// <summary>Length of a rewarded video.</summary>
    public float VideoSeconds { get; set; } = 5f;
    /// <summary>Seconds an interstitial stays before it can be closed.</summary>
    public float InterstitialLockSeconds { get; set; } = 3f;
    /// <summary>Seconds a banner takes to load.</summary>
    public float BannerLoadSeconds { get; set; } = 0.5f;
    /// <summary>Chance that a load finds no advert and tries again later.</summary>
    public float NoFillChance { get; set; } = 0.15f;
    IRandom? random;

    /// <summary>The dice for no-fills: the run's (read when drawn, so a scripted run repeats), unless one is given.</summary>
    public IRandom Random
    {
        get => random ?? RandomSource.Shared;
        set => random = value;
    }

    public AdEvents Events { get; } = new();

    /// <summary>The overlay in the scene (made at start-up), where the adverts are drawn.</summary>
    public HouseAdOverlay? Overlay { get; internal set; }

    enum Showing { None, Rewarded, Interstitial }

    bool started, clientSide;
    bool rewardedReady, interstitialReady;
    float rewardedLoadIn = -1, interstitialLoadIn = -1;   // seconds until a load finishes; < 0: not loading
    bool bannerLoaded, bannerWanted, bannerExists;
    float bannerLoadIn = -1;
    string bannerPlacement = "";
    Showing showing;
    float elapsed;
    bool paid;
    HouseAd current = HouseAd.All[0];
    int nextAd;

    /// <summary>What is on screen now, for tests and scripts.</summary>
    public bool IsShowingFullScreen => showing != Showing.None;
    public bool IsBannerShown => Overlay != null && Overlay.Banner.Node.ActiveSelf;

    public void SetClientSideCallbacks(bool enabled) => clientSide = enabled;

    // House adverts track no one.
    public string GetAdvertiserId() => "00000000-0000-0000-0000-000000000000";

    public void ValidateIntegration() =>
        Log.Info("ads: desktop house adverts: rewarded video, interstitial, banner; no network" + (clientSide ? "; rewards reported to the game" : ""));

    public void Init(string appKey, params AdUnit[] units)
    {
        if (started) return;
        started = true;
        Log.Info($"ads: desktop mediation started with app key {appKey} for {string.Join(", ", units)}");
        EnsureOverlay();
        if (Array.IndexOf(units, AdUnit.RewardedVideo) >= 0) rewardedLoadIn = FirstLoadSeconds;
        if (Array.IndexOf(units, AdUnit.Interstitial) >= 0) interstitialLoadIn = FirstLoadSeconds;
    }

    bool EnsureOverlay()
    {
        if (Overlay != null && !Overlay.IsDestroyed && Overlay.Node.Scene == Haymaker.Engine.Scene.Active) return true;
        if (Haymaker.Engine.Scene.Active == null)
        {
            Log.Error("ads: no scene to show adverts in");
            return false;
        }
        Overlay = HouseAdOverlay.Create(this);
        return true;
    }

    public bool IsRewardedVideoAvailable() => rewardedReady && showing == Showing.None;

    public void ShowRewardedVideo(string? placementName = null)
    {
        if (!rewardedReady || showing != Showing.None || !EnsureOverlay())
        {
            Events.RaiseRewardedVideoAdShowFailed(new AdError(509, "no video to show"));
            return;
        }
        rewardedReady = false;
        showing = Showing.Rewarded;
        elapsed = 0;
        paid = false;
        current = PickAd();
        Overlay!.ShowFullScreen(current, rewarded: true);
        UpdateCountdown();
        Events.RaiseRewardedVideoAdOpened();
        Events.RaiseRewardedVideoAvailabilityChanged(false);
        Events.RaiseRewardedVideoAdStarted();
    }

    public bool IsInterstitialReady() => interstitialReady && showing == Showing.None;

    public void LoadInterstitial()
    {
        if (!interstitialReady && interstitialLoadIn < 0) interstitialLoadIn = ReloadSeconds;
    }

    public void ShowInterstitial()
    {
        if (!interstitialReady || showing != Showing.None || !EnsureOverlay())
        {
            Events.RaiseInterstitialAdShowFailed(new AdError(509, "no interstitial to show"));
            return;
        }
        interstitialReady = false;
        showing = Showing.Interstitial;
        elapsed = 0;
        current = PickAd();
        Overlay!.ShowFullScreen(current, rewarded: false);
        UpdateCountdown();
        Events.RaiseInterstitialAdOpened();
    }

    public void LoadBanner(BannerSize size, BannerPosition position, string placementName)
    {
        if (!EnsureOverlay()) return;
        bannerPlacement = placementName;
        bannerExists = true;
        bannerLoaded = false;
        bannerLoadIn = BannerLoadSeconds;
    }

    public void DisplayBanner()
    {
        if (!bannerExists) return;
        bannerWanted = true;
        if (bannerLoaded) Overlay?.ShowBanner(HouseAd.All[0]);
    }

    public void HideBanner()
    {
        bannerWanted = false;
        Overlay?.HideBanner();
    }

    public void DestroyBanner()
    {
        bannerExists = bannerLoaded = bannerWanted = false;
        bannerLoadIn = -1;
        Overlay?.HideBanner();
    }

    HouseAd PickAd()
    {
        // Never the same advert twice running.
        int n = HouseAd.All.Length;
        int pick = (nextAd + Random.NextInt(0, n - 1)) % n;
        nextAd = pick + 1;
        return HouseAd.All[pick];
    }

    // ---------------------------------------------------------------- time

    internal void Tick(float dt)
    {
        if (dt <= 0) return;
        if (rewardedLoadIn >= 0 && showing != Showing.Rewarded)
        {
            rewardedLoadIn -= dt;
            if (rewardedLoadIn < 0)
            {
                if (Random.NextFloat() < NoFillChance) rewardedLoadIn = ReloadSeconds * 0.5f;
                else
                {
                    rewardedReady = true;
                    Events.RaiseRewardedVideoAvailabilityChanged(true);
                }
            }
        }
        if (interstitialLoadIn >= 0 && showing != Showing.Interstitial)
        {
            interstitialLoadIn -= dt;
            if (interstitialLoadIn < 0)
            {
                if (Random.NextFloat() < NoFillChance) interstitialLoadIn = ReloadSeconds * 0.5f;
                else
                {
                    interstitialReady = true;
                    Events.RaiseInterstitialAdReady();
                }
            }
        }
        if (bannerLoadIn >= 0)
        {
            bannerLoadIn -= dt;
            if (bannerLoadIn < 0)
            {
                bannerLoaded = true;
                Events.RaiseBannerAdLoaded();
                if (bannerWanted) Overlay?.ShowBanner(HouseAd.All[0]);
            }
        }
        if (showing == Showing.None) return;

        elapsed += dt;
        if (showing == Showing.Rewarded && !paid && elapsed >= VideoSeconds)
        {
            paid = true;
            Events.RaiseRewardedVideoAdEnded();
            Events.RaiseRewardedVideoAdRewarded(new AdPlacement(DefaultRewardedPlacement, "Coins", 1));
        }
        UpdateCountdown();
    }

    void UpdateCountdown()
    {
        if (Overlay == null) return;
        if (showing == Showing.Rewarded)
            Overlay.SetCountdown("Reward in ", "Reward earned!", VideoSeconds - elapsed, elapsed / VideoSeconds, closable: true);
        else if (showing == Showing.Interstitial)
            Overlay.SetCountdown("Close in ", "", InterstitialLockSeconds - elapsed, elapsed / InterstitialLockSeconds, closable: elapsed >= InterstitialLockSeconds);
    }

    // ---------------------------------------------------------------- the player's hands

    /// <summary>The close control: ends the advert; a video closed before its end has paid nothing.</summary>
    public void CloseClicked()
    {
        if (showing == Showing.Rewarded)
        {
            showing = Showing.None;
            Overlay?.HideFullScreen();
            rewardedLoadIn = ReloadSeconds;
            Events.RaiseRewardedVideoAdClosed();
        }
        else if (showing == Showing.Interstitial && elapsed >= InterstitialLockSeconds)
        {
            showing = Showing.None;
            Overlay?.HideFullScreen();
            interstitialLoadIn = ReloadSeconds;
            Events.RaiseInterstitialAdClosed();
        }
    }

    internal void FullScreenClicked()
    {
        if (showing == Showing.Rewarded) Events.RaiseRewardedVideoAdClicked(new AdPlacement(DefaultRewardedPlacement, "Coins", 1));
    }

    internal void BannerClicked()
    {
        Events.RaiseBannerAdClicked();
        Log.Info($"ads: banner '{bannerPlacement}' clicked: {current.Headline}");
    }
}
