/*
 * Checks rendering of voices and drums into a buffer, and the effects applied to finished samples.
 * Synth.Render and Drums.Render take a channel count and a start frame, and return how many frames
 * the sound lasts. Most tests render the same sound twice under different conditions and compare
 * samples: wrapped against a longer buffer, early start against whole, stereo against mono.
 * Wrapping, for voice and reverb alike, must equal the overrun added onto the head.
 */
using Haymaker.Engine;

namespace Haymaker.Tests.Engine.Audio;

public class SynthRenderTests
{
    const int Sr = Synth.SampleRate;

    /// <summary>
    /// Vibrato and a gliding cutoff are both on, so tests using this voice also cover pitch and
    /// filter in motion, where a wrong offset into the voice would show.
    /// </summary>
    static Voice Tone(float gate = 0.1f) => new()
    {
        Wave = Waveform.Saw, Freq = 330f, Filter = FilterMode.LowPass, Cutoff = 3000f, CutoffEnd = 600f,
        Env = new Adsr(0.005f, 0.05f, 0.5f, 0.05f), Gate = gate, Gain = 0.5f, VibratoHz = 5f, VibratoSemitones = 0.3f,
    };

    [Fact]
    public void A_voice_sounds_for_its_gate_and_release_and_adds_into_what_is_there()
    {
        var v = Tone();
        var b = new float[Sr / 2];
        // A non-zero background tells adding from overwriting: silence would look the same either
        // way.
        Array.Fill(b, 0.25f);
        int frames = Synth.Render(b, 1, 1000, v);
        // 0.1 s of gate plus 0.05 s of release is 0.15 s, or 6615 frames.
        Assert.InRange(frames, (int)(0.145f * Sr), (int)(0.151f * Sr));
        Assert.All(b.Take(1000), x => Assert.Equal(0.25f, x));            // nothing before its start
        Assert.All(b.Skip(1000 + frames), x => Assert.Equal(0.25f, x));   // nothing after its end
        Assert.True(Dsp.Peak(b.AsSpan(1000, frames)) > 0.5f);
        Assert.Equal(frames, Synth.Render(new float[Sr], 1, 0, v)); // the same wherever it lands
    }

    [Fact]
    public void A_wrapping_voice_carries_on_at_the_start_exactly_as_it_would_have_gone_on()
    {
        var v = Tone(0.2f);
        // The voice lasts about 11025 frames, but only 3000 fit before the end. The other 8000 or
        // so wrap past frame 5820, where it began, so the voice overlaps itself there and the
        // check has to add both parts.
        int n = Sr / 5, start = n - 3000;
        var looped = new float[n];
        Synth.Render(looped, 1, start, v, wrap: true);
        var straight = new float[2 * n];
        Synth.Render(straight, 1, start, v);
        for (int i = 0; i < n; i++) Assert.Equal(straight[i] + straight[i + n], looped[i], 1e-6f);

        var cut = new float[n];
        Synth.Render(cut, 1, start, v); // without wrapping it stops at the end
        Assert.All(cut.Take(start), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Starting_before_the_buffer_renders_only_the_part_inside_it()
    {
        var v = Tone();
        var whole = new float[Sr / 4];
        Synth.Render(whole, 1, 0, v);
        var late = new float[Sr / 4];
        // The 500 frames before the buffer are dropped, not postponed: the first sample written is
        // the voice's 501st, with its envelope, phase and filter already that far along.
        Synth.Render(late, 1, -500, v);
        for (int i = 0; i + 500 < whole.Length; i++) Assert.Equal(whole[i + 500], late[i], 1e-6f);
    }

    [Fact]
    public void Pan_places_a_voice_and_the_centre_matches_mono()
    {
        // The centre puts the full mono level on both sides, with no cut to even out loudness.
        // Panning hard left keeps the left at that level and only silences the right.
        var mono = new float[Sr / 4];
        Synth.Render(mono, 1, 0, Tone());
        var centre = new float[Sr / 2];
        Synth.Render(centre, 2, 0, Tone());
        var left = new float[Sr / 2];
        Synth.Render(left, 2, 0, Tone() with { Pan = -1f });
        for (int i = 0; i < mono.Length; i++)
        {
            Assert.Equal(mono[i], centre[2 * i], 1e-6f);
            Assert.Equal(mono[i], centre[2 * i + 1], 1e-6f);
            Assert.Equal(mono[i], left[2 * i], 1e-6f);
            Assert.Equal(0f, left[2 * i + 1], 1e-6f);
        }
    }

    [Fact]
    public void Vibrato_swings_the_pitch_up_and_down_around_the_note()
    {
        var b = new float[Sr];
        Synth.Render(b, 1, 0, new Voice
        {
            Wave = Waveform.Sine, Freq = 1000f, VibratoHz = 5f, VibratoSemitones = 3f,
            Env = new Adsr(0.001f, 0.1f, 1f, 0.01f), Gate = 1f, Gain = 1f,
        });
        // Counts cycles between two times in seconds. It starts one sample in, because each step
        // looks back at the one before.
        int Crossings(float from, float to)
        {
            int n = 0;
            for (int i = (int)(from * Sr) + 1; i < (int)(to * Sr); i++) if (b[i - 1] < 0f && b[i] >= 0f) n++;
            return n;
        }
        // One wobble at 5 Hz takes 0.2 s, so its halves are 0.1 s each, where the plain 1000 Hz
        // note would give 100 cycles.
        Assert.InRange(Crossings(0f, 0.1f), 106, 116);  // the upper half of the wobble: about 11% sharp
        Assert.InRange(Crossings(0.1f, 0.2f), 84, 94);  // the lower half: as flat
        Assert.InRange(Crossings(0f, 0.98f), 978, 982); // on the note on average
    }

    [Fact]
    public void Every_drum_fits_its_longest_length_and_makes_a_sound()
    {
        // Walks the enum itself, so a newly added drum is checked without touching this test.
        foreach (Drum d in Enum.GetValues<Drum>())
        {
            var b = new float[Sr];
            int frames = Drums.Render(b, 1, 0, d);
            Assert.InRange(frames, 1, Synth.Frames(Drums.MaxSeconds));
            Assert.All(b.Skip(frames), x => Assert.Equal(0f, x));
            Assert.True(Dsp.Peak(b) > 0.1f, d.ToString());
        }
        // Variations change the noise, not the kind of hit.
        var a = new float[Sr / 4];
        var c = new float[Sr / 4];
        Drums.Render(a, 1, 0, Drum.ClosedHat, variation: 1);
        Drums.Render(c, 1, 0, Drum.ClosedHat, variation: 2);
        Assert.NotEqual(a, c);
        // The bounds are reciprocal (1 / 1.25 = 0.8), so neither variation may be over a quarter
        // louder than the other.
        Assert.InRange(Dsp.Rms(c), 0.8f * Dsp.Rms(a), 1.25f * Dsp.Rms(a));
    }

    [Fact]
    public void Soft_clipping_bends_smoothly_and_mastering_lands_on_the_peak()
    {
        // Starts at the lowest allowed output, so the first comparison holds for any value in
        // range.
        float last = -1f;
        for (float x = -5f; x <= 5f; x += 0.01f)
        {
            float y = Dsp.SoftClip(x);
            Assert.InRange(y, -1f, 1f);
            Assert.True(y >= last);
            Assert.Equal(-y, Dsp.SoftClip(-x), 1e-6f);
            last = y;
        }
        Assert.Equal(0.1f, Dsp.SoftClip(0.1f), 0.001f); // nearly straight near zero

        var b = new float[] { 0.1f, -2.5f, 1.2f, 0f };
        Dsp.Master(b, 1f, 0.5f);
        Assert.Equal(0.5f, Dsp.Peak(b), 1e-6f);
        // The peak is taken by size, not sign: -2.5 is the largest and lands on -0.5, still
        // negative.
        Assert.Equal(-0.5f, b[1], 1e-6f);
        var silent = new float[8];
        // Silence has no peak to scale by; it must come back as zeros, not as NaN from a division
        // by zero.
        Dsp.Master(silent, 1f, 0.5f);
        Dsp.Normalize(silent, 1f);
        Assert.All(silent, x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Echo_repeats_at_its_delay_with_its_feedback_and_fades_end_on_silence()
    {
        var b = new float[Sr];
        b[10] = 1f;
        // The delay of 0.1 s is 4410 frames, and each repeat is half the one before: 1, 0.5, 0.25.
        Dsp.Echo(b, 1, 0.1f, 0.5f);
        Assert.Equal(0.5f, b[10 + 4410], 1e-6f);
        Assert.Equal(0.25f, b[10 + 8820], 1e-6f);
        Assert.Equal(0f, b[10 + 4409]);

        var stereo = new float[200];
        Array.Fill(stereo, 1f);
        // The fade covers about 44 of the 100 frames, so the first frame stays at 1 while both
        // channels of the last reach exactly 0.
        Dsp.FadeOut(stereo, 2, 0.001f);
        Assert.Equal(0f, stereo[^1]);
        Assert.Equal(0f, stereo[^2]);
        Assert.Equal(1f, stereo[0]);
    }

    [Fact]
    public void Reverb_rings_after_a_sound_and_a_wrapped_room_folds_its_ring_onto_the_head()
    {
        int n = Sr;
        var x = new float[n];
        for (int i = 0; i < 200; i++) x[n - 3000 + i] = MathF.Sin(i * 0.3f); // a short burst near the end

        var cut = (float[])x.Clone();
        Reverb.Apply(cut, 1, 0.6f, 0.4f, 0.5f);
        // The burst ends 2800 frames before the end, so from n - 2700 on only the ring is left.
        Assert.True(Dsp.Peak(cut.AsSpan(n - 2700)) > 0.01f); // it rings after the burst
        Assert.All(cut.Take(n - 3000), v => Assert.Equal(0f, v));

        // Wrapped, the head gets exactly what a longer buffer would have had after the end.
        var looped = (float[])x.Clone();
        Reverb.Apply(looped, 1, 0.6f, 0.4f, 0.5f, wrap: true);
        var longer = new float[2 * n];
        x.CopyTo(longer, 0);
        Reverb.Apply(longer, 1, 0.6f, 0.4f, 0.5f);
        Assert.True(Dsp.Peak(looped.AsSpan(0, Sr / 10)) > 0.01f);
        for (int i = 0; i < n; i++) Assert.Equal(longer[i] + longer[i + n], looped[i], 1e-5f);
    }
}
