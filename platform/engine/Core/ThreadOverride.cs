namespace Haymaker.Engine;

/// <summary>
/// A value for the whole process that one thread may replace for a while: the desktop program gives
/// its game thread the real host and adverts, tests give theirs fakes, and parallel tests never see
/// each other's.
/// </summary>
public sealed class ThreadOverride<T> where T : class
{
    sealed class Slot
    {
        public T? Value;
        public bool Set;
    }

    readonly object gate = new();
    readonly ThreadLocal<Slot> local = new(() => new Slot());
    T? shared;

    /// <summary>The process-wide value; null when there is none.</summary>
    public T? Shared
    {
        get { lock (gate) return shared; }
        set { lock (gate) shared = value; }
    }

    /// <summary>What this thread sees: its own value while one is in use, else the shared one.</summary>
    public T? Value
    {
        get
        {
            var slot = local.Value!;
            return slot.Set ? slot.Value : Shared;
        }
    }

    /// <summary>Makes this thread see <paramref name="value"/> (null: nothing) until the result is disposed.</summary>
    public IDisposable Use(T? value)
    {
        var slot = local.Value!;
        var restore = new Restore(slot, slot.Value, slot.Set);
        slot.Value = value;
        slot.Set = true;
        return restore;
    }

    sealed class Restore(Slot slot, T? before, bool beforeSet) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            slot.Value = before;
            slot.Set = beforeSet;
        }
    }
}
