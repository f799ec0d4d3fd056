using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Haymaker.Engine;

/// <summary>
/// A small room: the input darkened by a gentle low pass, four feedback combs in parallel, then two
/// all-passes. A stereo signal feeds its middle to the combs and gets a slightly longer pair of
/// all-passes on the right, which spreads the room across both sides. Works in place; the delay
/// lines come from the shared array pool and go back to it.
/// </summary>
/// <remarks>
/// Every delay is at least <see cref="Block"/> samples long, so a block that long never reads what
/// it writes: each stage runs a block at a time with vector arithmetic. (That is also why the
/// damping sits on the input and not inside the combs, where it would chain sample to sample.)
/// </remarks>
public static class Reverb
{
    static readonly int[] Combs = { 1117, 1277, 1423, 1559 };
    const int A0 = 557, A1 = 443, StereoSpread = 37;
    const int Block = A1;
    const int LineLength = 1117 + 1277 + 1423 + 1559 + A0 + A1 + A0 + A1 + 2 * StereoSpread;

    /// <summary>
    /// Adds the room to <paramref name="buffer"/> (interleaved, 1 or 2 channels). <paramref name="size"/>
    /// 0..1 sets how long it rings, <paramref name="damping"/> 0..1 how dark it is, <paramref name="wet"/>
    /// how loud. With <paramref name="wrap"/>, the ring of the end is folded into the start, as it would
    /// sound when a loop comes round; otherwise it is cut at the end of the buffer.
    /// </summary>
    public static void Apply(Span<float> buffer, int channels, float size = 0.5f, float damping = 0.4f, float wet = 0.25f, bool wrap = false)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        int frames = buffer.Length / channels;
        if (frames == 0 || wet <= 0f) return;
        Run(buffer, channels, default, frames, size, damping, wet, wrap);
    }

    /// <summary>The same for a stereo signal kept as two separate channels of equal length.</summary>
    public static void Apply(Span<float> left, Span<float> right, float size = 0.5f, float damping = 0.4f, float wet = 0.25f, bool wrap = false)
    {
        if (left.Length != right.Length) throw new ArgumentException("both channels must be as long", nameof(right));
        if (left.Length == 0 || wet <= 0f) return;
        Run(left, 0, right, left.Length, size, damping, wet, wrap);
    }

    /// <summary><paramref name="interleaved"/> 1 or 2 reads <paramref name="a"/> as interleaved; 0 reads <paramref name="a"/> and <paramref name="b"/> as two channels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Run(Span<float> a, int interleaved, Span<float> b, int frames, float size, float damping, float wet, bool wrap)
    {
        float feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        bool stereo = interleaved == 2 || interleaved == 0;
        // Ring until the combs are down about 60 dB, at most one more pass of the loop.
        int tail = wrap ? Math.Min(frames, (int)(Combs[^1] * (-6.9f / MathF.Log(feedback)))) : 0;
        // Damping 0 leaves the input bright (cutoff near 11 kHz); 1 makes it dull (near 1.5 kHz).
        var tone = OnePole.LowPass(11000f * MathF.Pow(1500f / 11000f, Math.Clamp(damping, 0f, 1f)));

        var pool = ArrayPool<float>.Shared;
        float[] lines = pool.Rent(LineLength);
        Array.Clear(lines, 0, LineLength);
        try
        {
            Span<int> pos = stackalloc int[8];
            pos.Clear();
            Span<float> input = stackalloc float[Block];
            Span<float> sum = stackalloc float[Block];
            Span<float> side = stackalloc float[Block];
            var all = lines.AsSpan(0, LineLength);
            var comb0 = all[..1117];
            var comb1 = all.Slice(1117, 1277);
            var comb2 = all.Slice(1117 + 1277, 1423);
            var comb3 = all.Slice(1117 + 1277 + 1423, 1559);
            var rest = all[(1117 + 1277 + 1423 + 1559)..];
            var apL0 = rest[..A0];
            var apL1 = rest.Slice(A0, A1);
            var apR0 = rest.Slice(A0 + A1, A0 + StereoSpread);
            var apR1 = rest.Slice(A0 + A1 + A0 + StereoSpread, A1 + StereoSpread);

            for (int n = 0; n < frames + tail;)
            {
                // Blocks do not straddle the end of the input, where the ring moves onto the head.
                int m = n < frames ? Math.Min(Block, frames - n) : Math.Min(Block, frames + tail - n);
                int at = n < frames ? n : n - frames;
                var x = input[..m];
                if (n >= frames) x.Clear();
                else if (interleaved == 1) a.Slice(at, m).CopyTo(x);
                else if (interleaved == 2) for (int i = 0; i < m; i++) x[i] = (a[2 * (at + i)] + a[2 * (at + i) + 1]) * 0.5f;
                else for (int i = 0; i < m; i++) x[i] = (a[at + i] + b[at + i]) * 0.5f;
                for (int i = 0; i < x.Length; i++) x[i] = tone.Process(x[i]) * 0.25f;

                var s = sum[..m];
                s.Clear();
                Comb(comb0, ref pos[0], x, s, feedback);
                Comb(comb1, ref pos[1], x, s, feedback);
                Comb(comb2, ref pos[2], x, s, feedback);
                Comb(comb3, ref pos[3], x, s, feedback);

                if (stereo)
                {
                    var r = side[..m];
                    s.CopyTo(r);
                    AllPass(apR0, ref pos[6], r);
                    AllPass(apR1, ref pos[7], r);
                    if (interleaved == 2) for (int i = 0; i < m; i++) a[2 * (at + i) + 1] += r[i] * wet;
                    else Dsp.Mix(b, r, wet, at);
                }
                AllPass(apL0, ref pos[4], s);
                AllPass(apL1, ref pos[5], s);
                if (interleaved == 2) for (int i = 0; i < m; i++) a[2 * (at + i)] += s[i] * wet;
                else Dsp.Mix(a, s, wet, at);
                n += m;
            }
        }
        finally
        {
            pool.Return(lines);
        }
    }

    /// <summary>sum += line; line = x + feedback · line, over a block, the line read where it is written.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Comb(Span<float> line, ref int p, ReadOnlySpan<float> x, Span<float> sum, float feedback)
    {
        int done = 0;
        while (done < x.Length)
        {
            int m = Math.Min(x.Length - done, line.Length - p);
            var d = line.Slice(p, m);
            var xs = x.Slice(done, m);
            var ss = sum.Slice(done, m);
            int i = 0, w = Vector<float>.Count;
            if (Vector.IsHardwareAccelerated)
                for (; i <= m - w; i += w)
                {
                    var y = new Vector<float>(d.Slice(i));
                    (new Vector<float>(ss.Slice(i)) + y).CopyTo(ss.Slice(i));
                    (new Vector<float>(xs.Slice(i)) + y * feedback).CopyTo(d.Slice(i));
                }
            for (; i < m; i++)
            {
                float y = d[i];
                ss[i] += y;
                d[i] = xs[i] + y * feedback;
            }
            done += m;
            p += m;
            if (p == line.Length) p = 0;
        }
    }

    /// <summary>Schroeder all-pass over a block, in place: out = line − in; line = in + line / 2.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AllPass(Span<float> line, ref int p, Span<float> io)
    {
        int done = 0;
        while (done < io.Length)
        {
            int m = Math.Min(io.Length - done, line.Length - p);
            var d = line.Slice(p, m);
            var v = io.Slice(done, m);
            int i = 0, w = Vector<float>.Count;
            if (Vector.IsHardwareAccelerated)
                for (; i <= m - w; i += w)
                {
                    var u = new Vector<float>(d.Slice(i));
                    var o = new Vector<float>(v.Slice(i));
                    (o + u * 0.5f).CopyTo(d.Slice(i));
                    (u - o).CopyTo(v.Slice(i));
                }
            for (; i < m; i++)
            {
                float u = d[i], o = v[i];
                d[i] = o + u * 0.5f;
                v[i] = u - o;
            }
            done += m;
            p += m;
            if (p == line.Length) p = 0;
        }
    }
}
