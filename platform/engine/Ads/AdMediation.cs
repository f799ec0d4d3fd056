namespace Haymaker.Engine;

/// <summary>
/// Where the ad mediation is found. The program sets <see cref="Current"/> at start; tests give
/// their thread a fake with <see cref="Use"/>. Read <see cref="current"/> afresh on every call.
/// </summary>
public static class AdMediation
{
    static readonly object gate = new();
    static IAdMediation? shared;
    [ThreadStatic] static IAdMediation? local;
    [ThreadStatic] static bool localSet;

    /// <summary>The process-wide mediation; null when there is none (headless tools).</summary>
    public static IAdMediation? Current
    {
        get { lock (gate) return shared; }
        set { lock (gate) shared = value; }
    }

    /// <summary>The mediation this thread talks to.</summary>
#pragma warning disable IDE1006
    public static IAdMediation? current => localSet ? local : Current;
#pragma warning restore IDE1006

    /// <summary>Makes this thread talk to <paramref name="mediation"/> (null: to none) until the result is disposed.</summary>
    public static IDisposable Use(IAdMediation? mediation)
    {
        var before = (local, localSet);
        local = mediation;
        localSet = true;
        return new Restore(before.local, before.localSet);
    }

    sealed class Restore(IAdMediation? before, bool beforeSet) : IDisposable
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
