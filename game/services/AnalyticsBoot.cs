using System.Collections;
using Haymaker.Engine;

namespace Haymaker.Game.Services;

/// <summary>
/// Starts the three analytics SDKs at launch: the social one (an activation per launch), app
/// analytics (after its dependency check: collection, user profile, session lengths) and event
/// analytics (its agent and the "open" event). It does nothing else during play, except pausing
/// the game while the social SDK's own screens cover it. Each SDK is on its own: one failing
/// stops none of the others.
/// </summary>
public class AnalyticsBoot : Component
{
    /// <summary>The event-analytics API key; a per-build value, so it lives in the settings file.</summary>
    public static readonly Setting<string> EventsApiKeySetting =
        new("EVENTS_API_KEY", "TRW2HZ6LMBC8XJ3FDS0E", "the event-analytics SDK's API key: 20 upper-case letters and digits");

    public const string SignUpMethod = "Google";
    public const string UserId = "uber_user_510";
    public const string OpenEvent = "open";
    public static readonly TimeSpan MinimumSession = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan SessionTimeout = TimeSpan.FromMinutes(30);

    /// <summary>Declares the settings this component reads; called at start-up before the settings file opens.</summary>
    public static void DeclareSettings() => Settings.Declare(EventsApiKeySetting);

    static readonly RunKey<AnalyticsBoot> current = new("AnalyticsBoot");

    /// <summary>The run's analytics start-up (null before one woke, or with no run).</summary>
    public static AnalyticsBoot? Instance
    {
        get => RunContext.Current?.Get(current);
        set => RunContext.Current?.Set(current, value);
    }

    public string EVENTS_API_KEY = EventsApiKeySetting.Value;
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public bool appStatsInitialized;

    static IAnalytics? Sdks => Analytics.current;

    protected override void Awake()
    {
        // The first one keeps the post; one that was destroyed, or belongs to a scene gone by, no longer counts.
        var live = Instance;
        if (live == null || live.IsDestroyed || live.Node.Scene != Node.Scene)
        {
            Instance = this;
            if (Node.Parent == null) Node.Persistent = true;
        }
        var social = Sdks?.Social;
        if (social == null)
        {
            Log.Error("analytics: no analytics SDKs; nothing is recorded");
            return;
        }
        if (social.IsInitialized)
        {
            social.ActivateApp();
            return;
        }
        social.Init(InitCallback, OnHideVandor, null);
    }

    protected override void Start()
    {
        AppStatsLogin();
        EventStatsInit();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void InitCallback()
    {
        var social = Sdks?.Social;
        if (social != null && social.IsInitialized) social.ActivateApp();
        else Log.Error("analytics: the social SDK failed to initialise");
    }

    /// <summary>The social SDK's screens cover the game (false) or have closed (true): the game waits while covered.</summary>
    public void OnHideVandor(bool isGameShown)
    {
        var scene = Scene ?? Scene.Active;
        if (scene != null) scene.Time.TimeScale = isGameShown ? 1f : 0f;
    }

    public void AppStatsLogin()
    {
        var stats = Sdks?.AppStats;
        if (stats == null) return;
        Task<DependencyStatus> check;
        try
        {
            check = stats.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            Log.Error("analytics: the app-analytics dependency check could not start: " + e.Message);
            return;
        }
        StartRoutine(AwaitCheck(check));
    }

    // The check completes on another thread; its answer is taken here, on the game's.
    IEnumerator AwaitCheck(Task<DependencyStatus> check)
    {
        while (!check.IsCompleted) yield return null;
        if (!check.IsCompletedSuccessfully)
        {
            Log.Error("analytics: the app-analytics dependency check failed: " + (check.Exception?.GetBaseException().Message ?? "cancelled"));
            yield break;
        }
        dependencyStatus = check.Result;
        if (dependencyStatus == DependencyStatus.Available) InitializeAppStats();
        else Log.Error("Could not resolve all app-analytics dependencies: " + dependencyStatus);
    }

    public void InitializeAppStats()
    {
        var stats = Sdks?.AppStats;
        if (stats == null) return;
        Log.Info("Enabling data collection.");
        stats.SetAnalyticsCollectionEnabled(true);
        Log.Info("Set user properties.");
        stats.SetUserProperty(stats.SignUpMethodProperty, SignUpMethod);
        stats.SetUserId(UserId);
        stats.SetMinimumSessionDuration(MinimumSession);
        stats.SetSessionTimeoutDuration(SessionTimeout);
        appStatsInitialized = true;
    }

    public void EventStatsInit()
    {
        var events = Sdks?.EventStats;
        if (events == null) return;
        events.Build(new EventAgentOptions { CaptureCrashes = true, Logging = true, LogLevel = EventLogLevel.Verbose, Messaging = true }, EVENTS_API_KEY);
        events.SetReportLocation(true);
        events.LogEvent(OpenEvent);
    }
}
