using System.Runtime.CompilerServices;

namespace Haymaker.Engine;

/// <summary>
/// A tiny sequencer for music loops: a tempo, a length in beats, parts with notes and drum hits,
/// a room over the mix. <see cref="Render"/> makes a stereo loop whose end joins its start: notes
/// and the room that ring past the end carry on at the head, as they would when the loop comes round.
/// </summary>
public sealed class Song
{
    public float Bpm { get; }
    public double Beats { get; }
    public int Channels { get; }
    readonly List<SongTrack> tracks = new();

    public float ReverbSize = 0.45f;
    public float ReverbDamping = 0.45f;
    public float ReverbWet = 0.2f;
    /// <summary>Peak of the rendered loop, 0..1.</summary>
    public float Peak = 0.5f;
    /// <summary>Soft clipping of the mix before it is scaled to <see cref="Peak"/>.</summary>
    public float Drive = 0.3f;

    public Song(float bpm, double beats, int channels = 2)
    {
        if (bpm <= 0f) throw new ArgumentOutOfRangeException(nameof(bpm));
        if (beats <= 0) throw new ArgumentOutOfRangeException(nameof(beats));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Bpm = bpm;
        Beats = beats;
        Channels = channels;
    }

    public double BeatSeconds => 60.0 / Bpm;
    public int Frames => (int)Math.Round(Beats * BeatSeconds * Synth.SampleRate);
    public float Seconds => (float)(Beats * BeatSeconds);

    public int FrameAt(double beat) => (int)Math.Round(beat * BeatSeconds * Synth.SampleRate);

    public SongTrack Track(Voice instrument, float gain = 1f)
    {
        var t = new SongTrack(instrument) { Gain = gain };
        tracks.Add(t);
        return t;
    }

    /// <summary>A part for drum hits only.</summary>
    public SongTrack DrumTrack(float gain = 1f, float pan = 0f)
    {
        var t = new SongTrack(new Voice()) { Gain = gain, DrumPan = pan };
        tracks.Add(t);
        return t;
    }

    /// <summary>The loop, interleaved if stereo.</summary>
    // Fully optimised from the first call, like the synthesiser: it runs once, at start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Render()
    {
        int frames = Frames;
        var output = GC.AllocateUninitializedArray<float>(frames * Channels); // every sample is written below
        // Mixed as separate channels (plain runs that vector code adds quickly), interleaved at the end.
        // The work areas are plain arrays, not the shared pool's: a loop is rendered once, and the
        // pool would keep its megabytes for the rest of the run.
        float[] planes = GC.AllocateUninitializedArray<float>(frames * Channels);
        // A loop repeats itself a lot: each note or hit that sounds alike is rendered once, dry and
        // centred, into a scratch area, then mixed in wherever it falls.
        float[] scratch = GC.AllocateUninitializedArray<float>(Synth.Frames(4f));
        var rendered = new Dictionary<NoteKey, (int Offset, int Length)>();
        int used = 0;
        var mix = planes.AsSpan(0, frames * Channels);
        mix.Clear();
        var left = mix[..frames];
        var right = Channels == 2 ? mix[frames..] : Span<float>.Empty;
        uint count = 0;
        for (int t = 0; t < tracks.Count; t++)
        {
            var track = tracks[t];
            var inst = track.Instrument;
            bool noisy = inst.Wave is Waveform.WhiteNoise or Waveform.PinkNoise;
            Dsp.PanGains(inst.Pan, out float nl, out float nr);
            Dsp.PanGains(track.DrumPan, out float dl, out float dr);
            foreach (var e in track.Events)
            {
                count++;
                int frame = FrameAt(e.Beat);
                float gain = e.Velocity * track.Gain;
                if (e.IsDrum)
                {
                    uint variation = count % DrumVariations;
                    var key = new NoteKey(t, -1 - (int)e.Drum, 0f, gain, variation);
                    if (!rendered.TryGetValue(key, out var at))
                    {
                        int room = Synth.Frames(Drums.MaxSeconds);
                        Reserve(ref scratch, used, room);
                        var dst = scratch.AsSpan(used, room);
                        dst.Clear();
                        int len = Drums.Render(dst, 1, 0, e.Drum, gain, 0f, wrap: false, variation: variation);
                        rendered[key] = at = (used, len);
                        used += len;
                    }
                    MixWrapped(left, right, frame, scratch.AsSpan(at.Offset, at.Length), dl, dr);
                    continue;
                }
                var v = inst;
                float hz = Note.Frequency(e.Midi);
                if (inst.FreqEnd > 0f) v.FreqEnd = inst.FreqEnd * hz / inst.Freq; // the instrument's glide, moved to this note
                v.Freq = hz;
                v.Gate = (float)(e.Length * BeatSeconds);
                v.Gain = inst.Gain * gain;
                v.Pan = 0f;
                v.NoiseStart = noisy ? inst.NoiseStart ^ (count * 0x9E3779B9u) : inst.NoiseStart;
                var nkey = new NoteKey(t, e.Midi, v.Gate, gain, noisy ? count : 0u);
                if (!rendered.TryGetValue(nkey, out var spot))
                {
                    int room = Synth.Frames(v.Length) + 1;
                    Reserve(ref scratch, used, room);
                    var dst = scratch.AsSpan(used, room);
                    dst.Clear();
                    int len = Synth.Render(dst, 1, 0, v);
                    rendered[nkey] = spot = (used, len);
                    used += len;
                }
                MixWrapped(left, right, frame, scratch.AsSpan(spot.Offset, spot.Length), nl, nr);
            }
        }
        if (Channels == 2) Reverb.Apply(left, right, ReverbSize, ReverbDamping, ReverbWet, wrap: true);
        else Reverb.Apply(left, 1, ReverbSize, ReverbDamping, ReverbWet, wrap: true);
        // Levelled first, so the clipper bends the same peaks whatever the parts add up to.
        if (Channels == 2) Dsp.Master(left, right, output, Drive, Peak);
        else
        {
            Dsp.Master(left, Drive, Peak);
            left.CopyTo(output);
        }
        return output;
    }

    const uint DrumVariations = 4; // enough that a line of hats does not sound stamped out

    readonly record struct NoteKey(int Track, int Midi, float Gate, float Gain, uint Variation);

    static void Reserve(ref float[] scratch, int used, int more)
    {
        if (used + more <= scratch.Length) return;
        var bigger = GC.AllocateUninitializedArray<float>(Math.Max(scratch.Length * 2, used + more));
        Array.Copy(scratch, bigger, used);
        scratch = bigger;
    }

    /// <summary>Adds a mono note at <paramref name="frame"/> to each channel, carrying on from the start past the end.</summary>
    static void MixWrapped(Span<float> left, Span<float> right, int frame, ReadOnlySpan<float> note, float gl, float gr)
    {
        int frames = left.Length;
        int f = ((frame % frames) + frames) % frames;
        while (note.Length > 0)
        {
            int m = Math.Min(note.Length, frames - f);
            Dsp.Mix(left, note[..m], gl, f);
            if (!right.IsEmpty) Dsp.Mix(right, note[..m], gr, f);
            note = note[m..];
            f = 0;
        }
    }
}
