/*
 * Checks the ease curves by running a one-second tween for each EaseType and comparing it with the
 * formulas held in Closed. All supplies the enum values as theory cases; the test looks up the
 * formula for its case, steps the scene by quarters and compares the tweened value at 0.25, 0.5
 * and 0.75. The end is checked apart, without tolerance, along with the single completion call.
 */
using Haymaker.Engine;

namespace Haymaker.Tests.Engine.Tweening;

public class EaseTests
{
    /// <summary>
    /// S sets how far the back eases swing outside 0 to 1: InBack at 0.25 is 0.0625 * (2.70158 *
    /// 0.25 - 1.70158), about -0.064.
    /// </summary>
    const double S = 1.70158, PI = Math.PI;

    /// <summary>
    /// Four parabola arcs that meet at height 1: at x = 1 / 2.75 the first gives 1 and the second
    /// 0.25 + 0.75. At 0.5 the second arc gives about 0.766.
    /// </summary>
    static double Bounce(double x) =>
        x < 1 / 2.75 ? 7.5625 * x * x
        : x < 2 / 2.75 ? 7.5625 * Math.Pow(x - 1.5 / 2.75, 2) + 0.75
        : x < 2.5 / 2.75 ? 7.5625 * Math.Pow(x - 2.25 / 2.75, 2) + 0.9375
        : 7.5625 * Math.Pow(x - 2.625 / 2.75, 2) + 0.984375;

    // The textbook closed forms, written out independently of the engine's code.
    static readonly Dictionary<EaseType, Func<double, double>> Closed = new()
    {
        [EaseType.Linear] = x => x,
        [EaseType.InSine] = x => 1 - Math.Cos(x * PI / 2),
        [EaseType.OutSine] = x => Math.Sin(x * PI / 2),
        [EaseType.InOutSine] = x => (1 - Math.Cos(PI * x)) / 2,
        [EaseType.InQuad] = x => Math.Pow(x, 2),
        [EaseType.OutQuad] = x => x * (2 - x),
        [EaseType.InOutQuad] = x => x < 0.5 ? 2 * x * x : -1 + (4 - 2 * x) * x,
        [EaseType.InCubic] = x => Math.Pow(x, 3),
        [EaseType.OutCubic] = x => Math.Pow(x - 1, 3) + 1,
        [EaseType.InOutCubic] = x => x < 0.5 ? 4 * Math.Pow(x, 3) : 1 + 4 * Math.Pow(x - 1, 3),
        [EaseType.InQuart] = x => Math.Pow(x, 4),
        [EaseType.OutQuart] = x => 1 - Math.Pow(x - 1, 4),
        [EaseType.InOutQuart] = x => x < 0.5 ? 8 * Math.Pow(x, 4) : 1 - 8 * Math.Pow(x - 1, 4),
        [EaseType.InQuint] = x => Math.Pow(x, 5),
        [EaseType.OutQuint] = x => 1 + Math.Pow(x - 1, 5),
        [EaseType.InOutQuint] = x => x < 0.5 ? 16 * Math.Pow(x, 5) : 1 + 16 * Math.Pow(x - 1, 5),
        [EaseType.InExpo] = x => Math.Pow(2, 10 * (x - 1)),
        [EaseType.OutExpo] = x => 1 - Math.Pow(2, -10 * x),
        [EaseType.InOutExpo] = x => x < 0.5 ? Math.Pow(2, 20 * x - 10) / 2 : 1 - Math.Pow(2, 10 - 20 * x) / 2,
        [EaseType.InCirc] = x => 1 - Math.Sqrt(1 - x * x),
        [EaseType.OutCirc] = x => Math.Sqrt(1 - Math.Pow(x - 1, 2)),
        [EaseType.InOutCirc] = x => x < 0.5 ? (1 - Math.Sqrt(1 - 4 * x * x)) / 2 : (1 + Math.Sqrt(1 - Math.Pow(2 - 2 * x, 2))) / 2,
        [EaseType.InBack] = x => x * x * ((S + 1) * x - S),
        [EaseType.OutBack] = x => 1 + Math.Pow(x - 1, 2) * ((S + 1) * (x - 1) + S),
        [EaseType.InOutBack] = x =>
        {
            // Both halves share this larger swing, about 2.595, and mirror each other: 0.25 gives
            // about -0.0997 and 0.75 about 1.0997.
            double s = S * 1.525;
            return x < 0.5 ? 2 * x * x * ((s + 1) * 2 * x - s) : 1 + 2 * Math.Pow(x - 1, 2) * ((s + 1) * (2 * x - 2) + s);
        },
        [EaseType.InElastic] = x => -Math.Pow(2, 10 * x - 10) * Math.Sin((10 * x - 10.75) * 2 * PI / 3),
        [EaseType.OutElastic] = x => Math.Pow(2, -10 * x) * Math.Sin((10 * x - 0.75) * 2 * PI / 3) + 1,
        [EaseType.InOutElastic] = x => x < 0.5
            ? -Math.Pow(2, 20 * x - 10) * Math.Sin((20 * x - 11.125) * 2 * PI / 4.5) / 2
            : Math.Pow(2, 10 - 20 * x) * Math.Sin((20 * x - 11.125) * 2 * PI / 4.5) / 2 + 1,
        [EaseType.InBounce] = x => 1 - Bounce(1 - x),
        [EaseType.OutBounce] = Bounce,
        [EaseType.InOutBounce] = x => x < 0.5 ? (1 - Bounce(1 - 2 * x)) / 2 : (1 + Bounce(2 * x - 1)) / 2,
    };

    public static TheoryData<EaseType> All()
    {
        var d = new TheoryData<EaseType>();
        // A new enum value becomes a case by itself and needs an entry in Closed, or the lookup
        // throws KeyNotFoundException.
        foreach (var e in Enum.GetValues<EaseType>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void A_tween_follows_the_closed_form_at_each_quarter_and_ends_exactly(EaseType ease)
    {
        var s = new Scene { ThrowExceptions = true };
        float v = 0.7f; // 0.7 + (0.1 - 0.7) * 1 is not 0.1 in floats
        int completes = 0;
        Tween.To(() => v, x => v = x, 0.1f, 1f).SetEase(ease).OnComplete(() => completes++);
        var f = Closed[ease];
        for (int q = 1; q <= 3; q++)
        {
            s.Step(0.25f);
            Assert.Equal(0.7 - 0.6 * f(q * 0.25), v, tolerance: 1e-5);
        }
        // Four steps of 0.25 add up to exactly 1 in binary, so the tween ends on this step.
        s.Step(0.25f);
        Assert.Equal(0.1f, v);
        Assert.Equal(1, completes);
        // Closed can't serve for the ends: its InExpo gives 2^-10 at 0, while the engine has to
        // return exactly 0.
        Assert.Equal(0f, Ease.Evaluate(ease, 0f));
        Assert.Equal(1f, Ease.Evaluate(ease, 1f));
    }
}
