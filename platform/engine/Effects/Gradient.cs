/*
 * Supplies particle tints: ParticleSystem samples it at a random point for a start colour, or at
 * age over lifetime for the colour over life, and multiplies. Evaluate trusts Keys to be in time
 * order.
 */
namespace Haymaker.Engine;

/// <summary>Colours over 0..1, linear between keys (kept in time order), the end keys holding outside them.</summary>
[Serializable]
public sealed class Gradient
{
    public GradientKey[] Keys = { new(0, Color.White), new(1, Color.White) };

    public Gradient() { }

    public Gradient(Color from, Color to) => Keys = new[] { new GradientKey(0, from), new GradientKey(1, to) };

    public Gradient(params GradientKey[] keys)
    {
        // Sorting a copy leaves the caller's array in its own order.
        Keys = (GradientKey[])keys.Clone();
        Array.Sort(Keys, (a, b) => a.Time.CompareTo(b.Time));
    }

    public Color Evaluate(float t)
    {
        var k = Keys;
        if (k.Length == 0) return Color.White;
        if (t <= k[0].Time) return k[0].Color;
        for (int i = 1; i < k.Length; i++)
        {
            // The first key at or after t wins, so at a time two keys share, the earlier in the
            // array gives the colour.
            if (t <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                return span > 0 ? Color.Lerp(k[i - 1].Color, k[i].Color, (t - k[i - 1].Time) / span) : k[i].Color;
            }
        }
        return k[^1].Color;
    }
}
