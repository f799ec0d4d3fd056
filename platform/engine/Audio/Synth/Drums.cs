/*
 * Each drum is a fixed recipe of one or more Voice layers, and Render picks the recipe with a
 * switch and hands every layer to Synth.Render, which works on the same buffer. The caller's gain
 * scales each layer's own level, so the balance inside a hit stays the same, while pan and wrap
 * pass through unchanged. The class holds no state: equal arguments describe equal voices, and
 * only variation changes the noise.
 */
namespace Haymaker.Engine;

/// <summary>Drum hits built from voices: a swept sine for the kick, tone and noise for the snare, filtered noise for the rest.</summary>
public static class Drums
{
    /// <summary>
    /// Adds one hit at <paramref name="frame"/>. <paramref name="variation"/> changes the noise stream
    /// so repeated hits do not sound stamped out.
    /// </summary>
    /// <summary>Seconds the longest hit lasts.</summary>
    public const float MaxSeconds = 0.4f;

    /// <returns>Frames from <paramref name="frame"/> until the hit fell silent.</returns>
    public static int Render(Span<float> buffer, int channels, int frame, Drum drum, float gain = 1f, float pan = 0f, bool wrap = false, uint variation = 0)
    {
        // Variation 0 keeps DefaultStart, and 1 gives 0xBB728D28. The multiplier is odd, so
        // distinct variations give distinct starts even when the product wraps. Only layers that
        // set NoiseStart are affected; Block has none, so variation does not change it.
        uint noise = Noise.DefaultStart ^ (variation * 0x9E3779B9u);
        // The layers overlap, so the hit's length is the furthest end among them and not their
        // sum.
        int n = 0;
        switch (drum)
        {
            case Drum.Kick:
                n = Math.Max(n, Synth.Render(buffer, channels, frame, new Voice
                {
                    Wave = Waveform.Sine, Freq = 165f, FreqEnd = 48f, GlideTime = 0.11f, Glide = GlideCurve.Drop,
                    Env = new Adsr(0.0015f, 0.32f, 0f, 0.03f), Gate = 0.32f, Drive = 0.8f, Gain = 0.9f * gain, Pan = pan,
                }, wrap));
                // A 12 ms noise tick on top of the sweep gives the kick its attack.
                n = Math.Max(n, Synth.Render(buffer, channels, frame, new Voice
                {
                    Wave = Waveform.WhiteNoise, Filter = FilterMode.BandPass, Cutoff = 3000f, Q = 0.8f,
                    Env = new Adsr(0.0007f, 0.012f, 0f, 0.005f), Gate = 0.012f, Gain = 0.25f * gain, Pan = pan, NoiseStart = noise,
                }, wrap));
                break;
            case Drum.Snare:
                n = Math.Max(n, Synth.Render(buffer, channels, frame, new Voice
                {
                    Wave = Waveform.Triangle, Freq = 210f, FreqEnd = 170f, GlideTime = 0.05f,
                    Env = new Adsr(0.001f, 0.11f, 0f, 0.02f), Gate = 0.11f, Gain = 0.45f * gain, Pan = pan,
                }, wrap));
                // The high pass at 1800 Hz keeps the noise well above the 210 to 170 Hz tone, so
                // the two layers stay distinct.
                n = Math.Max(n, Synth.Render(buffer, channels, frame, new Voice
                {
                    Wave = Waveform.WhiteNoise, Filter = FilterMode.HighPass, Cutoff = 1800f, Q = 0.7f,
                    Env = new Adsr(0.001f, 0.19f, 0f, 0.03f), Gate = 0.19f, Gain = 0.42f * gain, Pan = pan, NoiseStart = noise,
                }, wrap));
                break;
            case Drum.Clap:
                // A few hands a hair apart, then the room.
                for (int i = 0; i < 3; i++)
                    n = Math.Max(n, i * 441 + Synth.Render(buffer, channels, frame + i * 441, new Voice
                    {
                        Wave = Waveform.WhiteNoise, Filter = FilterMode.BandPass, Cutoff = 1400f, Q = 1.2f,
                        Env = new Adsr(0.0008f, 0.012f, 0f, 0.005f), Gate = 0.012f, Gain = 0.55f * gain, Pan = pan, NoiseStart = noise + (uint)i,
                    }, wrap));
                // The tail starts at frame 1323, one more step after the bursts at 0, 441 and 882.
                // The offset is added to the result as well, because the returned length must
                // count from frame. Start noise + 7 differs from the bursts' + 0 to + 2.
                n = Math.Max(n, 3 * 441 + Synth.Render(buffer, channels, frame + 3 * 441, new Voice
                {
                    Wave = Waveform.WhiteNoise, Filter = FilterMode.BandPass, Cutoff = 1200f, Q = 0.9f,
                    Env = new Adsr(0.001f, 0.14f, 0f, 0.02f), Gate = 0.14f, Gain = 0.5f * gain, Pan = pan, NoiseStart = noise + 7u,
                }, wrap));
                break;
            case Drum.ClosedHat:
            case Drum.OpenHat:
                // The hats differ in this time alone, which sets both decay and gate: 0.28 s
                // rings, 0.045 s is a tick.
                float decay = drum == Drum.OpenHat ? 0.28f : 0.045f;
                n = Math.Max(n, Synth.Render(buffer, channels, frame, new Voice
                {
                    Wave = Waveform.WhiteNoise, Filter = FilterMode.HighPass, Cutoff = 7500f, Q = 0.9f,
                    Env = new Adsr(0.0008f, decay, 0f, 0.02f), Gate = decay, Gain = 0.32f * gain, Pan = pan, NoiseStart = noise,
                }, wrap));
                break;
            case Drum.Shaker:
                // The 12 ms attack swells in where the other drums start within about 1.5 ms.
                n = Math.Max(n, Synth.Render(buffer, channels, frame, new Voice
                {
                    Wave = Waveform.WhiteNoise, Filter = FilterMode.BandPass, Cutoff = 6500f, Q = 1.4f,
                    Env = new Adsr(0.012f, 0.05f, 0f, 0.02f), Gate = 0.06f, Gain = 0.35f * gain, Pan = pan, NoiseStart = noise,
                }, wrap));
                break;
            case Drum.Block:
                n = Math.Max(n, Synth.Render(buffer, channels, frame, new Voice
                {
                    Wave = Waveform.Sine, Freq = 980f, FreqEnd = 860f, GlideTime = 0.03f,
                    Env = new Adsr(0.0008f, 0.06f, 0f, 0.01f), Gate = 0.06f, Gain = 0.45f * gain, Pan = pan,
                }, wrap));
                // At 2.5 times 980 Hz this overtone is not a harmonic of the starting pitch, which
                // makes the knock woody.
                n = Math.Max(n, Synth.Render(buffer, channels, frame, new Voice
                {
                    Wave = Waveform.Triangle, Freq = 2450f,
                    Env = new Adsr(0.0005f, 0.02f, 0f, 0.005f), Gate = 0.02f, Gain = 0.12f * gain, Pan = pan,
                }, wrap));
                break;
        }
        // A value outside the enum matches no case, adds nothing and returns 0.
        return n;
    }
}
