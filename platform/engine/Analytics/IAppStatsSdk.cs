namespace Haymaker.Engine;

/// <summary>The app-analytics SDK: sessions and a user profile, usable once its dependency check says so.</summary>
public interface IAppStatsSdk
{
    /// <summary>The SDK's standard user property naming how the user signed up.</summary>
    string SignUpMethodProperty { get; }

    /// <summary>Checks (and where it can, mends) what the SDK needs; completes off the game's thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);
    void SetUserProperty(string name, string value);
    void SetUserId(string id);
    void SetMinimumSessionDuration(TimeSpan duration);
    void SetSessionTimeoutDuration(TimeSpan duration);
}
