namespace Haymaker.Engine;

/// <summary>
/// Where the analytics SDKs are found: <see cref="Current"/> for the whole process, or a set given
/// to a thread with <see cref="Use"/> (the desktop program gives its game thread its stand-ins,
/// tests give theirs fakes). Read <see cref="current"/> afresh on every call.
/// </summary>
public static class Analytics
{
    static readonly ThreadOverride<IAnalytics> slot = new();

    /// <summary>The process-wide set; null when there is none (headless tools).</summary>
    public static IAnalytics? Current
    {
        get => slot.Shared;
        set => slot.Shared = value;
    }

    /// <summary>The set this thread talks to.</summary>
#pragma warning disable IDE1006
    public static IAnalytics? current => slot.Value;
#pragma warning restore IDE1006

    /// <summary>Makes this thread talk to <paramref name="value"/> (null: to none) until the result is disposed.</summary>
    public static IDisposable Use(IAnalytics? value) => slot.Use(value);
}
