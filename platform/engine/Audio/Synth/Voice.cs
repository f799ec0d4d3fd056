namespace Haymaker.Engine;

/// <summary>
/// Everything one note needs: a waveform, a pitch with an optional glide and vibrato, an
/// envelope held for a gate time, an optional resonant filter with its own sweep, drive, gain
/// and pan. <see cref="Synth.Render"/> adds it into a buffer.
/// </summary>
public struct Voice
{
    public Waveform Wave = Waveform.Sine;
    public float PulseWidth = 0.5f;

    /// <summary>Pitch in Hz (ignored by noise).</summary>
    public float Freq = 440f;
    /// <summary>Semitones the pitch starts away from where it glides to (a bend into the note).</summary>
    public float Bend = 0f;
    /// <summary>If above zero, the pitch glides here instead of settling on <see cref="Freq"/>.</summary>
    public float FreqEnd = 0f;
    public float GlideTime = 0f;
    public GlideCurve Glide = GlideCurve.Exponential;

    public float VibratoHz = 0f;
    public float VibratoSemitones = 0f;
    /// <summary>Seconds before the vibrato comes in; it then fades in over the same time.</summary>
    public float VibratoDelay = 0f;

    public Adsr Env = new(0.002f, 0.2f, 0.6f, 0.1f);
    /// <summary>Seconds the envelope's gate stays open.</summary>
    public float Gate = 0.2f;

    public FilterMode Filter = FilterMode.None;
    public float Cutoff = 2000f;
    /// <summary>If above zero, the cutoff sweeps here over <see cref="CutoffTime"/> (or the whole note).</summary>
    public float CutoffEnd = 0f;
    public float CutoffTime = 0f;
    public GlideCurve CutoffCurve = GlideCurve.Exponential;
    public float Q = 0.7071f;

    /// <summary>Soft clipping before the envelope; 0 is clean, 1 to 3 is punchy.</summary>
    public float Drive = 0f;
    /// <summary>Level 0..1 of a tremolo at <see cref="TremoloHz"/>.</summary>
    public float Tremolo = 0f;
    public float TremoloHz = 6f;
    public float Gain = 0.5f;
    /// <summary>-1 left .. 1 right, for stereo buffers.</summary>
    public float Pan = 0f;
    /// <summary>Start value of the noise stream, so two noise voices can differ.</summary>
    public uint NoiseStart = Noise.DefaultStart;

    public Voice() { }

    /// <summary>Seconds the note sounds, release included.</summary>
    public readonly float Length => Env.Length(Gate);
}
