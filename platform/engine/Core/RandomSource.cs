namespace Haymaker.Engine;

/// <summary>
/// The engine's random numbers: a small xorshift generator (fast, no allocation, same sequence on
/// every machine for the same start value). One generator is not safe to share between threads, so
/// the fallback source is per thread; a scene carries its own (<see cref="Scene.Random"/>).
/// </summary>
public sealed class RandomSource : IRandom
{
    [ThreadStatic] static IRandom? local;
    // Threads that were never given a source still get different sequences from each other.
    static int threadStarts = Environment.TickCount;

    /// <summary>
    /// This thread's source, for code that has neither its own nor a scene's. Each thread starts with
    /// one of its own from the clock; set it to make what this thread runs repeatable. Tests should
    /// rather hand a fixed source to the scene or to the object under test.
    /// </summary>
    public static IRandom Shared
    {
        get => local ??= new RandomSource(Interlocked.Add(ref threadStarts, 0x61C88647));
        set => local = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Makes <paramref name="source"/> this thread's <see cref="Shared"/> until the result is disposed.</summary>
    public static IDisposable Use(IRandom source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var before = local;
        local = source;
        return new Restore(before);
    }

    sealed class Restore(IRandom? before) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            local = before;
        }
    }

    ulong state;

    /// <summary>A generator whose sequence is fixed by <paramref name="start"/>.</summary>
    public RandomSource(int start)
    {
        // splitmix the start value so that nearby values give unrelated sequences, and never zero
        ulong z = (ulong)(uint)start + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        state = (z ^ (z >> 31)) | 1UL;
    }

    ulong NextBits()
    {
        // xorshift64*
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    public float NextFloat() => (NextBits() >> 40) * (1f / (1 << 24));

    public int NextInt(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)((NextBits() >> 1) % span));
    }
}
