namespace Haymaker.Engine;

/// <summary>
/// Where the ad mediation is found: the active run's (<see cref="RunContext.Ads"/>). The desktop
/// program gives its run the house adverts; tests give theirs a fake. Read <see cref="current"/>
/// afresh on every call.
/// </summary>
public static class AdMediation
{
    /// <summary>The active run's mediation; null when there is none (headless tools, no run).</summary>
    public static IAdMediation? Current
    {
        get => RunContext.Current?.Ads;
        set => RunContext.Require("the ad mediation").Ads = value;
    }

    /// <summary>The mediation the run on this thread talks to.</summary>
#pragma warning disable IDE1006
    public static IAdMediation? current => RunContext.Current?.Ads;
#pragma warning restore IDE1006
}
