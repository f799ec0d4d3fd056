/*
 * Puts the game's advert requests through the current mediation and turns the outcome into a game
 * message or a listener call. Start initialises the mediation, subscribes the handlers and then
 * loads the banner, which stays off screen until something asks to display it. A rewarded video
 * runs from ShowADVideo, which stores the kind in adType, through the mediation's rewarded event
 * to ShowVideoSuccess, which reads adType back to choose the message. With no video available,
 * control goes to ShowVideoFailed instead. Banner and interstitial calls pass through
 * BannerAllowed, and bannerHeld lets a screen overrule a banner showing that is still waiting.
 */
using Haymaker.Engine;
using FrameWork;

namespace Haymaker.Game.Services;

/// <summary>
/// The game's one advertising component: banner, interstitials, rewarded videos. It is the only
/// part of the game that talks to the ad mediation (<see cref="AdMediation.current"/>); screens
/// call it through <see cref="Instance"/>. With <see cref="adOpen"/> off no advert is ever shown
/// and every rewarded video pays at once; with the profile's removeAd only the banner and the
/// interstitials go.
/// </summary>
public class TopOnAD : Component
{
    /// <summary>Master switch for adverts, from the settings file (off with --no-ads).</summary>
    public static readonly Setting<bool> AdOpenSetting =
        new("adOpen", true, "show adverts (off: no banner or interstitial, rewarded videos pay at once)");

    /// <summary>The mediation's app key.</summary>
    public static readonly Setting<string> AndroidKeySetting =
        new("android_key", "a07c19f3", "the ad mediation's app key: 8 lower-case hexadecimal digits");

    /// <summary>Declares the advert settings; the run's start-up calls it before the settings file is opened.</summary>
    public static void DeclareSettings()
    {
        Settings.Declare(AdOpenSetting);
        Settings.Declare(AndroidKeySetting);
    }

    public const string BannerPlacement = "DefaultBanner";

    /// <summary>
    /// The component is stored in the run's context under this key rather than in a plain static
    /// field, so each run holds its own instance.
    /// </summary>
    static readonly RunKey<TopOnAD> current = new("TopOnAD");

    /// <summary>The run's advertising component (null when there is none, or no run).</summary>
    public static TopOnAD Instance
    {
        // The ! only silences the compiler: the result can be null, so callers have to check it
        // although the type does not say so.
        get => RunContext.Current?.Get(current)!;
        set => RunContext.Require("TopOnAD").Set(current, value);
    }

    /// <summary>
    /// The kind of the latest rewarded request. The mediation's reward event does not carry it, so
    /// it has to stay unchanged until the video has paid.
    /// </summary>
    public AdType adType = AdType.Trible;
    /// <summary>
    /// Read once, when the component is constructed; a setting changed later does not reach a
    /// component that already exists.
    /// </summary>
    public bool adOpen = AdOpenSetting.Value;
    public string android_key = AndroidKeySetting.Value;
    public bool inited;
    public event AdCallBackListen? AdCallBackHandle;

    // The mediation our handlers are subscribed to: it outlives a scene, so we leave it when destroyed.
    IAdMediation? subscribedTo;

    /// <summary>
    /// Looked up afresh at each use and null when no mediation is installed, hence the null checks
    /// and ?. around it.
    /// </summary>
    static IAdMediation? Sdk => AdMediation.current;

    protected override void Awake()
    {
        // One that was destroyed, or belongs to a scene gone by, no longer counts.
        var run = Node.Scene!.RunContext;
        var live = run.Get(current);
        if (live == null || live.IsDestroyed || live.Node.Scene != Node.Scene)
        {
            run.Set(current, this);
            // Only a node without a parent is marked persistent; a nested one is left as it is.
            if (Node.Parent == null) Node.Persistent = true;
        }
    }

    protected override void Start()
    {
        Init();
        InitCallBack();
        loadBannerAd();
    }

    protected override void OnDestroy()
    {
        var run = Node.Scene?.RunContext;
        // The slot is emptied only if it still holds this component, because a newer one may have
        // claimed it in Awake and must not be wiped out.
        if (run != null && ReferenceEquals(run.Get(current), this)) run.Set(current, null);
        // Unsubscribes from the mediation that was remembered, not from Sdk, which could by now be
        // null or another object.
        if (subscribedTo != null) Subscribe(subscribedTo.Events, false);
        subscribedTo = null;
    }

    public void Init()
    {
        if (inited) return;
        // Set before the null check, so with no mediation the error is logged once and later calls
        // return at once without trying again.
        inited = true;
        var sdk = Sdk;
        if (sdk == null)
        {
            Log.Error("ads: no ad mediation; adverts will not be available");
            return;
        }
        // Comes before ValidateIntegration because the desktop mediation's validation line reports
        // whether client-side callbacks are on.
        sdk.SetClientSideCallbacks(true);
        Log.Info("ads: advertiser id " + sdk.GetAdvertiserId());
        sdk.ValidateIntegration();
        Log.Info("ads: engine version " + typeof(Scene).Assembly.GetName().Version);
        // Units left out of this list may never load: the desktop mediation starts its video and
        // interstitial timers only for the units named here.
        sdk.Init(android_key, AdUnit.RewardedVideo, AdUnit.Interstitial, AdUnit.Offerwall, AdUnit.Banner);
    }

    public void InitCallBack()
    {
        var sdk = Sdk;
        // A non-null subscribedTo means the handlers are already attached. Attaching them twice
        // would run ShowVideoSuccess twice for one watched video.
        if (sdk == null || subscribedTo != null) return;
        subscribedTo = sdk;
        Subscribe(sdk.Events, true);
    }

    /// <summary>
    /// The two lists must mirror each other. A handler added but not removed would let the
    /// longer-lived mediation keep calling a destroyed component.
    /// </summary>
    void Subscribe(AdEvents e, bool on)
    {
        if (!on)
        {
            e.RewardedVideoAdOpened -= RewardedVideoAdOpenedEvent;
            e.RewardedVideoAdClosed -= RewardedVideoAdClosedEvent;
            e.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
            e.RewardedVideoAdStarted -= RewardedVideoAdStartedEvent;
            e.RewardedVideoAdEnded -= RewardedVideoAdEndedEvent;
            e.RewardedVideoAdRewarded -= RewardedVideoAdRewardedEvent;
            e.RewardedVideoAdShowFailed -= RewardedVideoAdShowFailedEvent;
            e.RewardedVideoAdClicked -= RewardedVideoAdClickedEvent;
            e.RewardedVideoAdOpenedDemandOnly -= RewardedVideoAdOpenedDemandOnlyEvent;
            e.RewardedVideoAdClosedDemandOnly -= RewardedVideoAdClosedDemandOnlyEvent;
            e.RewardedVideoAdLoadedDemandOnly -= RewardedVideoAdLoadedDemandOnlyEvent;
            e.RewardedVideoAdRewardedDemandOnly -= RewardedVideoAdRewardedDemandOnlyEvent;
            e.RewardedVideoAdClickedDemandOnly -= RewardedVideoAdClickedDemandOnlyEvent;
            e.RewardedVideoAdShowFailedDemandOnly -= RewardedVideoAdShowFailedDemandOnlyEvent;
            e.RewardedVideoAdLoadFailedDemandOnly -= RewardedVideoAdLoadFailedDemandOnlyEvent;
            e.BannerAdLoaded -= BannerAdLoadedEvent;
            e.BannerAdLoadFailed -= BannerAdLoadFailedEvent;
            e.BannerAdClicked -= BannerAdClickedEvent;
            e.BannerAdScreenPresented -= BannerAdScreenPresentedEvent;
            e.BannerAdScreenDismissed -= BannerAdScreenDismissedEvent;
            e.BannerAdLeftApplication -= BannerAdLeftApplicationEvent;
            return;
        }
        e.RewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
        e.RewardedVideoAdClosed += RewardedVideoAdClosedEvent;
        e.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        e.RewardedVideoAdStarted += RewardedVideoAdStartedEvent;
        e.RewardedVideoAdEnded += RewardedVideoAdEndedEvent;
        e.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
        e.RewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent;
        e.RewardedVideoAdClicked += RewardedVideoAdClickedEvent;
        e.RewardedVideoAdOpenedDemandOnly += RewardedVideoAdOpenedDemandOnlyEvent;
        e.RewardedVideoAdClosedDemandOnly += RewardedVideoAdClosedDemandOnlyEvent;
        e.RewardedVideoAdLoadedDemandOnly += RewardedVideoAdLoadedDemandOnlyEvent;
        e.RewardedVideoAdRewardedDemandOnly += RewardedVideoAdRewardedDemandOnlyEvent;
        e.RewardedVideoAdClickedDemandOnly += RewardedVideoAdClickedDemandOnlyEvent;
        e.RewardedVideoAdShowFailedDemandOnly += RewardedVideoAdShowFailedDemandOnlyEvent;
        e.RewardedVideoAdLoadFailedDemandOnly += RewardedVideoAdLoadFailedDemandOnlyEvent;
        e.BannerAdLoaded += BannerAdLoadedEvent;
        e.BannerAdLoadFailed += BannerAdLoadFailedEvent;
        e.BannerAdClicked += BannerAdClickedEvent;
        e.BannerAdScreenPresented += BannerAdScreenPresentedEvent;
        e.BannerAdScreenDismissed += BannerAdScreenDismissedEvent;
        e.BannerAdLeftApplication += BannerAdLeftApplicationEvent;
    }

    /// <summary>
    /// Has to come before any display call: the desktop mediation ignores DisplayBanner until a
    /// banner has been requested. A display asked for while loading is remembered and honoured when
    /// the load ends.
    /// </summary>
    public void loadBannerAd() => Sdk?.LoadBanner(BannerSize.Banner, BannerPosition.Bottom, BannerPlacement);

    public void ShowADVideo(AdType type)
    {
        // Stored before either path below, since both the immediate payment and the later reward
        // event read it.
        adType = type;
        if (!adOpen)
        {
            ShowVideoSuccess();
            return;
        }
        var sdk = Sdk;
        // False is an ordinary answer, not an error: on the desktop it holds for about the first 3
        // seconds, during a reload after each video, and while another full-screen advert is up.
        if (sdk != null && sdk.IsRewardedVideoAvailable())
        {
            Net_http.ReportAd("RewardedVideo", type.ToString());
            sdk.ShowRewardedVideo();
            return;
        }
        ShowVideoFailed();
    }

    public void ShowPlaceADVideo(AdType type) => ShowADVideo(type);

    public void ShowVideoSuccess()
    {
        // For example, ShowADVideo(AdType.Continue) ends in the message "Success_VideoContinue".
        // Kinds not listed give null and send nothing, so a new kind that should pay needs its own
        // line here.
        string? kind = adType switch
        {
            AdType.Trible => "Success_VideoTrible",
            AdType.Continue => "Success_VideoContinue",
            _ => null,
        };
        if (kind != null) MessageCenter.Instance?.add_message(new s_message { m_type = kind });
    }

    public void ShowVideoFailed()
    {
        var audience = Audience;
        if (audience != null) audience.VideoNotReady();
        else Log.Info("ads: a rewarded video is not ready");
        // The listeners are told result = 1 when no video could be offered.
        var arg = new Adarg { result = 1 };
        var listeners = AdCallBackHandle;
        if (listeners != null)
        {
            listeners(arg);
            // Listeners serve for one failure only: the list is emptied after the call, so a
            // screen must subscribe again to hear of the next.
            AdCallBackHandle = null;
        }
    }

    // The game's side of the adverts (its profile, its toasts) is above us: it lends itself to the run.
    static IAdAudience? Audience => RunContext.Current?.Find<IAdAudience>();

    /// <summary>
    /// With no audience the comparison is null != true, which holds, so adverts count as not
    /// removed. Interstitials use this rule too.
    /// </summary>
    bool BannerAllowed => adOpen && Audience?.AdsRemoved != true;

    // Set while a screen has the banner hidden: the first banner's delayed showing must not pop
    // up over it (nor after adverts were removed in those three seconds).
    bool bannerHeld;

    public void ShowBanner()
    {
        // Permission is checked now and again after 3 seconds. If ShowBanner is called at 0 s and
        // HideBannerAd at 1 s, nothing appears at 3 s unless ReshowBannerAd has cleared the hold
        // in between.
        if (BannerAllowed) DelayedTask.Run(3f, _ =>
        {
            if (!bannerHeld && BannerAllowed) ShowBottomBanner();
        });
    }

    /// <summary>
    /// Displays without consulting BannerAllowed or bannerHeld, so the caller has to check them
    /// first.
    /// </summary>
    public void ShowBottomBanner() => Sdk?.DisplayBanner();

    public void HideBannerAd()
    {
        bannerHeld = true;
        Sdk?.HideBanner();
    }

    public void ReshowBannerAd()
    {
        // The hold is released even when adverts are not allowed; ShowBanner does not release it.
        bannerHeld = false;
        if (BannerAllowed) Sdk?.DisplayBanner();
    }

    /// <summary>
    /// Goes further than HideBannerAd: on the desktop the banner is discarded, and displaying does
    /// nothing until loadBannerAd is called again.
    /// </summary>
    public void RemoveBannerAd() => Sdk?.DestroyBanner();

    public void ShowInsVideo()
    {
        // Returns silently when adverts are off or removed, or when no interstitial is ready, so
        // callers must not wait for a result.
        if (!BannerAllowed) return;
        var sdk = Sdk;
        if (sdk != null && sdk.IsInterstitialReady())
        {
            Net_http.ReportAd("Interstitial", "NextBig");
            sdk.ShowInterstitial();
        }
    }

    // ---------------------------------------------------------------- the mediation's events

    static void Line(string text) => Log.Info("ads: " + text);

    void RewardedVideoAdOpenedEvent() => Line("RewardedVideoAdOpenedEvent");
    void RewardedVideoAdClosedEvent() => Line("RewardedVideoAdClosedEvent");
    void RewardedVideoAvailabilityChangedEvent(bool available) => Line("RewardedVideoAvailabilityChangedEvent, value = " + available);
    void RewardedVideoAdStartedEvent() => Line("RewardedVideoAdStartedEvent");
    void RewardedVideoAdEndedEvent() => Line("RewardedVideoAdEndedEvent");

    void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        Line($"RewardedVideoAdRewardedEvent, amount = {placement.RewardAmount} name = {placement.RewardName}");
        // The placement's amount and name are only logged; what the player gets depends on adType.
        // The desktop mediation raises this at the video's end, before it is closed, so the
        // message goes out while the advert is still on screen.
        ShowVideoSuccess();
    }

    void RewardedVideoAdShowFailedEvent(AdError error) => Line($"RewardedVideoAdShowFailedEvent, code: {error.Code}, description: {error.Description}");
    void RewardedVideoAdClickedEvent(AdPlacement placement) => Line("RewardedVideoAdClickedEvent, name = " + placement.RewardName);

    /// <summary>
    /// The demand-only events are logged and change no state; payment hangs on
    /// RewardedVideoAdRewardedEvent.
    /// </summary>
    void RewardedVideoAdOpenedDemandOnlyEvent(string instanceId) => Line("RewardedVideoAdOpenedDemandOnlyEvent for instance " + instanceId);
    void RewardedVideoAdClosedDemandOnlyEvent(string instanceId) => Line("RewardedVideoAdClosedDemandOnlyEvent for instance " + instanceId);
    void RewardedVideoAdLoadedDemandOnlyEvent(string instanceId) => Line("RewardedVideoAdLoadedDemandOnlyEvent for instance " + instanceId);
    void RewardedVideoAdRewardedDemandOnlyEvent(string instanceId) => Line("RewardedVideoAdRewardedDemandOnlyEvent for instance " + instanceId);
    void RewardedVideoAdClickedDemandOnlyEvent(string instanceId) => Line("RewardedVideoAdClickedDemandOnlyEvent for instance " + instanceId);

    void RewardedVideoAdShowFailedDemandOnlyEvent(string instanceId, AdError error) =>
        Line($"RewardedVideoAdShowFailedDemandOnlyEvent for instance {instanceId}, code: {error.Code}, description: {error.Description}");

    void RewardedVideoAdLoadFailedDemandOnlyEvent(string instanceId, AdError error) =>
        Line($"RewardedVideoAdLoadFailedDemandOnlyEvent for instance {instanceId}, code: {error.Code}, description: {error.Description}");

    // The banner's events are heard but say nothing.
    void BannerAdLoadedEvent() { }
    void BannerAdLoadFailedEvent(AdError error) { }
    void BannerAdClickedEvent() { }
    void BannerAdScreenPresentedEvent() { }
    void BannerAdScreenDismissedEvent() { }
    void BannerAdLeftApplicationEvent() { }
}
