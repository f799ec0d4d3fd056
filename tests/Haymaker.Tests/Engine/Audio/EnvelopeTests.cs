using Haymaker.Engine;

namespace Haymaker.Tests.Engine.Audio;

public class EnvelopeTests
{
    const int Sr = Synth.SampleRate;

    static List<float> Trace(Adsr env, float gate)
    {
        env.Start(gate);
        var levels = new List<float>();
        for (int i = 0; i < Sr * 5; i++)
        {
            float v = env.Next();
            if (env.Done) break;
            levels.Add(v);
        }
        return levels;
    }

    [Fact]
    public void Attack_decay_sustain_release_land_where_their_times_say()
    {
        var levels = Trace(new Adsr(0.01f, 0.1f, 0.5f, 0.2f), gate: 0.5f);
        Assert.Equal(1f, levels[(int)(0.01f * Sr) - 1], 1e-3f);           // top at the end of the attack
        Assert.Equal(0.5f + 0.5f * 0.001f, levels[(int)(0.11f * Sr)], 2e-3f); // within -60 dB of the sustain after the decay
        Assert.Equal(0.5f, levels[(int)(0.45f * Sr)], 1e-3f);             // held
        Assert.InRange(levels.Count, (int)(0.69f * Sr), (int)(0.71f * Sr)); // gate plus release
        Assert.True(levels[^1] < 0.5f * 0.002f);                          // silent when it ends: no click
        for (int i = (int)(0.011f * Sr); i < levels.Count; i++) Assert.True(levels[i] <= levels[i - 1] + 1e-6f);
    }

    [Fact]
    public void A_gate_shorter_than_the_attack_releases_from_where_it_got_to()
    {
        var levels = Trace(new Adsr(0.1f, 0.1f, 0.8f, 0.05f), gate: 0.02f);
        Assert.True(levels.Max() < 0.21f);
        Assert.InRange(levels.Count, (int)(0.068f * Sr), (int)(0.072f * Sr));
    }

    [Theory]
    [InlineData(0.002f, 0.3f, 0f, 0.05f, 1f)]    // percussive: over when the decay is, gate or not
    [InlineData(0.002f, 0.3f, 0f, 0.05f, 0.1f)]  // percussive, gate closes first
    [InlineData(0.01f, 0.1f, 0.6f, 0.1f, 0.3f)]  // held
    [InlineData(0f, 0.05f, 0f, 0f, 0.2f)]        // instant attack, no release
    public void Length_matches_the_samples_it_sounds_and_block_fill_matches_sample_by_sample(float a, float d, float s, float r, float gate)
    {
        var env = new Adsr(a, d, s, r);
        var levels = Trace(env, gate);
        Assert.InRange(levels.Count, env.Length(gate) * Sr - 0.004f * Sr, env.Length(gate) * Sr + 2);

        // Block filling takes shortcuts for the long stretches; it must not change the shape. (It carries
        // only the distance to the sustain level, so it settles a touch closer than the sample form,
        // whose steps there drop below the float resolution.)
        env.Start(gate);
        var block = new float[64];
        var filled = new List<float>();
        int n;
        do
        {
            n = env.Fill(block);
            filled.AddRange(block.Take(n));
        } while (n == block.Length);
        Assert.Equal(levels.Count, filled.Count);
        for (int i = 0; i < levels.Count; i++) Assert.Equal(levels[i], filled[i], 1e-4f);
    }

    [Fact]
    public void Sweeps_reach_their_end_by_their_curve()
    {
        int half = Sr / 20;
        var lin = new Sweep(100f, 300f, 0.1f, GlideCurve.Linear);
        var exp = new Sweep(100f, 400f, 0.1f, GlideCurve.Exponential);
        var drop = new Sweep(400f, 100f, 0.1f, GlideCurve.Drop);
        float linMid = 0, expMid = 0, dropEarly = 0;
        for (int i = 0; i < Sr / 4; i++)
        {
            if (i == half) { linMid = lin.Value; expMid = exp.Value; }
            if (i == Sr / 50) dropEarly = drop.Value;
            lin.Next();
            exp.Next();
            drop.Next();
        }
        Assert.Equal(200f, linMid, 0.5f);
        Assert.Equal(200f, expMid, 0.5f); // halfway in pitch: the geometric middle
        Assert.True(dropEarly < 250f);    // most of the fall comes first
        Assert.Equal(300f, lin.Value);
        Assert.Equal(400f, exp.Value);
        Assert.Equal(100f, drop.Value);
        Assert.True(lin.Settled && exp.Settled && drop.Settled);
        Assert.True(new Sweep(5f, 9f, 0f, GlideCurve.Linear).Settled); // no time: at the end at once
    }
}
