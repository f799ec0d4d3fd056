namespace Haymaker.Engine;

/// <summary>How a <see cref="Sweep"/> moves from its start to its end.</summary>
public enum GlideCurve
{
    /// <summary>Even steps in value.</summary>
    Linear,
    /// <summary>Even steps in ratio: even steps in pitch for a frequency.</summary>
    Exponential,
    /// <summary>Falls fast, then settles on the end, like the skin of a struck drum.</summary>
    Drop,
}
