namespace Haymaker.Engine;

/// <summary>The three analytics SDKs a build links: social, app analytics, event analytics.</summary>
public interface IAnalytics
{
    ISocialSdk Social { get; }
    IAppStatsSdk AppStats { get; }
    IEventStatsSdk EventStats { get; }
}
