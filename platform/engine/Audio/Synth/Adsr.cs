namespace Haymaker.Engine;

/// <summary>
/// Attack, decay, sustain, release. The attack rises in a straight line; decay and release fall
/// exponentially and reach -60 dB of their distance in the given time, which is how struck and
/// plucked things die away. Set the four values, <see cref="Start"/> with the gate, then read
/// <see cref="Next"/> once per sample.
/// </summary>
public struct Adsr
{
    /// <summary>Seconds from silence to full level.</summary>
    public float Attack;
    /// <summary>Seconds to fall from full level to the sustain level.</summary>
    public float Decay;
    /// <summary>Level held while the gate is open, 0..1; 0 makes a percussive envelope.</summary>
    public float Sustain;
    /// <summary>Seconds to fall to silence once the gate closes.</summary>
    public float Release;

    const float Silence = 0.001f; // -60 dB
    int stage; // 0 attack, 1 decay/sustain, 2 release, 3 done
    int gateLeft, releaseLeft;
    float level, attackStep, decayCoef, releaseCoef;

    public Adsr(float attack, float decay, float sustain, float release)
    {
        Attack = attack;
        Decay = decay;
        Sustain = sustain;
        Release = release;
        stage = 3;
        gateLeft = releaseLeft = 0;
        level = attackStep = decayCoef = releaseCoef = 0;
    }

    /// <summary>A struck or plucked envelope: instant attack, decay to silence.</summary>
    public static Adsr Pluck(float decay, float attack = 0.002f) => new(attack, decay, 0f, Math.Min(decay, 0.05f));

    public readonly bool Done => stage == 3;
    public readonly float Level => level;

    /// <summary>Seconds a note lasts when its gate is held for <paramref name="gate"/> seconds.</summary>
    public readonly float Length(float gate)
    {
        // A percussive envelope is silent once its decay is over, whatever the gate.
        if (Sustain <= 0f && gate >= Attack + Decay) return Attack + Decay;
        return gate + Math.Max(Release, 0f);
    }

    /// <summary>Restarts from silence with the gate open for <paramref name="gate"/> seconds.</summary>
    public void Start(float gate)
    {
        const float sr = Synth.SampleRate;
        stage = 0;
        level = 0f;
        gateLeft = Math.Max(1, (int)(gate * sr));
        attackStep = Attack > 0f ? 1f / (Attack * sr) : 1f;
        decayCoef = Decay > 0f ? MathF.Exp(-6.9078f / (Decay * sr)) : 0f;
        releaseLeft = Math.Max(1, (int)(Release * sr));
        releaseCoef = Release > 0f ? MathF.Exp(-6.9078f / (Release * sr)) : 0f;
    }

    /// <summary>Fills <paramref name="levels"/> and returns how many samples sound before the envelope is done.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public int Fill(Span<float> levels)
    {
        int i = 0;
        while (i < levels.Length)
        {
            if (stage == 1 && gateLeft > 1)
            {
                // Decaying or held, the gate still open: no stage changes but the percussive end.
                int n = Math.Min(levels.Length - i, gateLeft - 1), k = 0;
                float s = Sustain, d = level - s, dc = decayCoef; // only the distance to the sustain level is carried
                bool ends = s <= 0f;
                for (; k < n; k++)
                {
                    d *= dc;
                    if (ends && d < Silence) break;
                    levels[i + k] = s + d;
                }
                gateLeft -= k;
                i += k;
                float lv = s + d;
                level = lv;
                if (k < n) { level = 0f; stage = 3; return i; }
                continue;
            }
            if (stage == 2)
            {
                float lv = level, rc = releaseCoef;
                for (; i < levels.Length; i++)
                {
                    lv *= rc;
                    if (--releaseLeft <= 0 || lv < 1e-5f) { level = 0f; stage = 3; return i; }
                    levels[i] = lv;
                }
                level = lv;
                return i;
            }
            float v = Next();
            if (stage == 3 && v == 0f) return i;
            levels[i++] = v;
        }
        return i;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        switch (stage)
        {
            case 0:
                level += attackStep;
                if (level >= 1f) { level = 1f; stage = 1; }
                break;
            case 1:
                level = Sustain + (level - Sustain) * decayCoef;
                if (Sustain <= 0f && level < Silence) { level = 0f; stage = 3; return 0f; }
                break;
            case 2:
                level *= releaseCoef;
                if (--releaseLeft <= 0 || level < 1e-5f) { level = 0f; stage = 3; }
                return level;
            default:
                return 0f;
        }
        if (--gateLeft <= 0) stage = 2;
        return level;
    }
}
