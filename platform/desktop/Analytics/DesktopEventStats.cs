using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>
/// The event-analytics SDK on a desktop: builds its agent once, then writes down the events. The
/// API key is a credential, so the journal shows only its length and last four characters.
/// </summary>
public sealed class DesktopEventStats(AnalyticsJournal journal) : IEventStatsSdk
{
    public bool Started { get; private set; }

    public void Build(EventAgentOptions options, string apiKey)
    {
        if (Started)
        {
            journal.Record("eventStats", "Build", ("ignored", "the agent is already started"));
            return;
        }
        Started = true;
        journal.Record("eventStats", "Build",
            ("captureCrashes", options.CaptureCrashes), ("logging", options.Logging), ("logLevel", options.LogLevel.ToString()),
            ("messaging", options.Messaging), ("apiKey", Mask(apiKey)));
    }

    public void SetReportLocation(bool report) => journal.Record("eventStats", "SetReportLocation", ("report", report));

    public void LogEvent(string name) => journal.Record("eventStats", "LogEvent", ("name", name));

    internal static string Mask(string key) =>
        key.Length <= 4 ? new string('*', key.Length) : new string('*', key.Length - 4) + key[^4..];
}
