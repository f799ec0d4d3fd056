namespace Haymaker.Engine;

/// <summary>
/// A source of uniform random numbers. Everything random in the engine and the game draws from one
/// of these, so a test or a tool can swap in a source with a fixed start value and get the same run.
/// </summary>
public interface IRandom
{
    /// <summary>Uniform in [0, 1).</summary>
    float NextFloat();

    /// <summary>Uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    int NextInt(int minInclusive, int maxExclusive);
}
