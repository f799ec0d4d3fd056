/*
 * Checks the oscillator's waves, the fast sine and the noise source by their measurable traits:
 * pitch, peak, offset, repeatability and spectral lean. Run renders a steady tone through the
 * block form, and UpwardCrossings turns it into a cycle count. Oscillators and noise carry state
 * from sample to sample, so comparisons use separate instances built with equal arguments.
 */
using Haymaker.Engine;

namespace Haymaker.Tests.Engine.Audio;

public class OscillatorTests
{
    const int Sr = Synth.SampleRate;

    static float[] Run(Waveform wave, float hz, int samples, float pulseWidth = 0.5f)
    {
        var osc = new Oscillator(wave, pulseWidth);
        var output = new float[samples];
        // Fill takes pitch as cycles per sample, and a single entry holds for the whole block: 441
        // Hz at 44100 is 0.01.
        osc.Fill(output, new[] { hz / Sr });
        return output;
    }

    /// <summary>
    /// Counts steps from below zero to zero or above. A wave that starts at zero doesn't count its
    /// first rise, so 441 cycles may give 440.
    /// </summary>
    static int UpwardCrossings(float[] x)
    {
        int n = 0;
        for (int i = 1; i < x.Length; i++) if (x[i - 1] < 0f && x[i] >= 0f) n++;
        return n;
    }

    /// <summary>
    /// A pulse of width 0.2 between +1 and -1 averages 0.2 - 0.8 = -0.6; taking that off gives the
    /// +1.6 and -0.4 of the last row. At 441 Hz a cycle is 100 samples, so one second holds whole
    /// cycles and the average isn't skewed by a partial one.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Sine, 0.5f, 1.01f)]
    [InlineData(Waveform.Triangle, 0.5f, 1.01f)]
    [InlineData(Waveform.Saw, 0.5f, 1.2f)]    // band-limited edges overshoot a little
    [InlineData(Waveform.Square, 0.5f, 1.2f)]
    [InlineData(Waveform.Square, 0.2f, 1.7f)] // a narrow pulse, lowered by its offset: +1.6 / -0.4
    public void Pitched_waves_hold_their_pitch_range_and_have_no_offset(Waveform wave, float pulseWidth, float maxPeak)
    {
        var x = Run(wave, 441f, Sr, pulseWidth);
        Assert.InRange(UpwardCrossings(x), 440, 442);
        Assert.InRange(Dsp.Peak(x), 0.95f, maxPeak);
        Assert.InRange(x.Average(), -0.01, 0.01); // a narrow pulse would thump without its offset removed
        Assert.InRange(MathF.Abs(x[0]), 0f, wave == Waveform.Square ? 1.7f : 0.01f); // sine, triangle and saw start at zero
    }

    [Fact]
    public void Block_and_single_sample_forms_agree_for_steady_and_moving_pitch()
    {
        foreach (Waveform wave in new[] { Waveform.Sine, Waveform.Triangle, Waveform.Saw, Waveform.Square, Waveform.WhiteNoise, Waveform.PinkNoise })
        {
            var incs = new float[256];
            // One increment per sample, climbing from 300 Hz to 1320 Hz, so the pitch moves inside
            // the block.
            for (int i = 0; i < incs.Length; i++) incs[i] = (300f + 4f * i) / Sr;
            var a = new Oscillator(wave, 0.3f, 0f, 99u);
            var b = new Oscillator(wave, 0.3f, 0f, 99u);
            var block = new float[256];
            a.Fill(block, incs);
            for (int i = 0; i < block.Length; i++) Assert.Equal(b.Next(incs[i]), block[i], 1e-5f);

            var c = new Oscillator(wave, 0.3f, 0f, 99u);
            var d = new Oscillator(wave, 0.3f, 0f, 99u);
            // A single increment takes the steady-pitch form, which is allowed a little more
            // rounding drift than the moving one.
            c.Fill(block, new[] { 523.25f / Sr });
            for (int i = 0; i < block.Length; i++) Assert.Equal(d.Next(523.25f / Sr), block[i], 1e-4f);
        }
    }

    [Fact]
    public void The_fast_sine_matches_the_library_sine()
    {
        float worst = 0f;
        // Covers about 3.46 cycles each way, so negative input and wrapping past whole cycles are
        // both tried.
        for (int i = -20000; i <= 20000; i++)
        {
            float c = i * 0.000173f; // several cycles either side of zero
            worst = MathF.Max(worst, MathF.Abs(Dsp.Sin01(c) - MathF.Sin(2f * MathF.PI * c)));
        }
        Assert.True(worst < 2e-5f, $"worst error {worst}");
    }

    [Fact]
    public void Noise_repeats_from_the_same_start_and_differs_from_another()
    {
        var a = new Noise(7u);
        var b = new Noise(7u);
        var c = new Noise(8u);
        int differ = 0;
        double sum = 0;
        for (int i = 0; i < 20000; i++)
        {
            float x = a.White();
            Assert.Equal(x, b.White());
            Assert.InRange(x, -1f, 1f);
            if (c.White() != x) differ++;
            sum += x;
        }
        // Leaves room for up to 100 chance matches between the two sequences.
        Assert.True(differ > 19900);
        Assert.InRange(sum / 20000, -0.02, 0.02);
        // A zero start would stick at zero in xorshift; it falls back to the default start.
        var z = new Noise(0u);
        // Two draws are summed so that one zero draw alone doesn't fail the test.
        Assert.NotEqual(0f, z.White() + z.White());
    }

    [Fact]
    public void Pink_noise_leans_to_the_lows_and_white_does_not()
    {
        static double Roughness(Func<float> next)
        {
            // Steps between samples against the level: high for flat noise, low for noise heavy in the lows.
            double level = 0, steps = 0;
            float last = next();
            for (int i = 0; i < 44100; i++)
            {
                float x = next();
                level += x * x;
                steps += (x - last) * (x - last);
                last = x;
            }
            // Dividing by the level makes the figure independent of loudness, so white and pink
            // compare fairly. For independent samples the mean squared step is twice the mean
            // square, hence 2.
            return steps / level;
        }
        var n = new Noise(3u);
        double white = Roughness(() => n.White());
        double pink = Roughness(() => n.Pink());
        Assert.InRange(white, 1.8, 2.2); // independent samples: twice the level
        Assert.True(pink < white * 0.5, $"pink {pink}, white {white}");
    }
}
