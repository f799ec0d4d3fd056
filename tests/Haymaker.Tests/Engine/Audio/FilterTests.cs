/*
 * Checks the filters by measuring output level and by comparing two ways of running them. Gain
 * drives a fresh filter with a unit sine from Sine and reads the settled peak, which is then the
 * gain itself. The block and sample forms are fed the same seeded noise and must agree, state
 * included.
 */
using Haymaker.Engine;

namespace Haymaker.Tests.Engine.Audio;

public class FilterTests
{
    const int Sr = Synth.SampleRate;

    static float[] Sine(float hz, int samples)
    {
        var x = new float[samples];
        for (int i = 0; i < x.Length; i++) x[i] = MathF.Sin(2f * MathF.PI * hz * i / Sr);
        return x;
    }

    /// <summary>Steady-state gain of the filter for a sine, measured after it settles.</summary>
    static float Gain(FilterMode mode, float cutoff, float q, float hz)
    {
        var x = Sine(hz, Sr / 4);
        var f = new StateVariableFilter(mode, cutoff, q);
        f.Process(x);
        // The first eighth of a second is skipped so the filter's start-up transient can't count
        // as gain.
        return Dsp.Peak(x.AsSpan(Sr / 8));
    }

    /// <summary>
    /// The cutoff is 1000 Hz in all rows. A second-order high pass at 200 Hz gives about
    /// (200/1000)^2 = 0.04, just inside its 0.05 bound.
    /// </summary>
    [Theory]
    [InlineData(FilterMode.LowPass, 0.7071f, 200f, 0.98f, 1.02f)]
    [InlineData(FilterMode.LowPass, 0.7071f, 8000f, 0f, 0.03f)]
    [InlineData(FilterMode.HighPass, 0.7071f, 200f, 0f, 0.05f)]
    [InlineData(FilterMode.HighPass, 0.7071f, 8000f, 0.98f, 1.02f)]
    [InlineData(FilterMode.BandPass, 2f, 1000f, 0.97f, 1.03f)] // unity at the centre
    [InlineData(FilterMode.BandPass, 2f, 8000f, 0f, 0.1f)]
    [InlineData(FilterMode.Notch, 2f, 1000f, 0f, 0.03f)]
    [InlineData(FilterMode.Notch, 2f, 8000f, 0.95f, 1.05f)]
    public void Responses_pass_and_stop_where_they_should(FilterMode mode, float q, float hz, float min, float max)
    {
        Assert.InRange(Gain(mode, 1000f, q, hz), min, max);
    }

    [Fact]
    public void Resonance_lifts_the_cutoff_of_a_low_pass()
    {
        // At the cutoff the low-pass gain equals q, so 4 gives about 4 and 0.7071 about 0.71.
        Assert.InRange(Gain(FilterMode.LowPass, 1000f, 4f, 1000f), 3.8f, 4.2f);
        Assert.InRange(Gain(FilterMode.LowPass, 1000f, 0.7071f, 1000f), 0.68f, 0.73f);
    }

    [Theory]
    [InlineData(FilterMode.LowPass)]
    [InlineData(FilterMode.HighPass)]
    [InlineData(FilterMode.BandPass)]
    [InlineData(FilterMode.Notch)]
    public void Block_form_matches_sample_form_across_a_retune(FilterMode mode)
    {
        var n = new Noise(5u);
        var x = new float[512];
        for (int i = 0; i < x.Length; i++) x[i] = n.White();
        var a = new StateVariableFilter(mode, 800f, 3f);
        var b = new StateVariableFilter(mode, 800f, 3f);
        // Process overwrites its input, and the sample form still needs x untouched.
        var block = (float[])x.Clone();
        a.Process(block.AsSpan(0, 256));
        a.Set(3000f, 1f);
        a.Process(block.AsSpan(256));
        for (int i = 0; i < x.Length; i++)
        {
            // Retunes before sample 256 is processed, where the block form was split; both must
            // keep their state through Set.
            if (i == 256) b.Set(3000f, 1f);
            Assert.Equal(b.Process(x[i]), block[i], 1e-4f);
        }
    }

    [Fact]
    public void One_pole_low_and_high_pass_split_the_signal()
    {
        var lo = OnePole.LowPass(500f);
        var hi = OnePole.HighPass(500f);
        var n = new Noise(9u);
        for (int i = 0; i < 1000; i++)
        {
            float x = n.White();
            Assert.Equal(x, lo.Process(x) + hi.Process(x), 1e-5f); // same cutoff: the two halves add back up
        }
        var x8k = Sine(8000f, Sr / 10);
        // A fresh filter, since lo still carries state from the noise. One pole leaves roughly
        // 500/8000 = 0.06 here.
        var low = OnePole.LowPass(500f);
        for (int i = 0; i < x8k.Length; i++) x8k[i] = low.Process(x8k[i]);
        Assert.InRange(Dsp.Peak(x8k.AsSpan(Sr / 20)), 0f, 0.08f);
    }
}
