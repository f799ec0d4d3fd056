using System.Runtime.CompilerServices;

namespace Haymaker.Engine;

/// <summary>Renders <see cref="Voice"/>s into float buffers at 44100 Hz.</summary>
public static class Synth
{
    public const int SampleRate = 44100;
    const int Block = 64;
    const int FilterStep = 16; // samples between retunes of a sweeping filter

    public static int Frames(float seconds) => (int)MathF.Ceiling(seconds * SampleRate);

    /// <summary>
    /// Adds <paramref name="v"/> into <paramref name="buffer"/> (interleaved, 1 or 2 channels) from
    /// frame <paramref name="startFrame"/>. With <paramref name="wrap"/>, what runs past the end carries on
    /// from the start, so a loop's last notes ring into its head as they would on the next pass.
    /// </summary>
    /// <returns>Frames from <paramref name="startFrame"/> until the voice fell silent (or the buffer ended).</returns>
    // Fully optimised from the first call: the game builds its sounds once, at start, before tiering would catch up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Render(Span<float> buffer, int channels, int startFrame, in Voice v, bool wrap = false)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        int frames = buffer.Length / channels;
        if (frames == 0) return 0;
        if (wrap) startFrame = ((startFrame % frames) + frames) % frames;
        else if (startFrame >= frames) return 0;

        int length = Frames(v.Length) + 1;
        if (!wrap) length = Math.Min(length, frames - Math.Max(startFrame, 0));

        var env = v.Env;
        env.Start(v.Gate);
        var osc = new Oscillator(v.Wave, v.PulseWidth, 0f, v.NoiseStart);
        bool noise = v.Wave is Waveform.WhiteNoise or Waveform.PinkNoise;
        float target = v.FreqEnd > 0f ? v.FreqEnd : v.Freq;
        float from = v.Bend != 0f ? v.Freq * MathF.Pow(2f, v.Bend / 12f) : v.Freq;
        var pitch = new Sweep(from, target, v.GlideTime, v.Glide);

        bool filtered = v.Filter != FilterMode.None;
        var filter = new StateVariableFilter(v.Filter, v.Cutoff, v.Q);
        bool cutoffMoves = filtered && v.CutoffEnd > 0f && v.CutoffEnd != v.Cutoff;
        var cutoff = new Sweep(v.Cutoff, cutoffMoves ? v.CutoffEnd : v.Cutoff, v.CutoffTime > 0f ? v.CutoffTime : v.Length, v.CutoffCurve);
        float q = v.Q;

        bool vibrato = v.VibratoHz > 0f && v.VibratoSemitones != 0f && !noise;
        float vibDepth = v.VibratoSemitones * (MathF.Log(2f) / 12f); // small-angle pitch ratio
        float vibInc = v.VibratoHz / SampleRate, vibPhase = 0f;
        int vibDelay = (int)(v.VibratoDelay * SampleRate);
        float vibRamp = vibDelay > 0 ? 1f / vibDelay : 1f;

        bool tremolo = v.Tremolo > 0f;
        float tremInc = v.TremoloHz / SampleRate, tremPhase = 0f, tremDepth = v.Tremolo * 0.5f;

        bool driven = v.Drive > 0f;
        float pre = 1f + v.Drive, post = driven ? 1f / Dsp.SoftClip(pre) : 1f;
        Dsp.PanGains(v.Pan, out float gl, out float gr);
        gl *= v.Gain;
        gr *= v.Gain;

        Span<float> levels = stackalloc float[Block];
        Span<float> incs = stackalloc float[Block];
        Span<float> x = stackalloc float[Block];
        const float perSample = 1f / SampleRate;

        int f = startFrame, i = 0;
        while (i < length)
        {
            int want = Math.Min(Block, length - i);
            int n = env.Fill(levels[..want]);
            if (n == 0) break;
            var lv = levels[..n];
            var block = x[..n];

            // Pitch: one increment for the block when nothing moves it.
            if (noise || (pitch.Settled && !vibrato))
            {
                incs[0] = pitch.Value * perSample;
                osc.Fill(block, incs[..1]);
            }
            else
            {
                for (int k = 0; k < n; k++) incs[k] = pitch.Next() * perSample;
                if (vibrato && i + n > vibDelay)
                {
                    // The wobble is slow: worked out at both ends of the block and drawn straight between.
                    int first = Math.Max(0, vibDelay - i), span = n - first;
                    float d0 = MathF.Min(1f, (i + first - vibDelay) * vibRamp) * vibDepth;
                    float d1 = MathF.Min(1f, (i + n - vibDelay) * vibRamp) * vibDepth;
                    float w0 = d0 * Dsp.Sin01(vibPhase), w1 = d1 * Dsp.Sin01(vibPhase + span * vibInc);
                    float slope = (w1 - w0) / span;
                    for (int k = first; k < n; k++) incs[k] *= 1f + w0 + slope * (k - first);
                    vibPhase += span * vibInc;
                    vibPhase -= MathF.Floor(vibPhase);
                }
                osc.Fill(block, incs[..n]);
            }

            if (filtered)
            {
                if (!cutoffMoves) filter.Process(block);
                else
                    for (int s = 0; s < n; s += FilterStep)
                    {
                        int m = Math.Min(FilterStep, n - s);
                        filter.Set(cutoff.Value, q);
                        for (int k = 0; k < m; k++) cutoff.Next();
                        filter.Process(block.Slice(s, m));
                    }
            }

            if (driven)
                for (int k = 0; k < n; k++) block[k] = Dsp.SoftClip(block[k] * pre) * post;
            if (tremolo)
                for (int k = 0; k < n; k++)
                {
                    block[k] *= 1f - tremDepth * (1f - Dsp.Sin01(tremPhase + 0.25f));
                    tremPhase += tremInc;
                    if (tremPhase >= 1f) tremPhase -= 1f;
                }

            // Into the buffer in runs that do not cross its end (only a wrapping voice crosses it).
            for (int k = 0; k < n;)
            {
                if (f == frames) f = 0;
                if (f < 0) { int skip = Math.Min(-f, n - k); k += skip; f += skip; continue; } // started before the buffer
                int m = Math.Min(n - k, frames - f);
                var src = block.Slice(k, m);
                var lev = lv.Slice(k, m);
                if (channels == 1)
                {
                    var dst = buffer.Slice(f, m);
                    int j = 0, w = System.Numerics.Vector<float>.Count;
                    if (System.Numerics.Vector.IsHardwareAccelerated)
                        for (; j <= m - w; j += w)
                            (new System.Numerics.Vector<float>(dst.Slice(j)) + new System.Numerics.Vector<float>(src.Slice(j)) * new System.Numerics.Vector<float>(lev.Slice(j)) * gl).CopyTo(dst.Slice(j));
                    for (; j < dst.Length && j < src.Length && j < lev.Length; j++) dst[j] += src[j] * lev[j] * gl;
                }
                else
                {
                    var dst = buffer.Slice(2 * f, 2 * m);
                    for (int j = 0; j < src.Length && j < lev.Length; j++)
                    {
                        float s = src[j] * lev[j];
                        dst[2 * j] += s * gl;
                        dst[2 * j + 1] += s * gr;
                    }
                }
                k += m;
                f += m;
            }

            i += n;
            if (n < want) break; // the envelope is done
        }
        return i;
    }

    /// <summary>A fresh mono buffer holding one voice.</summary>
    public static float[] Render(in Voice v, float seconds)
    {
        var buffer = new float[Frames(seconds)];
        Render(buffer, 1, 0, v);
        return buffer;
    }
}
