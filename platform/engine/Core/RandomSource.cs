namespace Haymaker.Engine;

/// <summary>
/// The engine's random numbers: a small xorshift generator (fast, no allocation, same sequence on
/// every machine for the same start value). One generator is not safe to share between threads, so
/// there is none for the process: each run carries its own (<see cref="RunContext.Random"/>, which
/// is also <see cref="Scene.Random"/>).
/// </summary>
public sealed class RandomSource : IRandom
{
    // Sources made for code outside any run still get different sequences from each other.
    static int looseStarts = Environment.TickCount;

    /// <summary>
    /// The active run's source, for code that has neither its own nor a scene at hand; set it to make
    /// the run repeatable. Outside any run each read is a fresh source of its own from the clock.
    /// Tests should rather hand a fixed source to the scene or to the object under test.
    /// </summary>
    public static IRandom Shared
    {
        get => RunContext.Current?.Random ?? new RandomSource(Interlocked.Add(ref looseStarts, 0x61C88647));
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            RunContext.Require("the random source").Random = value;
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
