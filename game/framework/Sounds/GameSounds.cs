using Haymaker.Engine;

namespace FrameWork;

/// <summary>
/// Every sound of the game, made in code: effects as mono clips, the three music
/// loops as stereo clips that join end to start. Each clip carries the name the game plays it by.
/// </summary>
public static class GameSounds
{
    /// <summary>Clips that count as music; all others are effects.</summary>
    public static readonly IReadOnlyList<string> Music = new[] { "bgm_cover", "bgm_dust", "bgm_grass" };

    static readonly (string Name, Func<AudioClip> Make)[] Recipes =
    {
        ("uibutton", UiButton),
        ("win", Win),
        ("fail", Fail),
        ("achievement", Achievement),
        ("coin", Coin),
        ("diamonds", Diamonds),
        ("BrokenGlass", BrokenGlass),
        ("snowboard", Snowboard),
        ("behit_1", BeHit1),
        ("behit_2", BeHit2),
        ("behit_3", BeHit3),
        ("behit_4", BeHit4),
        ("behit_", BeHitBody),
        ("bgm_cover", BgmCover),
        ("bgm_dust", BgmDust),
        ("bgm_grass", BgmGrass),
    };

    /// <summary>Names of every clip the game plays.</summary>
    public static readonly IReadOnlyList<string> All = Array.ConvertAll(Recipes, r => r.Name);

    // Effects sit near full scale; music a good step under them, so hits and coins cut through it.
    const float EffectPeak = 0.89f; // -1 dBFS
    const float MusicPeak = 0.5f;   // -6 dBFS

    /// <summary>Whether <paramref name="name"/> is one of the music loops.</summary>
    public static bool IsMusic(string name)
    {
        for (int i = 0; i < Music.Count; i++) if (Music[i] == name) return true;
        return false;
    }

    /// <summary>A freshly built clip named <paramref name="name"/>, or null (logged) if no recipe has that name.</summary>
    public static AudioClip? Build(string name) => Known(name) is int i ? Recipes[i].Make() : null;

    /// <summary>Every clip, freshly built in the order of <see cref="All"/>; side by side on the thread pool when asked.</summary>
    public static AudioClip[] BuildAll(bool parallel = true)
    {
        var clips = new AudioClip[Recipes.Length];
        if (parallel) Parallel.For(0, Recipes.Length, i => clips[i] = Recipes[i].Make());
        else for (int i = 0; i < Recipes.Length; i++) clips[i] = Recipes[i].Make();
        return clips;
    }

    // Clips are shared assets: each is built once, on first request, whichever thread asks.
    static readonly Lazy<AudioClip>[] Cache = Array.ConvertAll(Recipes, r => new Lazy<AudioClip>(r.Make, LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>
    /// The shared clip named <paramref name="name"/>, built on first request and kept; null (logged) for
    /// an unknown name. The music loops take tens of milliseconds each, so a caller that wants them
    /// ready can <see cref="Preload"/> them away from the frame.
    /// </summary>
    public static AudioClip? Get(string name) => Known(name) is int i ? Cache[i].Value : null;

    static readonly Lazy<AudioClip>[] Unheard = Array.ConvertAll(Recipes, r => new Lazy<AudioClip>(() => r.Make().WithoutSound(), LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>
    /// The clip named <paramref name="name"/> for a run no one hears: its length without its samples
    /// (the three music loops alone hold some 16 MB), built once and kept; null (logged) for an unknown name.
    /// </summary>
    public static AudioClip? GetUnheard(string name) => Known(name) is int i ? Unheard[i].Value : null;

    /// <summary>
    /// Builds the named shared clips that are not built yet, side by side on the thread pool when asked;
    /// <paramref name="unheard"/>: the clips of <see cref="GetUnheard"/>.
    /// </summary>
    public static void Preload(IReadOnlyList<string> names, bool parallel = true, bool unheard = false)
    {
        Func<string, AudioClip?> get = unheard ? GetUnheard : Get;
        if (parallel) Parallel.For(0, names.Count, i => get(names[i]));
        else for (int i = 0; i < names.Count; i++) get(names[i]);
    }

    // the recipe's index, or null (logged) for a name no recipe has
    static int? Known(string name)
    {
        int i = IndexOf(name);
        if (i >= 0) return i;
        Log.Error($"sound: no recipe for \"{name}\"");
        return null;
    }

    static int IndexOf(string name)
    {
        for (int i = 0; i < Recipes.Length; i++) if (Recipes[i].Name == name) return i;
        return -1;
    }

    // ------------------------------------------------------------------ helpers

    static float[] Buffer(float seconds) => new float[Synth.Frames(seconds)];

    static void Add(float[] b, float at, in Voice v) => Synth.Render(b, 1, (int)(at * Synth.SampleRate), v);

    static AudioClip Finish(string name, float[] b, float peak = EffectPeak)
    {
        Dsp.Normalize(b, peak);
        Dsp.FadeOut(b, 1, 0.004f); // never end on a step
        return new AudioClip(name, b, Synth.SampleRate, 1);
    }

    /// <summary>A struck bar: a sine, a faint detuned twin that makes it shimmer, and a short inharmonic ping on top.</summary>
    static void Bell(float[] b, float at, float hz, float decay, float gain, float detune = 1.004f)
    {
        Add(b, at, new Voice { Wave = Waveform.Sine, Freq = hz, Env = Adsr.Pluck(decay, 0.001f), Gate = decay, Gain = gain });
        Add(b, at, new Voice { Wave = Waveform.Sine, Freq = hz * detune, Env = Adsr.Pluck(decay * 0.8f, 0.002f), Gate = decay, Gain = gain * 0.45f });
        Add(b, at, new Voice { Wave = Waveform.Sine, Freq = hz * 2.76f, Env = Adsr.Pluck(decay * 0.25f, 0.0008f), Gate = decay, Gain = gain * 0.18f });
    }

    // ------------------------------------------------------------------ interface

    /// <summary>A soft pop: a sine dropping fast from a high pitch, with a tiny tick on the front.</summary>
    static AudioClip UiButton()
    {
        var b = Buffer(0.085f);
        Add(b, 0, new Voice
        {
            Wave = Waveform.Sine, Freq = 1450f, FreqEnd = 520f, GlideTime = 0.035f,
            Env = new Adsr(0.0015f, 0.055f, 0f, 0.01f), Gate = 0.06f, Gain = 0.8f,
        });
        Add(b, 0, new Voice
        {
            Wave = Waveform.Triangle, Freq = 2900f, FreqEnd = 1040f, GlideTime = 0.035f,
            Env = new Adsr(0.001f, 0.025f, 0f, 0.01f), Gate = 0.03f, Gain = 0.12f,
        });
        Add(b, 0, new Voice
        {
            Wave = Waveform.WhiteNoise, Filter = FilterMode.BandPass, Cutoff = 5200f, Q = 1f,
            Env = new Adsr(0.0005f, 0.008f, 0f, 0.003f), Gate = 0.008f, Gain = 0.3f,
        });
        return Finish("uibutton", b, 0.8f);
    }

    // ------------------------------------------------------------------ rewards

    /// <summary>Two quick bright notes, the second ringing on.</summary>
    static AudioClip Coin()
    {
        var b = Buffer(0.55f);
        float lo = Note.Frequency("B5"), hi = Note.Frequency("E6");
        var square = new Voice
        {
            Wave = Waveform.Square, Filter = FilterMode.LowPass, Cutoff = 6000f, Q = 0.7f,
            Env = new Adsr(0.001f, 0.3f, 0.6f, 0.015f), Gate = 0.07f, Gain = 0.28f,
        };
        Add(b, 0, square with { Freq = lo });
        Add(b, 0, new Voice { Wave = Waveform.Sine, Freq = lo, Env = new Adsr(0.001f, 0.3f, 0.6f, 0.015f), Gate = 0.07f, Gain = 0.35f });
        Add(b, 0.075f, square with { Freq = hi, Env = Adsr.Pluck(0.42f, 0.001f), Gate = 0.45f });
        Add(b, 0.075f, new Voice { Wave = Waveform.Sine, Freq = hi, Env = Adsr.Pluck(0.45f, 0.001f), Gate = 0.45f, Gain = 0.4f });
        return Finish("coin", b);
    }

    /// <summary>A quick run of high bell tones with a shimmer and a couple of echoes.</summary>
    static AudioClip Diamonds()
    {
        var b = Buffer(1.0f);
        string[] notes = { "E6", "B6", "E7", "G#7" };
        for (int i = 0; i < notes.Length; i++)
            Bell(b, i * 0.045f, Note.Frequency(notes[i]), 0.55f - i * 0.05f, 0.45f, 1.006f);
        // A soft glint over it all.
        Add(b, 0.02f, new Voice
        {
            Wave = Waveform.WhiteNoise, Filter = FilterMode.BandPass, Cutoff = 9000f, Q = 3f,
            Env = new Adsr(0.03f, 0.25f, 0f, 0.05f), Gate = 0.25f, Gain = 0.12f, Tremolo = 0.7f, TremoloHz = 22f,
        });
        Dsp.Echo(b, 1, 0.11f, 0.32f);
        return Finish("diamonds", b, 0.85f);
    }

    /// <summary>A sparkly climb up a major chord that ends on a ringing top note.</summary>
    static AudioClip Achievement()
    {
        var b = Buffer(1.1f);
        string[] notes = { "C5", "E5", "G5", "C6", "E6", "G6", "C7" };
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = Note.Frequency(notes[i]);
            bool last = i == notes.Length - 1;
            Bell(b, i * 0.07f, hz, last ? 0.6f : 0.32f, last ? 0.5f : 0.38f);
            Add(b, i * 0.07f, new Voice { Wave = Waveform.Triangle, Freq = hz, Env = Adsr.Pluck(0.12f), Gate = 0.12f, Gain = 0.15f });
        }
        // The chord under the top note.
        foreach (var n in new[] { "C6", "E6", "G6" })
            Add(b, 0.42f, new Voice
            {
                Wave = Waveform.Triangle, Freq = Note.Frequency(n), Env = new Adsr(0.02f, 0.5f, 0f, 0.1f), Gate = 0.5f,
                Gain = 0.1f, VibratoHz = 6f, VibratoSemitones = 0.08f,
            });
        var rnd = new Noise(0x51A7u);
        for (int i = 0; i < 14; i++)
        {
            float at = rnd.Range(0.05f, 0.85f);
            Add(b, at, new Voice
            {
                Wave = Waveform.Sine, Freq = rnd.Range(4500f, 8500f), Env = Adsr.Pluck(rnd.Range(0.03f, 0.08f), 0.0008f),
                Gate = 0.1f, Gain = rnd.Range(0.05f, 0.1f),
            });
        }
        Dsp.Echo(b, 1, 0.09f, 0.28f);
        return Finish("achievement", b);
    }

    // ------------------------------------------------------------------ end of level

    /// <summary>A short brass fanfare up to a held chord, with a drum and a cymbal on the last note.</summary>
    static AudioClip Win()
    {
        var b = Buffer(1.8f);
        var brass = new Voice
        {
            Wave = Waveform.Saw, Filter = FilterMode.LowPass, Cutoff = 700f, CutoffEnd = 3200f, CutoffTime = 0.06f, Q = 1.2f,
            Env = new Adsr(0.012f, 0.15f, 0.75f, 0.08f), Gain = 0.3f,
            VibratoHz = 5.5f, VibratoSemitones = 0.15f, VibratoDelay = 0.18f,
        };
        (string note, float at, float gate)[] line =
        {
            ("G4", 0.00f, 0.09f), ("C5", 0.11f, 0.09f), ("E5", 0.22f, 0.09f), ("G5", 0.33f, 0.21f),
            ("E5", 0.58f, 0.09f), ("G5", 0.70f, 0.85f),
        };
        foreach (var (note, at, gate) in line)
        {
            float hz = Note.Frequency(note);
            Add(b, at, brass with { Freq = hz, Gate = gate });
            Add(b, at, brass with { Freq = hz * 1.005f, Gate = gate, Gain = 0.15f, Pan = 0.3f }); // a second player, a hair sharp
        }
        foreach (var n in new[] { "C5", "E5" })
            Add(b, 0.70f, brass with { Freq = Note.Frequency(n), Gate = 0.85f, Gain = 0.16f });
        Add(b, 0.70f, new Voice { Wave = Waveform.Triangle, Freq = Note.Frequency("C3"), Env = new Adsr(0.005f, 0.4f, 0.5f, 0.1f), Gate = 0.8f, Gain = 0.45f });
        Drums.Render(b, 1, Synth.Frames(0.70f), Drum.Kick, 0.9f);
        Drums.Render(b, 1, Synth.Frames(0.58f), Drum.Snare, 0.5f);
        Add(b, 0.70f, new Voice
        {
            Wave = Waveform.WhiteNoise, Filter = FilterMode.HighPass, Cutoff = 6000f, Q = 0.7f,
            Env = new Adsr(0.002f, 0.9f, 0f, 0.05f), Gate = 0.9f, Gain = 0.16f,
        });
        Reverb.Apply(b, 1, 0.4f, 0.5f, 0.15f);
        Dsp.FadeOut(b, 1, 0.05f);
        return Finish("win", b);
    }

    /// <summary>A gentle falling "wah wah wah waaah" on a muted horn, the last note sagging.</summary>
    static AudioClip Fail()
    {
        var b = Buffer(1.3f);
        var horn = new Voice
        {
            Wave = Waveform.Saw, Filter = FilterMode.LowPass, Cutoff = 350f, CutoffEnd = 1100f, CutoffTime = 0.15f, Q = 1.6f,
            Env = new Adsr(0.035f, 0.12f, 0.7f, 0.09f), Gain = 0.22f,
        };
        (string note, float at, float gate)[] line = { ("G4", 0f, 0.22f), ("F#4", 0.27f, 0.22f), ("F4", 0.54f, 0.22f), ("E4", 0.81f, 0.33f) };
        foreach (var (note, at, gate) in line)
        {
            float hz = Note.Frequency(note);
            bool last = note == "E4";
            var v = horn with
            {
                Freq = hz, Gate = gate,
                FreqEnd = last ? hz * 0.94f : 0f, GlideTime = last ? 0.38f : 0f, Glide = GlideCurve.Linear,
                VibratoHz = last ? 5f : 0f, VibratoSemitones = 0.3f, VibratoDelay = 0.08f,
            };
            Add(b, at, v);
            // The "aw" of the vowel, and a soft round body under it.
            Add(b, at, v with { Filter = FilterMode.BandPass, Cutoff = 720f, CutoffEnd = 0f, Q = 3f, Gain = 0.35f });
            Add(b, at, v with { Wave = Waveform.Triangle, Filter = FilterMode.None, Gain = 0.35f });
        }
        return Finish("fail", b, 0.8f);
    }

    // ------------------------------------------------------------------ in the arena

    /// <summary>A glassy crash: a bright burst, crunches through high bands, and falling shards that tinkle.</summary>
    static AudioClip BrokenGlass()
    {
        var b = Buffer(0.9f);
        Add(b, 0, new Voice
        {
            Wave = Waveform.WhiteNoise, Filter = FilterMode.HighPass, Cutoff = 2800f, Q = 0.8f,
            Env = new Adsr(0.001f, 0.22f, 0f, 0.03f), Gate = 0.22f, Gain = 0.65f,
        });
        Add(b, 0, new Voice
        {
            Wave = Waveform.WhiteNoise, Filter = FilterMode.BandPass, Cutoff = 1300f, Q = 1.2f,
            Env = new Adsr(0.001f, 0.07f, 0f, 0.02f), Gate = 0.07f, Gain = 0.45f, NoiseStart = 77u,
        });
        var rnd = new Noise(0x6A55u);
        for (int i = 0; i < 9; i++)
        {
            float at = 0.015f + 0.4f * rnd.Next01() * rnd.Next01(); // bunched at the front
            Add(b, at, new Voice
            {
                Wave = Waveform.WhiteNoise, Filter = FilterMode.BandPass, Cutoff = rnd.Range(3500f, 9000f), Q = 4f,
                Env = new Adsr(0.0008f, rnd.Range(0.025f, 0.07f), 0f, 0.01f), Gate = 0.08f, Gain = rnd.Range(0.35f, 0.6f),
                NoiseStart = 1000u + (uint)i,
            });
        }
        for (int i = 0; i < 16; i++)
        {
            float at = 0.03f + 0.62f * rnd.Next01();
            float hz = rnd.Range(2400f, 6500f);
            float decay = rnd.Range(0.06f, 0.2f), gain = rnd.Range(0.08f, 0.2f);
            Add(b, at, new Voice { Wave = Waveform.Sine, Freq = hz, Env = Adsr.Pluck(decay, 0.0008f), Gate = decay, Gain = gain });
            // An overtone off the harmonic series is what makes it glass, kept under the shrill top.
            float over = hz * 2.76f > 12000f ? hz * 1.59f : hz * 2.76f;
            Add(b, at, new Voice { Wave = Waveform.Sine, Freq = over, Env = Adsr.Pluck(decay * 0.4f, 0.0008f), Gate = decay, Gain = gain * 0.4f });
        }
        return Finish("BrokenGlass", b);
    }

    /// <summary>A whoosh: noise through a band that sweeps up as it swells and dies away.</summary>
    static AudioClip Snowboard()
    {
        var b = Buffer(0.9f);
        Add(b, 0, new Voice
        {
            Wave = Waveform.PinkNoise, Filter = FilterMode.BandPass, Cutoff = 350f, CutoffEnd = 2600f, CutoffTime = 0.6f, Q = 1.6f,
            Env = new Adsr(0.3f, 0.5f, 0f, 0.05f), Gate = 0.85f, Gain = 0.9f,
        });
        // The spray of snow off the edge, following the swell a little later.
        Add(b, 0.05f, new Voice
        {
            Wave = Waveform.WhiteNoise, Filter = FilterMode.BandPass, Cutoff = 3500f, CutoffEnd = 6000f, CutoffTime = 0.5f, Q = 1.2f,
            Env = new Adsr(0.3f, 0.4f, 0f, 0.05f), Gate = 0.8f, Gain = 0.1f, NoiseStart = 5u,
        });
        return Finish("snowboard", b);
    }

    /// <summary>How a punch differs: body pitch, its length, the slap's colour, drive, and an optional second knock.</summary>
    readonly record struct Punch(float BodyHz, float BodyEndHz, float Decay, float SlapHz, float SlapQ, FilterMode SlapFilter, float SlapGain, float Drive, float Knock, float Seconds);

    /// <summary>A cartoon punch: a low driven thump that drops in pitch, a noise slap on top, and a mid knock for the glove.</summary>
    static AudioClip MakePunch(string name, Punch p, uint noise)
    {
        var b = Buffer(p.Seconds);
        Add(b, 0, new Voice
        {
            Wave = Waveform.Sine, Freq = p.BodyHz, FreqEnd = p.BodyEndHz, GlideTime = 0.09f, Glide = GlideCurve.Drop,
            Env = new Adsr(0.002f, p.Decay, 0f, 0.02f), Gate = p.Decay, Drive = p.Drive, Gain = 0.85f,
        });
        Add(b, 0, new Voice
        {
            Wave = Waveform.Triangle, Freq = p.BodyHz * 2.2f, FreqEnd = p.BodyHz, GlideTime = 0.04f, Glide = GlideCurve.Drop,
            Env = new Adsr(0.001f, 0.06f, 0f, 0.01f), Gate = 0.06f, Gain = 0.3f,
        });
        var slap = new Voice
        {
            Wave = Waveform.WhiteNoise, Filter = p.SlapFilter, Cutoff = p.SlapHz, CutoffEnd = p.SlapHz * 0.5f, CutoffTime = 0.05f, Q = p.SlapQ,
            Env = new Adsr(0.0008f, 0.055f, 0f, 0.01f), Gate = 0.055f, Gain = p.SlapGain, NoiseStart = noise,
        };
        Add(b, 0, slap);
        if (p.Knock > 0f) Add(b, p.Knock, slap with { Gain = p.SlapGain * 0.6f, Cutoff = p.SlapHz * 1.3f, NoiseStart = noise + 1u });
        return Finish(name, b);
    }

    static AudioClip BeHit1() => MakePunch("behit_1", new Punch(135f, 50f, 0.2f, 2000f, 0.9f, FilterMode.BandPass, 0.55f, 1.5f, 0f, 0.26f), 11u);
    static AudioClip BeHit2() => MakePunch("behit_2", new Punch(105f, 42f, 0.25f, 1200f, 1.3f, FilterMode.BandPass, 0.6f, 2f, 0f, 0.3f), 12u);
    static AudioClip BeHit3() => MakePunch("behit_3", new Punch(165f, 62f, 0.17f, 2600f, 0.7f, FilterMode.HighPass, 0.45f, 1.2f, 0f, 0.22f), 13u);
    static AudioClip BeHit4() => MakePunch("behit_4", new Punch(88f, 38f, 0.28f, 850f, 1.1f, FilterMode.BandPass, 0.6f, 2.6f, 0.018f, 0.33f), 14u);

    /// <summary>A softer body thud with a small "oof": a voiced buzz through two vowel bands, falling in pitch.</summary>
    static AudioClip BeHitBody()
    {
        var b = Buffer(0.32f);
        Add(b, 0, new Voice
        {
            Wave = Waveform.Sine, Freq = 100f, FreqEnd = 45f, GlideTime = 0.1f, Glide = GlideCurve.Drop,
            Env = new Adsr(0.003f, 0.17f, 0f, 0.02f), Gate = 0.17f, Drive = 0.8f, Gain = 0.8f,
        });
        Add(b, 0, new Voice
        {
            Wave = Waveform.PinkNoise, Filter = FilterMode.LowPass, Cutoff = 700f, Q = 0.8f,
            Env = new Adsr(0.001f, 0.06f, 0f, 0.01f), Gate = 0.06f, Gain = 0.5f, NoiseStart = 21u,
        });
        var oof = new Voice
        {
            Wave = Waveform.Saw, Freq = 185f, FreqEnd = 125f, GlideTime = 0.17f,
            Env = new Adsr(0.018f, 0.16f, 0f, 0.03f), Gate = 0.16f, Filter = FilterMode.BandPass, Q = 5f,
        };
        Add(b, 0.012f, oof with { Cutoff = 420f, Gain = 0.55f });
        Add(b, 0.012f, oof with { Cutoff = 880f, Q = 6f, Gain = 0.25f });
        return Finish("behit_", b, 0.8f);
    }

    // ------------------------------------------------------------------ music

    /// <summary>Menu: a light, bouncy tune in C over a skipping bass and off-beat keys.</summary>
    static AudioClip BgmCover()
    {
        var s = new Song(124f, 32) { ReverbWet = 0.18f, ReverbSize = 0.4f, Peak = MusicPeak };
        s.Track(new Voice
        {
            Wave = Waveform.Square, Filter = FilterMode.LowPass, Cutoff = 3200f, Q = 0.8f,
            Env = new Adsr(0.004f, 0.18f, 0.45f, 0.06f), VibratoHz = 5.5f, VibratoSemitones = 0.12f, VibratoDelay = 0.12f,
            Gain = 0.2f, Pan = 0.12f,
        }).Notes(0, 0.5,
            "G5 . E5 G5 . C6 . G5   A5 . G5 E5 . C5 . .   D5 . F5 A5 . F5 D5 .   B4 . D5 G5 _ _ F5 D5 " +
            "E5 . G5 . C6 . E6 .   D6 C6 A5 . E5 . A5 .   F5 . A5 C6 . A5 F5 .   G5 . B5 D6 _ B5 G5 D5", gate: 0.8);

        string[] roots = { "C3", "A2", "D3", "G2", "C3", "A2", "F2", "G2" };
        string[] chords = { "C4", "A3", "D4", "G3", "C4", "A3", "F3", "G3" };
        string[] kinds = { "maj", "min", "min", "maj", "maj", "min", "maj", "7" };
        var bass = s.Track(new Voice
        {
            Wave = Waveform.Square, PulseWidth = 0.3f, Filter = FilterMode.LowPass, Cutoff = 900f, Q = 1f,
            Env = new Adsr(0.003f, 0.15f, 0.5f, 0.04f), Gain = 0.34f,
        });
        var keys = s.Track(new Voice { Wave = Waveform.Triangle, Env = Adsr.Pluck(0.22f), Gain = 0.11f, Pan = -0.25f });
        for (int bar = 0; bar < 8; bar++)
        {
            int root = Note.Parse(roots[bar]);
            for (int k = 0; k < 4; k++)
            {
                bass.Note(bar * 4 + k, 0.3, root);
                bass.Note(bar * 4 + k + 0.5, 0.2, root + (k == 3 ? 7 : 12));
                keys.Chord(bar * 4 + k + 0.5, 0.25, chords[bar], kinds[bar]);
            }
        }
        var drums = s.DrumTrack(0.75f);
        for (int bar = 0; bar < 8; bar++)
        {
            drums.Hits(Drum.Kick, bar * 4, 0.5, "X...x...");
            drums.Hits(Drum.Clap, bar * 4, 0.5, "..x...x.", 0.6f);
            drums.Hits(Drum.ClosedHat, bar * 4, 0.5, ".x.x.x.x", 0.7f);
        }
        return new AudioClip("bgm_cover", s.Render(), Synth.SampleRate, 2);
    }

    /// <summary>Desert: a twangy galloping guitar over boom-chick bass, a whistled tune in the second half.</summary>
    static AudioClip BgmDust()
    {
        var s = new Song(128f, 32) { ReverbWet = 0.28f, ReverbSize = 0.62f, ReverbDamping = 0.35f, Peak = MusicPeak };
        var twang = new Voice
        {
            Wave = Waveform.Saw, Filter = FilterMode.LowPass, Cutoff = 3800f, CutoffEnd = 650f, CutoffTime = 0.22f, Q = 2.8f,
            Bend = -0.5f, GlideTime = 0.035f, Env = Adsr.Pluck(0.45f), Gain = 0.17f, Pan = -0.2f,
        };
        string[] gallop =
        {
            "A3 . C4 E4 A3 . C4 E4 A3 . C4 E4 E4 . D4 C4",
            "G3 . B3 D4 G3 . B3 D4 G3 . B3 D4 D4 . C4 B3",
            "F3 . A3 C4 F3 . A3 C4 F3 . A3 C4 C4 . B3 A3",
            "E3 . G#3 B3 E3 . G#3 B3 E3 . G#3 B3 B3 . A3 G#3",
        };
        string[] bassLine = { "A2 E2 A2 E2", "G2 D2 G2 D2", "F2 C2 F2 C2", "E2 B1 E2 B1" };
        var guitar = s.Track(twang);
        var bass = s.Track(new Voice { Wave = Waveform.Triangle, Drive = 0.7f, Env = new Adsr(0.003f, 0.3f, 0.3f, 0.06f), Gain = 0.5f });
        for (int bar = 0; bar < 8; bar++)
        {
            guitar.Notes(bar * 4, 0.25, gallop[bar % 4], gate: 0.95);
            bass.Notes(bar * 4, 1, bassLine[bar % 4], gate: 0.7);
        }
        s.Track(twang with { Pan = 0.25f, Gain = 0.2f, Cutoff = 4200f, CutoffEnd = 900f, CutoffTime = 0.35f, Env = Adsr.Pluck(0.7f) })
            .Notes(0, 0.5, "E4 _ A4 _ C5 _ B4 A4   B4 _ _ _ D5 _ B4 _   C5 _ A4 _ F4 _ A4 _   G#4 _ _ _ B4 _ E4 _", gate: 0.9);
        s.Track(new Voice
        {
            Wave = Waveform.Sine, Env = new Adsr(0.04f, 0.2f, 0.8f, 0.12f), Bend = -1f, GlideTime = 0.07f,
            VibratoHz = 5.5f, VibratoSemitones = 0.35f, VibratoDelay = 0.12f, Gain = 0.3f, Pan = 0.15f,
        }).Notes(16, 0.5, "A4 _ E5 _ _ _ A5 G5   B5 _ _ _ A5 _ G5 _   A5 _ _ _ F5 _ C5 _   B4 _ _ _ G#4 _ _ _", gate: 0.92);
        var drums = s.DrumTrack(0.7f);
        for (int bar = 0; bar < 8; bar++)
        {
            drums.Hits(Drum.Kick, bar * 4, 0.5, "X...x...", 0.8f);
            drums.Hits(Drum.Block, bar * 4, 0.25, "....x.x.....x.xx", 0.8f);
            drums.Hits(Drum.Shaker, bar * 4, 0.5, ".x.x.x.x", 0.8f);
        }
        return new AudioClip("bgm_dust", s.Render(), Synth.SampleRate, 2);
    }

    /// <summary>Fields: a sunny, upbeat tune in G with a plucked arpeggio and a driving beat.</summary>
    static AudioClip BgmGrass()
    {
        var s = new Song(136f, 32) { ReverbWet = 0.16f, ReverbSize = 0.4f, Peak = MusicPeak };
        s.Track(new Voice
        {
            Wave = Waveform.Saw, Filter = FilterMode.LowPass, Cutoff = 2600f, Q = 1.2f,
            Env = new Adsr(0.008f, 0.2f, 0.55f, 0.08f), VibratoHz = 5.8f, VibratoSemitones = 0.1f, VibratoDelay = 0.15f,
            Gain = 0.2f, Pan = 0.1f,
        }).Notes(0, 0.5,
            "D5 . G5 . B5 _ A5 G5   A5 . F#5 . D5 _ . .   E5 . G5 . B5 _ C6 B5   A5 _ G5 _ E5 _ . . " +
            "D5 . G5 . B5 _ D6 _   C6 _ B5 _ A5 _ F#5 _   E5 . G5 . C6 _ B5 A5   A5 _ _ _ F#5 . D5 .", gate: 0.85);
        string[] arps =
        {
            "G4 B4 D5 B4 G4 B4 D5 B4", "F#4 A4 D5 A4 F#4 A4 D5 A4", "E4 G4 B4 G4 E4 G4 B4 G4", "E4 G4 C5 G4 E4 G4 C5 G4",
            "G4 B4 D5 B4 G4 B4 D5 B4", "F#4 A4 D5 A4 F#4 A4 C5 A4", "E4 G4 C5 G4 E4 G4 C5 G4", "F#4 A4 D5 A4 F#4 A4 D5 A4",
        };
        string[] roots = { "G2", "D2", "E2", "C2", "G2", "D2", "C2", "D2" };
        var arp = s.Track(new Voice
        {
            Wave = Waveform.Square, PulseWidth = 0.25f, Filter = FilterMode.LowPass, Cutoff = 2600f, CutoffEnd = 900f, CutoffTime = 0.12f,
            Env = Adsr.Pluck(0.2f), Gain = 0.11f, Pan = -0.3f,
        });
        var bass = s.Track(new Voice
        {
            Wave = Waveform.Square, Filter = FilterMode.LowPass, Cutoff = 700f, Q = 1f,
            Env = new Adsr(0.003f, 0.12f, 0.6f, 0.04f), Gain = 0.32f,
        });
        for (int bar = 0; bar < 8; bar++)
        {
            arp.Notes(bar * 4, 0.5, arps[bar], gate: 0.6);
            int r = Note.Parse(roots[bar]) + 12;
            for (int k = 0; k < 8; k++) bass.Note(bar * 4 + k * 0.5, 0.3, r + (k % 4 == 3 ? 12 : 0));
        }
        var drums = s.DrumTrack(0.8f);
        for (int bar = 0; bar < 8; bar++)
        {
            drums.Hits(Drum.Kick, bar * 4, 0.5, "X...X.x.");
            drums.Hits(Drum.Snare, bar * 4, 0.5, "..X...X.", 0.7f);
            drums.Hits(Drum.ClosedHat, bar * 4, 0.5, ".x.x.x.x", 0.7f);
            if (bar % 2 == 1) drums.Hits(Drum.OpenHat, bar * 4, 0.5, ".......x", 0.6f);
        }
        return new AudioClip("bgm_grass", s.Render(), Synth.SampleRate, 2);
    }
}
