namespace Haymaker.Engine;

/// <summary>
/// One oscillator. Square and saw are band-limited with polynomial steps so high notes do not
/// fold back into whistles; sine, triangle and saw start at zero so a note has no step at its start.
/// </summary>
public struct Oscillator
{
    public Waveform Wave;
    /// <summary>Duty of the square wave, 0.01..0.99.</summary>
    public float PulseWidth;
    /// <summary>Position in the cycle, 0..1.</summary>
    public float Phase;
    Noise noise;

    public Oscillator(Waveform wave, float pulseWidth = 0.5f, float phase = 0f, uint noiseStart = Noise.DefaultStart)
    {
        Wave = wave;
        PulseWidth = pulseWidth;
        Phase = phase;
        noise = new Noise(noiseStart);
    }

    /// <summary>The next sample at <paramref name="freq"/> Hz.</summary>
    public float NextHz(float freq) => Next(freq * (1f / Synth.SampleRate));

    /// <summary>The next sample, advancing by <paramref name="increment"/> cycles (frequency / sample rate).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public float Next(float increment)
    {
        float t = Phase;
        float v;
        switch (Wave)
        {
            case Waveform.Sine:
                v = Dsp.Sin01(t);
                break;
            case Waveform.Square:
            {
                float pw = Math.Clamp(PulseWidth, 0.01f, 0.99f);
                v = t < pw ? 1f : -1f;
                v += Blep(t, increment);
                float t2 = t + (1f - pw);
                if (t2 >= 1f) t2 -= 1f;
                v -= Blep(t2, increment);
                v -= 2f * pw - 1f; // no DC for narrow pulses
                break;
            }
            case Waveform.Saw:
            {
                float t2 = t + 0.5f; // starts at zero, rising
                if (t2 >= 1f) t2 -= 1f;
                v = 2f * t2 - 1f - Blep(t2, increment);
                break;
            }
            case Waveform.Triangle:
            {
                float t2 = t + 0.25f;
                if (t2 >= 1f) t2 -= 1f;
                v = 1f - 4f * MathF.Abs(t2 - 0.5f);
                break;
            }
            case Waveform.WhiteNoise:
                v = noise.White();
                break;
            default:
                v = noise.Pink();
                break;
        }
        t += increment;
        if (t >= 1f) t -= MathF.Floor(t);
        Phase = t;
        return v;
    }

    /// <summary>
    /// Fills <paramref name="output"/>, advancing by <paramref name="increments"/>[i] cycles at sample i
    /// (a single value of length 1 for a steady pitch). The waveform is chosen once per block.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Fill(Span<float> output, ReadOnlySpan<float> increments)
    {
        bool steady = increments.Length == 1;
        if (!steady && increments.Length < output.Length) throw new ArgumentException("one increment per sample, or one for all", nameof(increments));
        float t = Phase;
        switch (Wave)
        {
            case Waveform.Sine when steady:
            {
                // Each phase from the start of the block, not from the one before: no chain between samples.
                float inc = increments[0];
                for (int i = 0; i < output.Length; i++) output[i] = Dsp.Sin01(t + i * inc);
                t += output.Length * inc;
                t -= MathF.Floor(t);
                break;
            }
            case Waveform.Sine:
                for (int i = 0; i < output.Length; i++)
                {
                    output[i] = Dsp.Sin01(t);
                    t += increments[i];
                    if (t >= 1f) t -= 1f;
                }
                break;
            case Waveform.Triangle:
                for (int i = 0; i < output.Length; i++)
                {
                    float t2 = t + 0.25f;
                    if (t2 >= 1f) t2 -= 1f;
                    output[i] = 1f - 4f * MathF.Abs(t2 - 0.5f);
                    t += steady ? increments[0] : increments[i];
                    if (t >= 1f) t -= 1f;
                }
                break;
            case Waveform.Saw:
                for (int i = 0; i < output.Length; i++)
                {
                    float dt = steady ? increments[0] : increments[i];
                    float t2 = t + 0.5f;
                    if (t2 >= 1f) t2 -= 1f;
                    output[i] = 2f * t2 - 1f - Blep(t2, dt);
                    t += dt;
                    if (t >= 1f) t -= 1f;
                }
                break;
            case Waveform.Square:
            {
                float pw = Math.Clamp(PulseWidth, 0.01f, 0.99f), dc = 2f * pw - 1f;
                for (int i = 0; i < output.Length; i++)
                {
                    float dt = steady ? increments[0] : increments[i];
                    float v = (t < pw ? 1f : -1f) + Blep(t, dt);
                    float t2 = t + (1f - pw);
                    if (t2 >= 1f) t2 -= 1f;
                    output[i] = v - Blep(t2, dt) - dc;
                    t += dt;
                    if (t >= 1f) t -= 1f;
                }
                break;
            }
            case Waveform.WhiteNoise:
                for (int i = 0; i < output.Length; i++) output[i] = noise.White();
                break;
            default:
                for (int i = 0; i < output.Length; i++) output[i] = noise.Pink();
                break;
        }
        Phase = t;
    }

    // Residual of a unit step at phase 0, spread over one sample each side.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static float Blep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
