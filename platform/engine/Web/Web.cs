namespace Haymaker.Engine;

/// <summary>
/// Where the web client is found (named apart from System.Net.WebClient): <see cref="Current"/> for the whole process, or one given to a
/// thread with <see cref="Use"/> (tests give theirs one of their own). Read <see cref="current"/>
/// afresh on every call.
/// </summary>
public static class Web
{
    static readonly ThreadOverride<IWebClient> slot = new();

    /// <summary>The process-wide client; null when there is none (nothing is sent then).</summary>
    public static IWebClient? Current
    {
        get => slot.Shared;
        set => slot.Shared = value;
    }

    /// <summary>The client this thread uses.</summary>
#pragma warning disable IDE1006
    public static IWebClient? current => slot.Value;
#pragma warning restore IDE1006

    /// <summary>Makes this thread use <paramref name="value"/> (null: none) until the result is disposed.</summary>
    public static IDisposable Use(IWebClient? value) => slot.Use(value);
}
