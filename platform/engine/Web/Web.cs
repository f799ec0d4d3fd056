namespace Haymaker.Engine;

/// <summary>
/// Where the game finds its web client (named apart from System.Net.WebClient): the active run's
/// <see cref="RunContext.WebClient"/>. Read <see cref="current"/> afresh on every call.
/// </summary>
public static class Web
{
    /// <summary>The client of the active run; null when there is none (nothing is sent then).</summary>
#pragma warning disable IDE1006
    public static IWebClient? current => RunContext.Current?.WebClient;
#pragma warning restore IDE1006
}
