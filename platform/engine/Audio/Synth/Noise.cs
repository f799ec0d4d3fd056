using System.Runtime.CompilerServices;

namespace Haymaker.Engine;

/// <summary>
/// White and pink noise, and plain random numbers for recipes, from a small xorshift generator
/// with a fixed start value: the same start gives the same stream on every run.
/// </summary>
public struct Noise
{
    public const uint DefaultStart = 0x2545F491u;

    uint state;
    float b0, b1, b2;

    public Noise(uint start)
    {
        state = start == 0 ? DefaultStart : start; // xorshift sticks at zero
        b0 = b1 = b2 = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    uint NextBits()
    {
        if (state == 0) state = DefaultStart; // a default-constructed struct
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextBits() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Next01();

    /// <summary>Uniform white noise in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float White() => (NextBits() >> 8) * (2f / 16777216f) - 1f;

    /// <summary>Pink (-3 dB per octave) noise, roughly in -1..1: three leaky integrators over white.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Pink()
    {
        float w = White();
        b0 = 0.99765f * b0 + w * 0.0990460f;
        b1 = 0.96300f * b1 + w * 0.2965164f;
        b2 = 0.57000f * b2 + w * 1.0526913f;
        return (b0 + b1 + b2 + w * 0.1848f) * 0.3f;
    }
}
