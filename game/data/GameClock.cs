namespace Haymaker.Game.Data;

/// <summary>
/// The local clock the game reads its dates from. Tests give their thread a fixed time with
/// <see cref="Use"/>; everything else reads the machine's local time.
/// </summary>
public static class GameClock
{
    [ThreadStatic] static Func<DateTime>? local;

    /// <summary>The current local date and time.</summary>
    public static DateTime Now => local != null ? local() : DateTime.Now;

    /// <summary>Makes this thread read <paramref name="now"/> until the result is disposed.</summary>
    public static IDisposable Use(Func<DateTime> now)
    {
        ArgumentNullException.ThrowIfNull(now);
        var before = local;
        local = now;
        return new Restore(before);
    }

    sealed class Restore(Func<DateTime>? before) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            local = before;
        }
    }
}
