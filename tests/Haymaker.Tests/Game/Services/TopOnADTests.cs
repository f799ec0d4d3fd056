/*
 * Tests TopOnAD against a fake mediation that records its calls as text and a listener that
 * collects the messages sent out. The constructor puts the fake into the run and registers the
 * listener; Boot then adds the component, steps one frame for its start-up and clears the calls
 * that made, so a test sees only what it caused itself. Messages are queued first and reach the
 * listener as frames run, so tests step the scene before they look at heard.
 */
using FrameWork;
using Haymaker.Engine;
using Haymaker.Tests.Game.Data;

namespace Haymaker.Tests.Game.Services;

public class TopOnADTests : IDisposable
{
    readonly DataWorld world = new();
    readonly FakeAdMediation sdk = new();
    readonly Scene scene;
    readonly Heard heard = new();

    public TopOnADTests()
    {
        world.Run.Ads = sdk;
        scene = world.NewScene();
        scene.ThrowExceptions = true;
        MessageCenter.Instance.add_handle(heard);
    }

    public void Dispose() => world.Dispose();

    sealed class Heard : IMessage
    {
        public readonly List<s_message> Messages = new();
        public IEnumerable<string?> Types => Messages.Select(m => m.m_type);
        public void message(s_message m) => Messages.Add(m);
    }

    TopOnAD Boot(bool adOpen = true)
    {
        var ad = new Node("TopOnAD").AddComponent<TopOnAD>();
        // Set before the step below, so the first frame already runs under the chosen value.
        ad.adOpen = adOpen;
        scene.Step(1 / 60f);
        sdk.Calls.Clear();
        return ad;
    }

    void Frames(int n = 2) => scene.Run(n);

    [Fact]
    public void Start_up_initialises_the_mediation_once_and_loads_the_bottom_banner()
    {
        var ad = new Node("TopOnAD").AddComponent<TopOnAD>();
        // These three hold as soon as the component is added, before any frame has run.
        Assert.Same(ad, TopOnAD.Instance);
        Assert.True(ad.Node.Persistent);
        Assert.Equal("a07c19f3", ad.android_key);
        scene.Step(1 / 60f);
        Assert.Equal(new[]
        {
            "SetClientSideCallbacks(True)", "GetAdvertiserId", "ValidateIntegration",
            "Init(a07c19f3: RewardedVideo, Interstitial, Offerwall, Banner)",
            "LoadBanner(Banner, Bottom, DefaultBanner)",
        }, sdk.Calls);
        Assert.True(world.Log.Contains("fake-ad-id"));

        ad.Init();
        ad.InitCallBack();
        Assert.Equal(5, sdk.Calls.Count);               // a second start-up asks nothing

        // A second component leaves the first in charge.
        var other = new Node("Other").AddComponent<TopOnAD>();
        Assert.Same(ad, TopOnAD.Instance);
        Assert.NotSame(ad, other);
    }

    [Fact]
    public void With_adverts_off_a_video_pays_at_once_and_nothing_is_ever_shown()
    {
        // The setting is read when the object is made, with no node or frame needed. Disposing the
        // inner run makes this test's own scene active again before Boot uses it.
        using (new TestRun(r => r.Settings = Settings.InMemory(new[] { "--set", "adOpen=false" })))
            Assert.False(new TopOnAD().adOpen);         // the settings file decides the default

        var ad = Boot(adOpen: false);
        // Both kinds are ready, so the empty call list at the end can only come from adverts being
        // off.
        sdk.RewardedAvailable = sdk.InterstitialReady = true;
        ad.ShowADVideo(AdType.Continue);
        // No frame has run yet: the payment is already queued when ShowADVideo returns.
        Assert.Equal("Success_VideoContinue", Assert.Single(MessageCenter.Instance.m_temp_messages).m_type);
        ad.ShowPlaceADVideo(AdType.Trible);
        ad.ShowBanner();
        ad.ReshowBannerAd();
        ad.ShowInsVideo();
        // Longer than the banner's three-second wait, so a banner shown late would be caught too.
        scene.RunFor(4);
        Assert.Equal(new[] { "Success_VideoContinue", "Success_VideoTrible" }, heard.Types);
        Assert.Empty(sdk.Calls);
    }

    [Fact]
    public void With_no_video_ready_the_player_gets_a_toast_and_each_listener_one_failure()
    {
        var ad = Boot();
        var results = new List<int>();
        ad.AdCallBackHandle += a => results.Add(a.result);
        ad.ShowADVideo(AdType.Continue);
        ad.ShowADVideo(AdType.Trible);                  // the listener was cleared after the first
        Frames();

        // Two failed requests give two toasts but only one callback, with result 1 for the
        // failure.
        Assert.Equal(new[] { 1 }, results);
        Assert.Equal(new[] { "show_prompt_dialog_box", "show_prompt_dialog_box" }, heard.Types);
        var toast = heard.Messages[0];
        Assert.Equal(new[] { "Ad not ready, please wait", "", "" }, toast.m_string);   // the profile starts in English
        Assert.Equal(new object[] { -20f }, toast.m_floats);
        Assert.Empty(sdk.Calls);

        // The text is chosen at each request, so a language changed after start-up shows in the
        // next toast, the third message.
        world.Data.player.language = 1;
        ad.ShowADVideo(AdType.Trible);
        Frames();
        Assert.Equal("广告未准备好请稍等", heard.Messages[2].m_string[0]);
    }

    [Fact]
    public void A_watched_video_pays_for_the_latest_request_and_one_closed_early_pays_nothing()
    {
        var ad = Boot();
        sdk.RewardedAvailable = true;
        ad.ShowADVideo(AdType.Continue);
        // Both requests reach the mediation, but the component keeps one pending kind, so the
        // single play-through below pays Trible and not Continue.
        ad.ShowPlaceADVideo(AdType.Trible);             // asked again before the first paid
        Assert.Equal(new[] { "ShowRewardedVideo(-)", "ShowRewardedVideo(-)" }, sdk.Calls);
        Frames();
        Assert.Empty(heard.Messages);                   // nothing until the mediation says so

        sdk.PlayToEnd();
        Frames();
        Assert.Equal(new[] { "Success_VideoTrible" }, heard.Types);
        Assert.True(world.Log.Contains("RewardedVideoAdRewardedEvent, amount = 1 name = Coins"));

        heard.Messages.Clear();
        ad.ShowADVideo(AdType.Continue);
        // Neither an early close nor a failed show sends a message or drops the request: the later
        // PlayToEnd still pays for this Continue.
        sdk.CloseEarly();
        sdk.Events.RaiseRewardedVideoAdShowFailed(new AdError(520, "network gone"));
        Frames();
        Assert.Empty(heard.Messages);
        Assert.True(world.Log.Contains("RewardedVideoAdShowFailedEvent, code: 520, description: network gone"));

        sdk.PlayToEnd();
        Frames();
        Assert.Equal(new[] { "Success_VideoContinue" }, heard.Types);

        // Once destroyed it no longer listens.
        Node.Destroy(ad.Node);
        Frames();
        // Cleared after the destroy has had its frames, so the check below covers only what
        // PlayToEnd causes.
        heard.Messages.Clear();
        sdk.PlayToEnd();
        Frames();
        Assert.Empty(heard.Messages);
        Assert.Null(TopOnAD.Instance);
    }

    [Fact]
    public void The_banner_shows_three_seconds_after_asked_and_removed_adverts_keep_only_the_videos()
    {
        var ad = Boot();
        ad.ShowBanner();
        // 2.9 s and then 0.2 s more put the two checks on either side of the three-second wait, at
        // about 2.9 s and 3.1 s.
        scene.RunFor(2.9f);
        Assert.Empty(sdk.Calls);
        scene.RunFor(0.2f);
        Assert.Equal(new[] { "DisplayBanner" }, sdk.Calls);

        ad.HideBannerAd();
        // No frame runs from here to the check, so showing again happens at once, unlike
        // ShowBanner with its wait.
        ad.ReshowBannerAd();
        ad.ShowInsVideo();                              // none ready: nothing
        sdk.InterstitialReady = true;
        ad.ShowInsVideo();
        ad.RemoveBannerAd();
        Assert.Equal(new[] { "DisplayBanner", "HideBanner", "DisplayBanner", "ShowInterstitial", "DestroyBanner" }, sdk.Calls);

        sdk.Calls.Clear();
        world.Data.player.removeAd = true;
        // With a video ready, the last request shows that removed adverts still leave rewarded
        // videos working.
        sdk.RewardedAvailable = true;
        ad.ShowBanner();
        ad.ReshowBannerAd();
        ad.ShowInsVideo();
        ad.HideBannerAd();                              // hiding is always allowed
        ad.ShowADVideo(AdType.Trible);
        // Gives the banner asked for above time to appear, had removeAd not stopped it.
        scene.RunFor(4);
        Assert.Equal(new[] { "HideBanner", "ShowRewardedVideo(-)" }, sdk.Calls);
    }

    [Fact]
    public void Without_any_mediation_videos_fail_politely_and_nothing_throws()
    {
        // Must come before Boot, since start-up is where the missing mediation is noticed and
        // logged.
        world.Run.Ads = null;
        var ad = Boot();
        Assert.True(world.Log.Contains("no ad mediation"));
        var results = new List<int>();
        ad.AdCallBackHandle += a => results.Add(a.result);
        ad.ShowADVideo(AdType.Continue);
        ad.ShowBanner();
        ad.ShowInsVideo();
        ad.HideBannerAd();
        scene.RunFor(4);
        // Having no mediation looks to the player like having no video ready: one failure to the
        // listener and one toast, while the banner and interstitial calls send nothing.
        Assert.Equal(new[] { 1 }, results);
        Assert.Equal(new[] { "show_prompt_dialog_box" }, heard.Types);
    }
}
