namespace Haymaker.Engine;

/// <summary>Fluent options for tweens and sequences; each returns the tween it was given.</summary>
public static class TweenOptions
{
    public static T SetEase<T>(this T t, EaseType ease) where T : Tween
    {
        t.ease = ease;
        return t;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; the start value is read when the wait ends.</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        t.delay = Tween.CleanDuration(seconds);
        return t;
    }

    /// <summary>Plays <paramref name="count"/> loops (-1 or any negative: endless; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T t, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        t.loops = count < 0 ? -1 : Math.Max(count, 1);
        t.loopType = type;
        return t;
    }

    /// <summary>
    /// Picks the clock. With <paramref name="ignoreTimeScale"/> a game or physics tween advances by
    /// real seconds (a physics one still only on fixed steps). Ignored inside a sequence.
    /// </summary>
    public static T SetUpdate<T>(this T t, UpdateClock clock, bool ignoreTimeScale = false) where T : Tween
    {
        t.clock = clock;
        t.ignoreTimeScale = ignoreTimeScale || clock == UpdateClock.Real;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.Id = id;
        return t;
    }

    /// <summary>The object <see cref="TweenManager.KillTarget"/> finds this tween by.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.Target = target;
        return t;
    }

    /// <summary>Kills the tween when <paramref name="node"/> is destroyed.</summary>
    public static T SetLink<T>(this T t, Node? node) where T : Tween
    {
        t.link = node;
        return t;
    }

    /// <summary>The end value is an offset from the start value (for paths: every way-point).</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween
    {
        t.relative = relative;
        return t;
    }

    /// <summary>Whether the tween is killed when it completes (default yes); keep it to Restart it later.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween
    {
        t.autoKill = autoKill;
        return t;
    }

    /// <summary>When the delay has run out and the start value was read.</summary>
    public static T OnStart<T>(this T t, Action? action) where T : Tween
    {
        t.onStart = action;
        return t;
    }

    /// <summary>After each update wrote the value.</summary>
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween
    {
        t.onUpdate = action;
        return t;
    }

    /// <summary>At the end of each loop, the last included.</summary>
    public static T OnStepComplete<T>(this T t, Action? action) where T : Tween
    {
        t.onStepComplete = action;
        return t;
    }

    /// <summary>Once, when the last loop ends or Complete is called; never after a plain Kill.</summary>
    public static T OnComplete<T>(this T t, Action? action) where T : Tween
    {
        t.onComplete = action;
        return t;
    }
}
