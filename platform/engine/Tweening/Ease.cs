/*
 * Maps linear progress to eased progress for every tween. The public float overload widens its
 * input and hands it to the double one, which Tween.Progress calls directly; that one settles the
 * two ends first, then picks a formula by EaseType. The class holds no state, so the result
 * depends only on the arguments.
 */
namespace Haymaker.Engine;

/// <summary>The easing curves: progress 0..1 in, eased progress out (0 at 0 and exactly 1 at 1).</summary>
public static class Ease
{
    /// <summary>
    /// C3 is C1 + 1 so that InBack, C3 - C1 at x = 1, lands on 1.
    /// </summary>
    const double C1 = 1.70158, C2 = C1 * 1.525, C3 = C1 + 1;
    /// <summary>
    /// Angular steps of the elastic sines: with x * 10, C4 gives one swing per 0.3 of progress;
    /// with x * 20, C5 gives one per 0.225.
    /// </summary>
    const double C4 = 2 * Math.PI / 3, C5 = 2 * Math.PI / 4.5;

    /// <summary>Eased value of <paramref name="t"/>; t is clamped to 0..1.</summary>
    public static float Evaluate(EaseType ease, float t) => (float)Evaluate(ease, (double)t);

    internal static double Evaluate(EaseType ease, double x)
    {
        // Written as a negated test so that NaN also returns 0.
        if (!(x > 0)) return 0;
        // Several formulas miss their ends, OutExpo giving about 0.999 at 1; Sequence.Apply
        // compares the result with exactly 1.
        if (x >= 1) return 1;
        switch (ease)
        {
            case EaseType.Linear: return x;
            case EaseType.InSine: return 1 - Math.Cos(x * Math.PI / 2);
            case EaseType.OutSine: return Math.Sin(x * Math.PI / 2);
            case EaseType.InOutSine: return -(Math.Cos(Math.PI * x) - 1) / 2;
            case EaseType.InQuad: return x * x;
            case EaseType.OutQuad: return 1 - (1 - x) * (1 - x);
            case EaseType.InOutQuad: return x < 0.5 ? 2 * x * x : 1 - Pow(-2 * x + 2, 2) / 2;
            case EaseType.InCubic: return x * x * x;
            case EaseType.OutCubic: return 1 - Pow(1 - x, 3);
            case EaseType.InOutCubic: return x < 0.5 ? 4 * x * x * x : 1 - Pow(-2 * x + 2, 3) / 2;
            case EaseType.InQuart: return Pow(x, 4);
            case EaseType.OutQuart: return 1 - Pow(1 - x, 4);
            case EaseType.InOutQuart: return x < 0.5 ? 8 * Pow(x, 4) : 1 - Pow(-2 * x + 2, 4) / 2;
            case EaseType.InQuint: return Pow(x, 5);
            case EaseType.OutQuint: return 1 - Pow(1 - x, 5);
            case EaseType.InOutQuint: return x < 0.5 ? 16 * Pow(x, 5) : 1 - Pow(-2 * x + 2, 5) / 2;
            case EaseType.InExpo: return Math.Pow(2, 10 * x - 10);
            case EaseType.OutExpo: return 1 - Math.Pow(2, -10 * x);
            case EaseType.InOutExpo: return x < 0.5 ? Math.Pow(2, 20 * x - 10) / 2 : (2 - Math.Pow(2, -20 * x + 10)) / 2;
            case EaseType.InCirc: return 1 - Math.Sqrt(1 - x * x);
            case EaseType.OutCirc: return Math.Sqrt(1 - (x - 1) * (x - 1));
            case EaseType.InOutCirc:
                return x < 0.5 ? (1 - Math.Sqrt(1 - 4 * x * x)) / 2 : (Math.Sqrt(1 - Pow(-2 * x + 2, 2)) + 1) / 2;
            // Leaves 0..1 on the way: x = 0.5 gives about -0.088, so callers must accept values
            // outside the range.
            case EaseType.InBack: return C3 * x * x * x - C1 * x * x;
            case EaseType.OutBack: return 1 + C3 * Pow(x - 1, 3) + C1 * Pow(x - 1, 2);
            case EaseType.InOutBack:
                return x < 0.5
                    ? Pow(2 * x, 2) * ((C2 + 1) * 2 * x - C2) / 2
                    : (Pow(2 * x - 2, 2) * ((C2 + 1) * (x * 2 - 2) + C2) + 2) / 2;
            case EaseType.InElastic: return -Math.Pow(2, 10 * x - 10) * Math.Sin((x * 10 - 10.75) * C4);
            case EaseType.OutElastic: return Math.Pow(2, -10 * x) * Math.Sin((x * 10 - 0.75) * C4) + 1;
            // At x = 0.5 the sine is -1, so both halves meet at 0.5.
            case EaseType.InOutElastic:
                return x < 0.5
                    ? -(Math.Pow(2, 20 * x - 10) * Math.Sin((20 * x - 11.125) * C5)) / 2
                    : Math.Pow(2, -20 * x + 10) * Math.Sin((20 * x - 11.125) * C5) / 2 + 1;
            case EaseType.InBounce: return 1 - OutBounce(1 - x);
            case EaseType.OutBounce: return OutBounce(x);
            case EaseType.InOutBounce: return x < 0.5 ? (1 - OutBounce(1 - 2 * x)) / 2 : (1 + OutBounce(2 * x - 1)) / 2;
            // An undefined enum value plays as linear instead of throwing.
            default: return x;
        }
    }

    /// <summary>
    /// Needs n of at least 1, since 0 would return v; a negative v keeps its sign for odd n, which
    /// OutBack relies on.
    /// </summary>
    static double Pow(double v, int n)
    {
        double r = v;
        for (int i = 1; i < n; i++) r *= v;
        return r;
    }

    /// <summary>
    /// Four parabolas that meet at height 1; x = 0.5 takes the second, shifts to about -0.045 and
    /// gives 0.765625.
    /// </summary>
    static double OutBounce(double x)
    {
        const double n1 = 7.5625, d1 = 2.75;
        if (x < 1 / d1) return n1 * x * x;
        if (x < 2 / d1) { x -= 1.5 / d1; return n1 * x * x + 0.75; }
        if (x < 2.5 / d1) { x -= 2.25 / d1; return n1 * x * x + 0.9375; }
        x -= 2.625 / d1;
        return n1 * x * x + 0.984375;
    }
}
