using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>
/// The app-analytics SDK on a desktop. What it needs is somewhere to write: the dependency check
/// looks, off the game's thread, whether the journal can be written (available, or unavailable for
/// want of permission). The rest is written down as the game asks it.
/// </summary>
public sealed class DesktopAppStats(AnalyticsJournal journal) : IAppStatsSdk
{
    public string SignUpMethodProperty => "sign_up_method";

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        journal.Record("appStats", "CheckAndFixDependencies");
        // The probe touches the disk: it gets a thread of its own, so a thread pool kept busy by
        // others (a host running many games at once) cannot hold the answer back for seconds.
        return Task.Factory.StartNew(() =>
        {
            var status = journal.Writable() ? DependencyStatus.Available : DependencyStatus.UnavailablePermission;
            journal.Record("appStats", "DependencyStatus", ("status", status.ToString()));
            return status;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => journal.Record("appStats", "SetAnalyticsCollectionEnabled", ("enabled", enabled));
    public void SetUserProperty(string name, string value) => journal.Record("appStats", "SetUserProperty", ("name", name), ("value", value));
    public void SetUserId(string id) => journal.Record("appStats", "SetUserId", ("id", id));
    public void SetMinimumSessionDuration(TimeSpan duration) => journal.Record("appStats", "SetMinimumSessionDuration", ("seconds", duration.TotalSeconds));
    public void SetSessionTimeoutDuration(TimeSpan duration) => journal.Record("appStats", "SetSessionTimeoutDuration", ("seconds", duration.TotalSeconds));
}
