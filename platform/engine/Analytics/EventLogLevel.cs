namespace Haymaker.Engine;

/// <summary>How much the event-analytics agent writes to its own log.</summary>
public enum EventLogLevel { Verbose = 0, Debug = 1, Info = 2, Warning = 3, Error = 4 }
