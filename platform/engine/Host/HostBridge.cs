namespace Haymaker.Engine;

/// <summary>
/// Where the host application is found. The program sets <see cref="Current"/> at start; tests give
/// their thread a fake with <see cref="Use"/>. Callers read <see cref="currentActivity"/> afresh on
/// every call, so a host swapped meanwhile is the one they talk to.
/// </summary>
public static class HostBridge
{
    static readonly object gate = new();
    static IHostActivity? shared;
    [ThreadStatic] static IHostActivity? local;
    [ThreadStatic] static bool localSet;

    /// <summary>The process-wide host; null when there is none (headless tools).</summary>
    public static IHostActivity? Current
    {
        get { lock (gate) return shared; }
        set { lock (gate) shared = value; }
    }

    /// <summary>The host this thread talks to.</summary>
#pragma warning disable IDE1006
    public static IHostActivity? currentActivity => localSet ? local : Current;
#pragma warning restore IDE1006

    /// <summary>Makes this thread talk to <paramref name="host"/> (null: to no host) until the result is disposed.</summary>
    public static IDisposable Use(IHostActivity? host)
    {
        var before = (local, localSet);
        local = host;
        localSet = true;
        return new Restore(before.local, before.localSet);
    }

    sealed class Restore(IHostActivity? before, bool beforeSet) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            local = before;
            localSet = beforeSet;
        }
    }
}
