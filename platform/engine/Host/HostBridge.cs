namespace Haymaker.Engine;

/// <summary>
/// Where the host application is found: the active run's (<see cref="RunContext.Host"/>). The
/// program gives its run the desktop host; tests give theirs a fake. Callers read
/// <see cref="currentActivity"/> afresh on every call, so a host swapped meanwhile is the one they talk to.
/// </summary>
public static class HostBridge
{
    /// <summary>The active run's host; null when there is none (headless tools, no run).</summary>
    public static IHostActivity? Current
    {
        get => RunContext.Current?.Host;
        set => RunContext.Require("the host").Host = value;
    }

    /// <summary>The host the run on this thread talks to.</summary>
#pragma warning disable IDE1006
    public static IHostActivity? currentActivity => RunContext.Current?.Host;
#pragma warning restore IDE1006
}
