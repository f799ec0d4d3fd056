namespace Haymaker.Engine;

/// <summary>
/// A tween of one value of type <typeparamref name="T"/>, read through a getter when it starts and
/// written through a setter at each update.
/// </summary>
public abstract class Tweener<T> : Tween where T : struct
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly double duration;
    T endArgument;
    T startValue, endValue;
    bool fromSet;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        endArgument = endValue;
        this.duration = CleanDuration(duration);
    }

    internal override double LoopDuration => duration;

    /// <summary>The value at the start (read when the delay ran out, or the one given to From).</summary>
    public T StartValue => startValue;

    /// <summary>The value at the end (known once started when relative).</summary>
    public T EndValue => started ? endValue : endArgument;

    /// <summary>
    /// Starts from <paramref name="value"/> instead of the current one; with <paramref name="applyNow"/>
    /// the target takes it at once rather than when the delay runs out.
    /// </summary>
    public Tweener<T> From(T value, bool applyNow = false)
    {
        fromSet = true;
        startValue = value;
        if (applyNow) setter(value);
        return this;
    }

    /// <summary>Changes the end value; a started tween keeps its start and heads for the new end.</summary>
    public Tweener<T> ChangeEndValue(T value)
    {
        endArgument = value;
        if (started) endValue = relative ? Add(startValue, value) : value;
        return this;
    }

    internal override void Startup()
    {
        if (!fromSet) startValue = getter();
        endValue = relative ? Add(startValue, endArgument) : endArgument;
    }

    internal override void Apply(long loopIndex, double fraction, bool fire)
    {
        if (LinkDead()) return;
        double e = Progress(loopIndex, fraction);
        T a = startValue, b = endValue;
        if (loopType == LoopType.Incremental && loopIndex > 0) Shift(ref a, ref b, loopIndex);
        // Exact ends: a + (b - a) * 1 need not be b in floats.
        setter(e == 1 ? b : e == 0 ? a : Lerp(a, b, (float)e));
    }

    internal abstract T Lerp(T a, T b, float t);

    internal abstract T Add(T a, T b);

    // Moves both ends on by <paramref name="loops"/> times the change of one loop.
    internal abstract void Shift(ref T a, ref T b, long loops);
}
