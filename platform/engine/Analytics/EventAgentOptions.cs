namespace Haymaker.Engine;

/// <summary>How the event-analytics agent is built before it starts.</summary>
public sealed record EventAgentOptions
{
    public bool CaptureCrashes { get; init; }
    public bool Logging { get; init; }
    public EventLogLevel LogLevel { get; init; } = EventLogLevel.Warning;
    public bool Messaging { get; init; }
}
