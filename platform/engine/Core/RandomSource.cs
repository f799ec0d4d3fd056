namespace Haymaker.Engine;

/// <summary>
/// The engine's random numbers: a small xorshift generator (fast, no allocation, same sequence on
/// every machine for the same start value) and the shared instance everything falls back to.
/// </summary>
public sealed class RandomSource : IRandom
{
    static IRandom shared = new RandomSource(Environment.TickCount);

    /// <summary>
    /// The source used by code that was not given its own. Replace it to make a whole run repeatable;
    /// tests that run in parallel should rather hand their own source to the object under test.
    /// </summary>
    public static IRandom Shared
    {
        get => shared;
        set => shared = value ?? throw new ArgumentNullException(nameof(value));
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
