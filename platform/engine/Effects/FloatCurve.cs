/*
 * Gives the multiplier ParticleSystem applies to a particle's start size, sampled at age over
 * lifetime. Evaluate scans Keys without sorting them, so an array assigned straight to the field
 * must already be in time order.
 */
namespace Haymaker.Engine;

/// <summary>A number over 0..1, linear between keys (kept in time order), the end keys holding outside them.</summary>
[Serializable]
public sealed class FloatCurve
{
    public CurveKey[] Keys = { new(0, 1), new(1, 1) };

    public FloatCurve() { }

    public FloatCurve(float from, float to) => Keys = new[] { new CurveKey(0, from), new CurveKey(1, to) };

    public FloatCurve(params CurveKey[] keys)
    {
        Keys = (CurveKey[])keys.Clone();
        Array.Sort(Keys, (a, b) => a.Time.CompareTo(b.Time));
    }

    public float Evaluate(float t)
    {
        var k = Keys;
        // With no keys, 1 leaves a multiplied size unchanged.
        if (k.Length == 0) return 1f;
        if (t <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                // Keys (0, 1) and (0.5, 3) at t = 0.25 give 1 + 2 * 0.25 / 0.5 = 2.
                return span > 0 ? k[i - 1].Value + (k[i].Value - k[i - 1].Value) * (t - k[i - 1].Time) / span : k[i].Value;
            }
        }
        return k[^1].Value;
    }
}
