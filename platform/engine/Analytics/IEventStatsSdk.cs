namespace Haymaker.Engine;

/// <summary>The event-analytics SDK: named events and crash reports, through an agent built once and started with an API key.</summary>
public interface IEventStatsSdk
{
    void Build(EventAgentOptions options, string apiKey);
    void SetReportLocation(bool report);
    void LogEvent(string name);
}
