namespace Haymaker.Engine;

/// <summary>
/// Where the ad mediation is found: <see cref="Current"/> for the whole process, or one given to a
/// thread with <see cref="Use"/> (the desktop program gives its game thread the house adverts; tests
/// give theirs a fake). Read <see cref="current"/> afresh on every call.
/// </summary>
public static class AdMediation
{
    static readonly ThreadOverride<IAdMediation> slot = new();

    /// <summary>The process-wide mediation; null when there is none (headless tools).</summary>
    public static IAdMediation? Current
    {
        get => slot.Shared;
        set => slot.Shared = value;
    }

    /// <summary>The mediation this thread talks to.</summary>
#pragma warning disable IDE1006
    public static IAdMediation? current => slot.Value;
#pragma warning restore IDE1006

    /// <summary>Makes this thread talk to <paramref name="value"/> (null: to none) until the result is disposed.</summary>
    public static IDisposable Use(IAdMediation? value) => slot.Use(value);
}
