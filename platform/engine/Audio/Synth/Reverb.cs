using System.Buffers;
using System.Runtime.CompilerServices;

namespace Haymaker.Engine;

/// <summary>
/// A small room: four damped feedback combs in parallel, then two all-passes, per channel (the
/// right channel's delays are a little longer, which widens it). Works in place; the delay lines
/// come from the shared array pool and go back to it.
/// </summary>
public static class Reverb
{
    const int C0 = 1117, C1 = 1277, C2 = 1423, C3 = 1559, A0 = 557, A1 = 443;
    const int StereoSpread = 37;
    const int LineLength = C0 + C1 + C2 + C3 + A0 + A1 + 6 * StereoSpread;

    /// <summary>
    /// Adds the room to <paramref name="buffer"/>. <paramref name="size"/> 0..1 sets how long it rings,
    /// <paramref name="damping"/> 0..1 how fast the highs die, <paramref name="wet"/> how loud it is.
    /// With <paramref name="wrap"/>, the ring of the end is folded into the start, as it would sound
    /// when a loop comes round; otherwise it is cut at the end of the buffer.
    /// </summary>
    public static void Apply(Span<float> buffer, int channels, float size = 0.5f, float damping = 0.4f, float wet = 0.25f, bool wrap = false)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        int frames = buffer.Length / channels;
        if (frames == 0 || wet <= 0f) return;
        float feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        damping = Math.Clamp(damping, 0f, 0.95f);
        // Ring until the combs are down about 60 dB, at most one more pass of the loop.
        int tail = wrap ? Math.Min(frames, (int)((C3 + StereoSpread) * (-6.9f / MathF.Log(feedback)))) : 0;

        var pool = ArrayPool<float>.Shared;
        float[] lines = pool.Rent(LineLength);
        try
        {
            for (int c = 0; c < channels; c++)
                Channel(buffer, channels, c, c == 1 ? StereoSpread : 0, frames, tail, lines, feedback, damping, wet);
        }
        finally
        {
            pool.Return(lines);
        }
    }

    // Pointers, not spans: this loop runs for every sample of every music loop, and the bounds
    // checks on seven buffers were most of its cost.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static unsafe void Channel(Span<float> buffer, int channels, int c, int spread, int frames, int tail, float[] lines,
        float feedback, float damping, float wet)
    {
        int l0 = C0 + spread, l1 = C1 + spread, l2 = C2 + spread, l3 = C3 + spread, l4 = A0 + spread, l5 = A1 + spread;
        lines.AsSpan(0, LineLength).Clear();
        fixed (float* lp = lines)
        fixed (float* bp = buffer)
        {
            float* d0 = lp, d1 = d0 + l0, d2 = d1 + l1, d3 = d2 + l2, d4 = d3 + l3, d5 = d4 + l4;
            int p0 = 0, p1 = 0, p2 = 0, p3 = 0, p4 = 0, p5 = 0;
            float s0 = 0, s1 = 0, s2 = 0, s3 = 0, keep = 1f - damping;
            float* io = bp + c;
            for (int n = 0; n < frames + tail; n++, io += channels)
            {
                if (n == frames) io = bp + c; // the ring of the end goes onto the head
                float x = n < frames ? *io * 0.25f : 0f;

                float y0 = d0[p0], y1 = d1[p1], y2 = d2[p2], y3 = d3[p3];
                s0 = y0 * keep + s0 * damping; d0[p0] = x + s0 * feedback;
                s1 = y1 * keep + s1 * damping; d1[p1] = x + s1 * feedback;
                s2 = y2 * keep + s2 * damping; d2[p2] = x + s2 * feedback;
                s3 = y3 * keep + s3 * damping; d3[p3] = x + s3 * feedback;
                if (++p0 == l0) p0 = 0;
                if (++p1 == l1) p1 = 0;
                if (++p2 == l2) p2 = 0;
                if (++p3 == l3) p3 = 0;
                float sum = y0 + y1 + y2 + y3;

                float a = d4[p4];
                d4[p4] = sum + a * 0.5f;
                sum = a - sum;
                if (++p4 == l4) p4 = 0;
                a = d5[p5];
                d5[p5] = sum + a * 0.5f;
                sum = a - sum;
                if (++p5 == l5) p5 = 0;

                *io += sum * wet;
            }
        }
    }
}
