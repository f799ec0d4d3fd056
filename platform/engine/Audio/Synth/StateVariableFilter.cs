namespace Haymaker.Engine;

/// <summary>
/// Resonant two-pole filter in trapezoidal state-variable form: stays stable and keeps its tuning
/// when the cutoff moves every few samples, which the sweeps rely on.
/// </summary>
public struct StateVariableFilter
{
    public FilterMode Mode;
    float k, a1, a2, a3;
    float ic1, ic2;

    public StateVariableFilter(FilterMode mode, float cutoff, float q = 0.7071f)
    {
        Mode = mode;
        k = a1 = a2 = a3 = 0;
        ic1 = ic2 = 0;
        Set(cutoff, q);
    }

    /// <summary>Retunes without clearing the state.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Set(float cutoff, float q)
    {
        float fc = Math.Clamp(cutoff, 10f, Synth.SampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / Synth.SampleRate);
        k = 1f / Math.Max(q, 0.05f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    /// <summary>Filters a block in place; the mode is chosen once for the block.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> block)
    {
        float c1 = ic1, c2 = ic2, g1 = a1, g2 = a2, g3 = a3, kk = k;
        // The same update as the single-sample form, written as new state = M·state + B·x so that
        // a sample waits on one multiply-add per state, not on the whole chain through v1 and v2.
        float m11 = 2f * g1 - 1f, m12 = -2f * g2, m21 = 2f * g2, m22 = 1f - 2f * g3, b1 = 2f * g2, b2 = 2f * g3;
        switch (Mode)
        {
            case FilterMode.LowPass:
                for (int i = 0; i < block.Length; i++)
                {
                    float x = block[i];
                    block[i] = c2 + g2 * c1 + g3 * (x - c2);
                    float n1 = m11 * c1 + (m12 * c2 + b1 * x);
                    c2 = m22 * c2 + (m21 * c1 + b2 * x);
                    c1 = n1;
                }
                break;
            case FilterMode.HighPass:
                for (int i = 0; i < block.Length; i++)
                {
                    float x = block[i], v3 = x - c2;
                    float v1 = g1 * c1 + g2 * v3, v2 = c2 + g2 * c1 + g3 * v3;
                    block[i] = x - kk * v1 - v2;
                    float n1 = m11 * c1 + (m12 * c2 + b1 * x);
                    c2 = m22 * c2 + (m21 * c1 + b2 * x);
                    c1 = n1;
                }
                break;
            case FilterMode.BandPass:
                for (int i = 0; i < block.Length; i++)
                {
                    float x = block[i];
                    block[i] = kk * (g1 * c1 + g2 * (x - c2));
                    float n1 = m11 * c1 + (m12 * c2 + b1 * x);
                    c2 = m22 * c2 + (m21 * c1 + b2 * x);
                    c1 = n1;
                }
                break;
            case FilterMode.Notch:
                for (int i = 0; i < block.Length; i++)
                {
                    float x = block[i];
                    block[i] = x - kk * (g1 * c1 + g2 * (x - c2));
                    float n1 = m11 * c1 + (m12 * c2 + b1 * x);
                    c2 = m22 * c2 + (m21 * c1 + b2 * x);
                    c1 = n1;
                }
                break;
        }
        ic1 = c1;
        ic2 = c2;
    }

    public float Process(float x)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        return Mode switch
        {
            FilterMode.LowPass => v2,
            FilterMode.HighPass => x - k * v1 - v2,
            FilterMode.BandPass => k * v1,
            FilterMode.Notch => x - k * v1,
            _ => x,
        };
    }
}
