using Haymaker.Engine;

/// <summary>The game's one advertising component: banner, interstitials, rewarded videos.</summary>
public class TopOnAD : Component
{
    [ThreadStatic] public static TopOnAD Instance = null!;

    public AdType adType = AdType.Trible;
    public bool adOpen = true;
    public string android_key = "a07c19f3";
    public bool inited;
    public event AdCallBackListen? AdCallBackHandle;

    public void Init() { }
    public void InitCallBack() { }
    public void loadBannerAd() { }
    public void ShowADVideo(AdType type) { }
    public void ShowPlaceADVideo(AdType type) { }
    public void ShowVideoSuccess() { }
    public void ShowVideoFailed() { }
    public void ShowBanner() { }
    public void ShowBottomBanner() { }
    public void HideBannerAd() { }
    public void ReshowBannerAd() { }
    public void RemoveBannerAd() { }
    public void ShowInsVideo() { }
}
