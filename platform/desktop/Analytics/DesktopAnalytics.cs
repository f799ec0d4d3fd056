using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>
/// The desktop's stand-ins for the three analytics SDKs, sharing one journal in the data folder
/// ("analytics.jsonl"; the "analyticsLog" setting switches it off).
/// </summary>
public sealed class DesktopAnalytics : IAnalytics
{
    public static readonly Setting<bool> LogSetting =
        new("analyticsLog", true, "write the calls the game makes to its analytics SDKs to analytics.jsonl in the data folder");

    /// <summary>Declares the settings the stand-ins read; called at start-up before the settings file opens.</summary>
    public static void DeclareSettings() => Settings.Declare(LogSetting);

    public DesktopAnalytics(string dataDir, bool keepJournal)
    {
        Journal = new AnalyticsJournal(keepJournal ? Path.Combine(dataDir, AnalyticsJournal.FileName) : null);
        Social = new DesktopSocialSdk(Journal);
        AppStats = new DesktopAppStats(Journal);
        EventStats = new DesktopEventStats(Journal);
    }

    public AnalyticsJournal Journal { get; }
    public ISocialSdk Social { get; }
    public IAppStatsSdk AppStats { get; }
    public IEventStatsSdk EventStats { get; }
}
