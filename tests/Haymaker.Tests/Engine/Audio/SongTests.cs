/*
 * Checks the path from note names to a mixed loop: Note turns text into numbers, frequencies and
 * chords, Track places notes by beat, and Render mixes them into interleaved stereo. Timing is
 * read from silence and level in the rendered samples. Quiet builds songs without reverb or drive,
 * so that those checks see only the notes; the seam test keeps the song's default mastering
 * instead.
 */
using Haymaker.Engine;

namespace Haymaker.Tests.Engine.Audio;

public class SongTests
{
    /// <summary>
    /// The number is 12 * (octave + 1) plus the semitone, and accidentals may cross the octave: B#3
    /// is 48 + 11 + 1 = 60, Cbb4 is 60 - 2 = 58. Spaces around the name are ignored.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("C#4", 61)]
    [InlineData("Db4", 61)]
    [InlineData("Bb2", 46)]
    [InlineData("B#3", 60)]
    [InlineData("Cbb4", 58)]
    [InlineData("A-1", 9)]
    [InlineData(" G9 ", 127)]
    public void Note_names_read_as_numbers(string name, int midi)
    {
        Assert.Equal(midi, Note.Parse(name));
    }

    /// <summary>
    /// G#9 would be 128, one above the highest number, 127.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("C")]
    [InlineData("H4")]
    [InlineData("C4x")]
    [InlineData("#4")]
    [InlineData("G#9")] // past the top
    public void Bad_note_names_are_refused(string name)
    {
        Assert.False(Note.TryParse(name, out _));
        Assert.Throws<FormatException>(() => Note.Parse(name));
    }

    [Fact]
    public void Pitches_and_chords()
    {
        Assert.Equal(440f, Note.Frequency("A4"), 0.001f);
        Assert.Equal(880f, Note.Frequency(81), 0.01f);
        Assert.Equal(261.63f, Note.Frequency("C4"), 0.01f);
        // Chord notes are semitones above the root, root first: min adds 0, 3, 7 and 7 adds 0, 4,
        // 7, 10.
        Assert.Equal(new[] { 57, 60, 64 }, Note.Chord(57, "min"));
        Assert.Equal(new[] { 55, 59, 62, 65 }, Note.Chord(55, "7"));
        Assert.Throws<FormatException>(() => Note.Chord(60, "weird"));
    }

    static Song Quiet(float bpm, double beats) => new(bpm, beats) { ReverbWet = 0f, Drive = 0f, Peak = 1f };

    [Fact]
    public void Notes_land_on_their_beats_and_the_loop_has_its_length()
    {
        var s = Quiet(120f, 8);
        s.Track(new Voice { Wave = Waveform.Sine, Env = Adsr.Pluck(0.2f) }).Note(2, 0.5, "A4");
        var b = s.Render();
        Assert.Equal(4 * Synth.SampleRate * 2, b.Length); // 8 beats at 120 = 4 s, stereo
        int onset = s.FrameAt(2);
        Assert.Equal(Synth.SampleRate, onset);
        // Two samples per frame, so the silence before the onset is 2 * onset samples long.
        Assert.All(b.Take(2 * onset), x => Assert.Equal(0f, x));
        Assert.True(Dsp.Peak(b.AsSpan(2 * onset, 2 * 441)) > 0.1f);
    }

    [Fact]
    public void A_line_of_tokens_plays_rests_and_holds()
    {
        var s = Quiet(60f, 8);
        var t = s.Track(new Voice()).Notes(0, 1, "C4 . E4 _ _ G4", gate: 0.5);
        var b = s.Render();
        float[] level = new float[8];
        // At 60 bpm a beat is one second. The window runs from frame 2000 to 22000 of the beat,
        // past the attack and just short of frame 22050, where a half gate closes.
        for (int beat = 0; beat < 8; beat++) level[beat] = Dsp.Peak(b.AsSpan(2 * (beat * Synth.SampleRate + 2000), 2 * 20000));
        Assert.True(level[0] > 0.1f);  // C4
        Assert.True(level[1] < 0.01f); // rest
        Assert.True(level[2] > 0.1f && level[3] > 0.1f); // E4 held for three beats at half gate: 1.5 beats
        Assert.True(level[5] > 0.1f);  // G4
        Assert.True(level[6] < 0.01f && level[7] < 0.01f);
    }

    [Fact]
    public void Repeated_notes_sound_as_if_each_were_rendered_on_its_own()
    {
        // Like notes share one rendering; different lengths, levels and pans must not get mixed up.
        var inst = new Voice { Wave = Waveform.Square, Filter = FilterMode.LowPass, Cutoff = 2000f, Env = new Adsr(0.01f, 0.1f, 0.5f, 0.05f), Gain = 0.3f, Pan = 0.4f };
        var s = Quiet(120f, 4);
        // The last note starts at 1.875 s and sounds for 0.25 s plus 0.05 s of release, so about
        // 0.175 s of it wraps round the 2 s loop.
        s.Track(inst).Note(0, 0.5, "E4").Note(1, 0.5, "E4").Note(2, 0.25, "E4").Note(3, 0.5, "E4", 0.5f).Note(3.75, 0.5, "E4"); // the last comes round
        s.Track(inst with { Pan = -0.6f }).Note(0.5, 0.5, "E4");
        var got = s.Render();

        var expected = new float[got.Length];
        (double beat, double len, float vel, float pan)[] notes =
            { (0, 0.5, 1, 0.4f), (1, 0.5, 1, 0.4f), (2, 0.25, 1, 0.4f), (3, 0.5, 0.5f, 0.4f), (3.75, 0.5, 1, 0.4f), (0.5, 0.5, 1, -0.6f) };
        foreach (var (beat, len, vel, pan) in notes)
            Synth.Render(expected, 2, s.FrameAt(beat), inst with { Freq = Note.Frequency("E4"), Gate = (float)(len * s.BeatSeconds), Gain = 0.3f * vel, Pan = pan }, wrap: true);
        // Mastering scales by the peak of the whole mix, so it must come after the last note is
        // added, with the same drive and peak as Quiet.
        Dsp.Master(expected, 0f, 1f);
        for (int i = 0; i < got.Length; i++) Assert.Equal(expected[i], got[i], 1e-4f);
    }

    [Fact]
    public void A_note_ringing_past_the_end_comes_round_to_the_head_without_a_step()
    {
        var s = new Song(120f, 4);
        // Starts at 1.75 s with a 0.5 s gate in a 2 s loop, so the note is still held as it
        // crosses the seam.
        s.Track(new Voice { Wave = Waveform.Triangle, Env = new Adsr(0.01f, 0.2f, 0.7f, 0.3f), Gain = 0.5f }).Note(3.5, 1.0, "A3");
        var b = s.Render();
        int frames = b.Length / 2;
        for (int c = 0; c < 2; c++)
        {
            // The largest step between neighbours on either side of the seam sets what counts as
            // smooth; the seam's own step is left out and compared with it below.
            float roughest = 0f, level = 0f;
            for (int i = 1; i < 200; i++)
            {
                roughest = MathF.Max(roughest, MathF.Abs(b[2 * i + c] - b[2 * (i - 1) + c]));
                roughest = MathF.Max(roughest, MathF.Abs(b[2 * (frames - i) + c] - b[2 * (frames - i - 1) + c]));
                level = MathF.Max(level, MathF.Abs(b[2 * (frames - i) + c]));
            }
            // Without this, silence at the end could pass the seam check with nothing tested.
            Assert.True(level > 0.1f, "the note should still sound at the end");
            float seam = MathF.Abs(b[c] - b[2 * (frames - 1) + c]);
            Assert.True(seam <= 1.5f * roughest + 1e-4f, $"seam step {seam} against {roughest} around it");
        }
        Assert.Equal(b, s.Render()); // the same recipe, the same samples
    }
}
