using System.Numerics;
using FrameWork;
using Haymaker.Desktop;
using Haymaker.Desktop.Ads;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using Haymaker.Tests.Game.Data;

namespace Haymaker.Tests.Desktop;

public class DesktopAdMediationTests : IDisposable
{
    readonly DataWorld world = new();
    readonly Scene scene;
    /// <summary>
    /// A zero chance of no fill and a fixed seed make each load succeed the same way on every run.
    /// </summary>
    readonly DesktopAdMediation ads = new() { NoFillChance = 0, Random = new RandomSource(7) };
    readonly List<string> events = new();

    public DesktopAdMediationTests()
    {
        scene = world.NewScene();
        scene.ThrowExceptions = true;
        scene.Screen.SetSize(540, 960);
        // The run must hold this instance before a test boots TopOnAD, since the component's calls
        // are expected to land on it.
        world.Run.Ads = ads;
        var e = ads.Events;
        e.RewardedVideoAdOpened += () => events.Add("opened");
        e.RewardedVideoAvailabilityChanged += a => events.Add("available " + a);
        e.RewardedVideoAdStarted += () => events.Add("started");
        e.RewardedVideoAdEnded += () => events.Add("ended");
        e.RewardedVideoAdRewarded += p => events.Add($"rewarded {p.RewardAmount} {p.RewardName}");
        e.RewardedVideoAdClosed += () => events.Add("closed");
        e.InterstitialAdReady += () => events.Add("interstitial ready");
        e.InterstitialAdOpened += () => events.Add("interstitial opened");
        e.InterstitialAdClosed += () => events.Add("interstitial closed");
        e.BannerAdLoaded += () => events.Add("banner loaded");
    }

    public void Dispose()
    {
        world.Dispose();
    }

    /// <summary>
    /// Banner and interstitial loads run alongside the video and write to the same list, so their
    /// entries are dropped before the video's order is compared.
    /// </summary>
    IEnumerable<string> Video() => events.Where(e => !e.StartsWith("banner") && !e.StartsWith("interstitial"));

    void Seconds(float s) => scene.RunFor(s);

    // Taps a widget through the pointer, as the player would.
    void Tap(Component widget)
    {
        // Aiming at the middle of the widget's current screen rectangle means that whatever lies
        // on top there receives the touch instead.
        var r = widget.Node.GetComponent<RectTransform>()!.GetScreenRect();
        var at = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        scene.Pointer.Press(at);
        // Press and release get a frame each, so the pointer is seen down before it is seen up.
        scene.Step(1 / 60f);
        scene.Pointer.Release(at);
        scene.Step(1 / 60f);
    }

    TopOnAD Boot()
    {
        var ad = new Node("TopOnAD").AddComponent<TopOnAD>();
        // One frame passes so that the component's start-up is done before a test calls it.
        scene.Step(1 / 60f);
        return ad;
    }

    /// <summary>
    /// Keeps the type of each message in order of arrival, so a test can check both that a reward
    /// was sent and that nothing else was.
    /// </summary>
    sealed class Heard : IMessage
    {
        public readonly List<string?> Types = new();
        public void message(s_message m) => Types.Add(m.m_type);
    }

    [Fact]
    public void A_video_watched_to_the_end_reports_in_order_pays_once_and_the_next_takes_time_to_load()
    {
        var heard = new Heard();
        MessageCenter.Instance.add_handle(heard);
        var ad = Boot();
        Assert.False(ads.IsRewardedVideoAvailable());   // still loading after start-up
        // The extra tenth of a second carries the clock past the load time, whatever the rounding
        // of the frame steps.
        Seconds(ads.FirstLoadSeconds + 0.1f);
        Assert.True(ads.IsRewardedVideoAvailable());

        ad.ShowADVideo(AdType.Trible);
        Assert.True(ads.IsShowingFullScreen);
        Assert.True(ads.Overlay!.FullScreen.Node.ActiveInHierarchy);
        Assert.Equal("Reward in 5", ads.Overlay.Countdown.Content);
        // After 2.1 of the 5 seconds 2.9 remain, which the countdown shows as 3.
        Seconds(2.1f);
        Assert.Equal("Reward in 3", ads.Overlay.Countdown.Content);
        Assert.Empty(heard.Types);
        // Now 5.1 seconds have passed, so the video has ended and the reward is sent while the
        // advert is still open; closing it comes later and must not pay again.
        Seconds(3);
        Assert.Equal("Reward earned!", ads.Overlay.Countdown.Content);
        Assert.Equal(new[] { "Success_VideoTrible" }, heard.Types);
        Assert.True(ads.IsShowingFullScreen);           // stays until the player closes it

        Tap(ads.Overlay.CloseButton);
        Assert.False(ads.IsShowingFullScreen);
        Assert.False(ads.Overlay.FullScreen.Node.ActiveInHierarchy);
        Assert.Equal(new[] { "available True", "opened", "available False", "started", "ended", "rewarded 1 Coins", "closed" }, Video());

        // Asking again at once: not ready yet, and the player is told so.
        ad.ShowADVideo(AdType.Continue);
        // The refusal reaches the player as a prompt message, which is given two frames to arrive.
        scene.Run(2);
        Assert.Equal("show_prompt_dialog_box", heard.Types[^1]);
        Seconds(ads.ReloadSeconds + 0.1f);
        Assert.Equal("available True", events[^1]);
        // With the prompts left out, only the first video's reward remains: the refused request
        // neither paid nor was shown later.
        Assert.Equal(new[] { "Success_VideoTrible" }, heard.Types.Where(t => t != "show_prompt_dialog_box"));
    }

    [Fact]
    public void A_video_closed_before_its_end_pays_nothing()
    {
        var heard = new Heard();
        MessageCenter.Instance.add_handle(heard);
        var ad = Boot();
        Seconds(ads.FirstLoadSeconds + 0.1f);
        // Drops the loading events so that the list starts with the opening of this video.
        events.Clear();
        ad.ShowADVideo(AdType.Continue);
        Seconds(2);
        Tap(ads.Overlay!.CloseButton);
        // Waiting a full video length after the early close shows that no reward is still on its
        // way; neither "ended" nor "rewarded" may appear.
        Seconds(ads.VideoSeconds);
        Assert.Equal(new[] { "opened", "available False", "started", "closed" }, Video());
        Assert.Empty(heard.Types);
    }

    [Fact]
    public void The_banner_is_a_strip_along_the_bottom_shown_once_loaded_and_hidden_on_request()
    {
        var ad = Boot();
        ad.ShowBottomBanner();                          // asked before the load finished
        Assert.False(ads.IsBannerShown);
        Seconds(ads.BannerLoadSeconds + 0.1f);
        Assert.Contains("banner loaded", events);
        Assert.True(ads.IsBannerShown);
        // Brings the layout up to date, so the rectangle read next is the banner's final one.
        Canvas.ForceUpdateCanvases();
        var r = ads.Overlay!.Banner.GetScreenRect();
        // Y is 0 for a strip at the bottom because screen rectangles count upwards from the lower
        // edge.
        Assert.Equal((0f, 0f, 540f), (r.X, r.Y, r.Width));
        Assert.InRange(r.Height, 40, 100);              // 150 reference units on a 540 px wide window

        ad.HideBannerAd();
        Assert.False(ads.IsBannerShown);
        ad.ReshowBannerAd();
        Assert.True(ads.IsBannerShown);
        // Removal is final, unlike hiding: a later request to show the banner has no effect, even
        // after a second's wait.
        ad.RemoveBannerAd();
        Assert.False(ads.IsBannerShown);
        ad.ShowBottomBanner();
        Seconds(1);
        Assert.False(ads.IsBannerShown);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_countdown_and_covers_the_game_meanwhile()
    {
        var ad = Boot();
        var clicks = 0;
        var under = new Node("GameButton");
        var canvas = under.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var button = new Node("B", under).AddComponent<RectTransform>();
        // Larger than the 540 by 960 window, so the button lies under any point the advert is
        // tapped at.
        button.SizeDelta = new Vector2(2000, 3000);
        button.Node.AddComponent<Image>();
        button.Node.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        ad.ShowInsVideo();                              // not loaded yet: nothing
        Assert.False(ads.IsShowingFullScreen);
        Seconds(ads.FirstLoadSeconds + 0.1f);
        ad.ShowInsVideo();
        Assert.True(ads.IsShowingFullScreen);
        Assert.False(ads.Overlay!.CloseButton.Node.ActiveSelf);
        Tap(ads.Overlay.AdCard);
        Assert.Equal(0, clicks);                        // the advert takes the touch
        // Calls the handler directly, since the close button is still inactive and cannot be
        // tapped; the countdown has to hold here as well.
        ads.CloseClicked();
        Assert.True(ads.IsShowingFullScreen);
        Seconds(ads.InterstitialLockSeconds);
        Assert.True(ads.Overlay.CloseButton.Node.ActiveSelf);
        Tap(ads.Overlay.CloseButton);
        Assert.False(ads.IsShowingFullScreen);
        Assert.Equal(new[] { "interstitial ready", "interstitial opened", "interstitial closed" }, events.Where(e => e.StartsWith("interstitial")));
        Assert.False(ads.IsInterstitialReady());
        // The same button now takes the tap, which proves that the earlier zero was due to the
        // advert covering it.
        Tap(button);
        Assert.Equal(1, clicks);
    }
}
