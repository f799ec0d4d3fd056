using System.Numerics;
using System.Runtime.CompilerServices;

namespace Haymaker.Engine;

/// <summary>Whole-buffer helpers: soft clipping, gain, mixing, fades, measuring, panning and echo.</summary>
public static class Dsp
{
    /// <summary>
    /// sin(2π·<paramref name="cycles"/>) by a polynomial, quicker than the library sine and within
    /// 2e-5 of it: oscillators call it every sample.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin01(float cycles)
    {
        float t = cycles - MathF.Floor(cycles + 0.5f); // -0.5..0.5
        // Fold into -0.25..0.25, where the series converges fast.
        float a = MathF.Abs(t);
        a = MathF.Min(a, 0.5f - a);
        float x = (t < 0f ? -a : a) * (2f * MathF.PI), x2 = x * x;
        return x * (1f + x2 * (-1f / 6f + x2 * (1f / 120f + x2 * (-1f / 5040f + x2 * (1f / 362880f)))));
    }

    /// <summary>Smooth saturation: nearly straight near zero, bending to ±1 by ±3.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftClip(float x)
    {
        x = Math.Clamp(x, -3f, 3f);
        float x2 = x * x;
        return Math.Clamp(x * (27f + x2) / (27f + 9f * x2), -1f, 1f); // rounding near ±3 would poke past full scale
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector<float> SoftClip(Vector<float> x)
    {
        var one = Vector<float>.One;
        x = Vector.Min(Vector.Max(x, new Vector<float>(-3f)), new Vector<float>(3f));
        var x2 = x * x;
        var y = x * (new Vector<float>(27f) + x2) / (new Vector<float>(27f) + new Vector<float>(9f) * x2);
        return Vector.Min(Vector.Max(y, -one), one);
    }

    /// <summary>Drives the buffer into the soft clipper; drive 0 leaves quiet parts as they were.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftClip(Span<float> buffer, float drive = 0f)
    {
        float pre = 1f + drive;
        float post = 1f / SoftClip(pre); // a full-scale input stays full scale
        for (int i = 0; i < buffer.Length; i++) buffer[i] = SoftClip(buffer[i] * pre) * post;
    }

    /// <summary>
    /// Mastering in two passes: levels the buffer to full scale, drives it into the soft clipper and
    /// scales the result so its peak is <paramref name="peak"/>. A silent buffer stays silent.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Master(Span<float> buffer, float drive, float peak)
    {
        float p = Peak(buffer);
        if (p <= 1e-9f) return;
        float pre = (1f + drive) / p;
        // The clipper is odd and rising, so the loudest sample lands exactly on SoftClip(1 + drive).
        float post = peak / SoftClip(1f + drive);
        int i = 0, w = Vector<float>.Count;
        if (Vector.IsHardwareAccelerated)
        {
            var vpre = new Vector<float>(pre);
            var vpost = new Vector<float>(post);
            for (; i <= buffer.Length - w; i += w)
                (SoftClip(new Vector<float>(buffer.Slice(i)) * vpre) * vpost).CopyTo(buffer.Slice(i));
        }
        for (; i < buffer.Length; i++) buffer[i] = SoftClip(buffer[i] * pre) * post;
    }

    /// <summary>
    /// <see cref="Master(Span{float}, float, float)"/> for a stereo signal kept as two channels, written
    /// interleaved into <paramref name="stereo"/> in the same pass: one trip over a long loop, not two.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Master(ReadOnlySpan<float> left, ReadOnlySpan<float> right, Span<float> stereo, float drive, float peak)
    {
        if (right.Length != left.Length || stereo.Length != 2 * left.Length) throw new ArgumentException("stereo must be twice as long as each channel");
        float p = MathF.Max(Peak(left), Peak(right));
        float pre = p > 1e-9f ? (1f + drive) / p : 0f;
        float post = peak / SoftClip(1f + drive);
        int i = 0, w = Vector<float>.Count;
        if (Vector.IsHardwareAccelerated)
        {
            Span<float> l = stackalloc float[w];
            Span<float> r = stackalloc float[w];
            var vpre = new Vector<float>(pre);
            var vpost = new Vector<float>(post);
            for (; i <= left.Length - w; i += w)
            {
                (SoftClip(new Vector<float>(left.Slice(i)) * vpre) * vpost).CopyTo(l);
                (SoftClip(new Vector<float>(right.Slice(i)) * vpre) * vpost).CopyTo(r);
                var dst = stereo.Slice(2 * i, 2 * w);
                for (int k = 0; k < l.Length && k < r.Length; k++)
                {
                    dst[2 * k] = l[k];
                    dst[2 * k + 1] = r[k];
                }
            }
        }
        for (; i < left.Length; i++)
        {
            stereo[2 * i] = SoftClip(left[i] * pre) * post;
            stereo[2 * i + 1] = SoftClip(right[i] * pre) * post;
        }
    }

    public static void Gain(Span<float> buffer, float gain)
    {
        int i = 0, w = Vector<float>.Count;
        if (Vector.IsHardwareAccelerated)
            for (; i <= buffer.Length - w; i += w) (new Vector<float>(buffer.Slice(i)) * gain).CopyTo(buffer.Slice(i));
        for (; i < buffer.Length; i++) buffer[i] *= gain;
    }

    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/> into <paramref name="target"/> from <paramref name="offset"/>, as far as both reach.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(Span<float> target, ReadOnlySpan<float> source, float gain = 1f, int offset = 0)
    {
        if (offset < 0) { source = source[Math.Min(-offset, source.Length)..]; offset = 0; }
        if (offset >= target.Length) return;
        int n = Math.Min(source.Length, target.Length - offset), i = 0, w = Vector<float>.Count;
        var dst = target.Slice(offset, n);
        if (Vector.IsHardwareAccelerated)
            for (; i <= n - w; i += w) (new Vector<float>(dst.Slice(i)) + new Vector<float>(source.Slice(i)) * gain).CopyTo(dst.Slice(i));
        for (; i < n; i++) dst[i] += source[i] * gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float p = 0f;
        int i = 0, w = Vector<float>.Count;
        if (Vector.IsHardwareAccelerated && buffer.Length >= w)
        {
            var m = Vector<float>.Zero;
            for (; i <= buffer.Length - w; i += w) m = Vector.Max(m, Vector.Abs(new Vector<float>(buffer.Slice(i))));
            for (int k = 0; k < w; k++) p = MathF.Max(p, m[k]);
        }
        for (; i < buffer.Length; i++)
        {
            float a = MathF.Abs(buffer[i]);
            if (a > p) p = a;
        }
        return p;
    }

    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0) return 0f;
        double sum = 0;
        for (int i = 0; i < buffer.Length; i++) sum += buffer[i] * (double)buffer[i];
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/>; a silent buffer stays silent.</summary>
    public static void Normalize(Span<float> buffer, float peak)
    {
        float p = Peak(buffer);
        if (p > 1e-9f) Gain(buffer, peak / p);
    }

    /// <summary>Fades the first <paramref name="seconds"/> in (interleaved, <paramref name="channels"/> wide).</summary>
    public static void FadeIn(Span<float> buffer, int channels, float seconds)
    {
        int frames = Math.Min(buffer.Length / channels, (int)(seconds * Synth.SampleRate));
        for (int f = 0; f < frames; f++)
        {
            float g = (float)f / frames;
            for (int c = 0; c < channels; c++) buffer[f * channels + c] *= g;
        }
    }

    /// <summary>Fades the last <paramref name="seconds"/> out to silence, so a clip never ends on a step.</summary>
    public static void FadeOut(Span<float> buffer, int channels, float seconds)
    {
        int total = buffer.Length / channels;
        int frames = Math.Min(total, (int)(seconds * Synth.SampleRate));
        for (int f = 0; f < frames; f++)
        {
            float g = (float)f / frames; // 0 on the last frame
            int at = (total - 1 - f) * channels;
            for (int c = 0; c < channels; c++) buffer[at + c] *= g;
        }
    }

    /// <summary>
    /// Pan gains for -1 left, 0 centre, 1 right. The centre is unity on both sides, like a mono
    /// clip; towards one side the other fades on a constant-power curve.
    /// </summary>
    public static void PanGains(float pan, out float left, out float right)
    {
        float a = (Math.Clamp(pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
        left = MathF.Min(MathF.Cos(a) * MathF.Sqrt(2f), 1f);
        right = MathF.Min(MathF.Sin(a) * MathF.Sqrt(2f), 1f);
    }

    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);
    public static float GainToDb(float gain) => 20f * MathF.Log10(MathF.Max(gain, 1e-9f));

    /// <summary>
    /// Repeats what came <paramref name="delaySeconds"/> earlier, each repeat <paramref name="feedback"/>
    /// times the last, in place. Echoes that would fall past the end are dropped, so leave room.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(Span<float> buffer, int channels, float delaySeconds, float feedback)
    {
        int d = Math.Max(1, (int)(delaySeconds * Synth.SampleRate)) * channels;
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        for (int i = d; i < buffer.Length; i++) buffer[i] += feedback * buffer[i - d];
    }
}
