/*
 * Checks how AnalyticsBoot starts the social, event and app analytics SDKs, using a fake that
 * records each call as text in the order made. The constructor puts the fake in place before a
 * test adds the component, because start-up begins as soon as it is added. The fake holds back two
 * answers, the social SDK's initialisation (FinishInit) and the dependency check (Check), so a
 * test decides when each arrives. Frames then steps the scene so the component can act on them.
 */
using Haymaker.Engine;
using Haymaker.Tests.Game.Data;

namespace Haymaker.Tests.Game.Services;

public class AnalyticsBootTests : IDisposable
{
    readonly DataWorld world = new();
    readonly FakeAnalytics sdks = new();
    readonly Scene scene;

    public AnalyticsBootTests()
    {
        world.Run.Analytics = sdks;
        scene = world.NewScene();
        scene.ThrowExceptions = true;
    }

    /// <summary>
    /// The scene quits first, while the world it was made from still exists.
    /// </summary>
    public void Dispose()
    {
        scene.Quit();
        world.Dispose();
    }

    AnalyticsBoot Create() => new Node("AnalyticsBoot").AddComponent<AnalyticsBoot>();

    void Frames(int n = 2)
    {
        for (int i = 0; i < n; i++) scene.Step(1 / 60f);
    }

    [Fact]
    public void A_launch_starts_the_three_sdks_with_the_values_and_in_the_order_they_expect()
    {
        var boot = Create();
        Assert.Same(boot, AnalyticsBoot.Instance);
        Assert.True(boot.Node.Persistent);
        // No frame has run yet, so the social SDK is initialised while the component is being
        // added.
        Assert.Equal(new[] { "social.Init(auth: none)" }, sdks.Calls);
        sdks.FinishInit();
        Frames();
        // The answer comes after the event SDK has had its frames, so in the list below only the
        // appStats.Set calls wait for it.
        sdks.Check.SetResult(DependencyStatus.Available);
        Frames();

        // The whole list is compared, so an extra, missing or reordered call fails, as does a
        // changed argument.
        Assert.Equal(new[]
        {
            "social.Init(auth: none)",
            "social.ActivateApp",
            "appStats.CheckAndFixDependencies",
            "events.Build(crashes True, logging True, Verbose, messaging True, TRW2HZ6LMBC8XJ3FDS0E)",
            "events.SetReportLocation(True)",
            "events.LogEvent(open)",
            "appStats.SetAnalyticsCollectionEnabled(True)",
            "appStats.SetUserProperty(sign_up, Google)",
            "appStats.SetUserId(uber_user_510)",
            "appStats.SetMinimumSessionDuration(00:00:10)",
            "appStats.SetSessionTimeoutDuration(00:30:00)",
        }, sdks.Calls);
        Assert.Equal(DependencyStatus.Available, boot.dependencyStatus);
        Assert.True(boot.appStatsInitialized);
        Assert.True(world.Log.Contains("Enabling data collection."));
        Assert.True(world.Log.Contains("Set user properties."));
    }

    [Fact]
    public void An_already_initialised_social_sdk_only_records_the_activation()
    {
        sdks.SocialReady = true;
        Create();
        // With the SDK ready there is no Init call and no answer to wait for, so the activation is
        // recorded before a frame has run.
        Assert.Equal(new[] { "social.ActivateApp" }, sdks.Calls);
    }

    [Fact]
    public void A_social_sdk_that_fails_to_initialise_is_logged_once_and_the_rest_goes_on()
    {
        sdks.InitSucceeds = false;
        Create();
        sdks.FinishInit();
        Frames();
        Assert.DoesNotContain("social.ActivateApp", sdks.Calls);
        Assert.Equal(1, world.Log.Count("the social SDK failed to initialise"));
        // The dependency check is left unanswered here, which shows that the open event waits for
        // neither SDK.
        Assert.Contains("events.LogEvent(open)", sdks.Calls);
    }

    [Fact]
    public void A_failed_dependency_check_leaves_app_analytics_unconfigured_and_still_logs_open()
    {
        var boot = Create();
        Frames();
        sdks.Check.SetResult(DependencyStatus.UnavailableMissing);
        Frames();
        Assert.False(boot.appStatsInitialized);
        Assert.Equal(DependencyStatus.UnavailableMissing, boot.dependencyStatus);
        Assert.Contains("UnavailableMissing", world.Log.Errors.Single(e => e.Contains("dependencies")));
        // The prefix covers the configuration calls and leaves out
        // appStats.CheckAndFixDependencies, which is made in any case.
        Assert.DoesNotContain(sdks.Calls, c => c.StartsWith("appStats.Set", StringComparison.Ordinal));
        Assert.Contains("events.LogEvent(open)", sdks.Calls);
    }

    [Fact]
    public void The_dependency_answer_is_taken_on_the_game_thread_whenever_it_comes()
    {
        var boot = Create();
        Frames();
        // The answer is set from a thread-pool thread, and Wait makes sure it is in before the
        // next check. A false flag there therefore means the component hasn't picked it up, not
        // that it hasn't come.
        var check = Task.Run(() => sdks.Check.SetResult(DependencyStatus.Available));
        check.Wait();
        Assert.False(boot.appStatsInitialized); // not until a frame of the game has looked
        Frames(1);
        Assert.True(boot.appStatsInitialized);
    }

    [Fact]
    public void The_game_waits_while_the_social_sdk_covers_it()
    {
        Create();
        Frames();
        // The argument says whether the game is visible: false stops game time by setting
        // TimeScale to 0, and true puts it back to 1.
        sdks.HideGame!(false);
        Assert.Equal(0f, scene.Time.TimeScale);
        double before = scene.Time.GameTimeSeconds;
        Frames(30);
        // Thirty frames at a scale of 0 must add nothing, so the two times are compared exactly.
        Assert.Equal(before, scene.Time.GameTimeSeconds);
        sdks.HideGame!(true);
        Assert.Equal(1f, scene.Time.TimeScale);
        Frames(30);
        Assert.True(scene.Time.GameTimeSeconds > before);
    }

    [Fact]
    public void A_second_component_does_not_take_the_post_but_starts_the_sdks_again()
    {
        var first = Create();
        // Instance and the persistent node stay with the first component. The second still runs
        // its own start-up, hence two open events.
        var second = Create();
        Assert.Same(first, AnalyticsBoot.Instance);
        Assert.False(second.Node.Persistent);
        Frames();
        Assert.Equal(2, sdks.Calls.Count(c => c == "events.LogEvent(open)"));
    }

    [Fact]
    public void The_api_key_comes_from_the_settings()
    {
        // The override has to be in place before Create, since the key is read during start-up. It
        // is the last argument in the recorded Build call, so the check looks at the end of the
        // text.
        Settings.Current.Override(AnalyticsBoot.EventsApiKeySetting.Key, "ABCDEFGHIJ0123456789");
        Create();
        Frames();
        Assert.Contains(sdks.Calls, c => c.StartsWith("events.Build", StringComparison.Ordinal) && c.EndsWith("ABCDEFGHIJ0123456789)", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_sdks_the_component_says_so_and_the_game_goes_on()
    {
        // Takes away the fake that the constructor installed, before the component is added and
        // looks for it.
        world.Run.Analytics = null;
        var boot = Create();
        Frames();
        Assert.True(world.Log.Contains("no analytics SDKs"));
        Assert.False(boot.appStatsInitialized);
    }
}
