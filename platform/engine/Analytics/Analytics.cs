namespace Haymaker.Engine;

/// <summary>
/// Where the game finds its analytics SDKs: the active run's <see cref="RunContext.Analytics"/>
/// (the desktop program gives its run the stand-ins, tests give theirs fakes). Read
/// <see cref="current"/> afresh on every call.
/// </summary>
public static class Analytics
{
    /// <summary>The set of the active run; null when there is none.</summary>
#pragma warning disable IDE1006
    public static IAnalytics? current => RunContext.Current?.Analytics;
#pragma warning restore IDE1006
}
