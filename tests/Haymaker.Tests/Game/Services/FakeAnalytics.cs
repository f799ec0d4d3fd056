using Haymaker.Engine;

namespace Haymaker.Tests.Game.Services;

/// <summary>Three analytics SDKs that write every call, with its values, to one list in call order.</summary>
sealed class FakeAnalytics : IAnalytics, ISocialSdk, IAppStatsSdk, IEventStatsSdk
{
    public readonly List<string> Calls = new();
    public bool SocialReady;
    /// <summary>Whether the social SDK says it is ready once its initialisation is done.</summary>
    public bool InitSucceeds = true;
    public Action? InitComplete;
    public Action<bool>? HideGame;
    public readonly TaskCompletionSource<DependencyStatus> Check = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ISocialSdk Social => this;
    public IAppStatsSdk AppStats => this;
    public IEventStatsSdk EventStats => this;

    public bool IsInitialized => SocialReady;
    public void ActivateApp() => Calls.Add("social.ActivateApp");
    public void Init(Action onInitComplete, Action<bool> onHideGame, string? authResponse)
    {
        Calls.Add($"social.Init(auth: {authResponse ?? "none"})");
        InitComplete = onInitComplete;
        HideGame = onHideGame;
    }

    /// <summary>The social SDK finishes its initialisation and calls back.</summary>
    public void FinishInit()
    {
        SocialReady = InitSucceeds;
        InitComplete!();
    }

    public string SignUpMethodProperty => "sign_up";
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() { Calls.Add("appStats.CheckAndFixDependencies"); return Check.Task; }
    public void SetAnalyticsCollectionEnabled(bool enabled) => Calls.Add($"appStats.SetAnalyticsCollectionEnabled({enabled})");
    public void SetUserProperty(string name, string value) => Calls.Add($"appStats.SetUserProperty({name}, {value})");
    public void SetUserId(string id) => Calls.Add($"appStats.SetUserId({id})");
    public void SetMinimumSessionDuration(TimeSpan duration) => Calls.Add($"appStats.SetMinimumSessionDuration({duration})");
    public void SetSessionTimeoutDuration(TimeSpan duration) => Calls.Add($"appStats.SetSessionTimeoutDuration({duration})");

    public void Build(EventAgentOptions options, string apiKey) =>
        Calls.Add($"events.Build(crashes {options.CaptureCrashes}, logging {options.Logging}, {options.LogLevel}, messaging {options.Messaging}, {apiKey})");
    public void SetReportLocation(bool report) => Calls.Add($"events.SetReportLocation({report})");
    public void LogEvent(string name) => Calls.Add($"events.LogEvent({name})");
}
