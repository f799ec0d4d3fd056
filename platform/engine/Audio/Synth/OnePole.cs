namespace Haymaker.Engine;

/// <summary>A gentle 6 dB per octave low or high pass, for taming brightness or removing rumble.</summary>
public struct OnePole
{
    readonly bool highPass;
    readonly float a;
    float z;

    public OnePole(float cutoff, bool highPass = false)
    {
        this.highPass = highPass;
        a = MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, Synth.SampleRate * 0.49f) / Synth.SampleRate);
        z = 0;
    }

    public static OnePole LowPass(float cutoff) => new(cutoff, false);
    public static OnePole HighPass(float cutoff) => new(cutoff, true);

    public float Process(float x)
    {
        z = x * (1f - a) + z * a;
        return highPass ? x - z : z;
    }
}
