namespace Haymaker.Engine;

/// <summary>
/// Where the host application is found. The program sets <see cref="Current"/> at start; tests give
/// their thread a fake with <see cref="Use"/>. Callers read <see cref="currentActivity"/> afresh on
/// every call, so a host swapped meanwhile is the one they talk to.
/// </summary>
public static class HostBridge
{
    static readonly ThreadOverride<IHostActivity> slot = new();

    /// <summary>The process-wide host; null when there is none (headless tools).</summary>
    public static IHostActivity? Current
    {
        get => slot.Shared;
        set => slot.Shared = value;
    }

    /// <summary>The host this thread talks to.</summary>
#pragma warning disable IDE1006
    public static IHostActivity? currentActivity => slot.Value;
#pragma warning restore IDE1006

    /// <summary>Makes this thread talk to <paramref name="value"/> (null: to none) until the result is disposed.</summary>
    public static IDisposable Use(IHostActivity? value) => slot.Use(value);
}
