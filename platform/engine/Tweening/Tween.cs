using System.Numerics;

namespace Haymaker.Engine;

/// <summary>
/// A tween or a sequence: something that plays over time on one of the scene's clocks, with an
/// ease, a delay, loops and callbacks. Options are set fluently (<see cref="TweenOptions"/>); the
/// factories here and the helpers in <see cref="TweenExtensions"/> make them. A tween starts on the
/// first update of its clock after it was made, reads its start value when its delay has run out,
/// and writes its end value exactly on its last update.
/// </summary>
public abstract class Tween
{
    // Clock sums of steps like 0.02f fall a hair short of the true sum; anything this close to a
    // boundary counts as having reached it.
    internal const double TimeEpsilon = 1e-5;

    internal TweenManager? manager;
    internal Sequence? parent;
    internal Node? link;

    internal EaseType ease = EaseType.OutQuad;
    internal double delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal UpdateClock clock;
    internal bool ignoreTimeScale;
    internal bool autoKill = true;
    internal bool relative;
    internal Action? onStart, onUpdate, onStepComplete, onComplete;

    internal double time;   // clock seconds since the tween began, delay included
    internal long loop;     // the loop being played
    internal bool started, complete, killed, playing = true;
    // Bumped by every outside change of state (kill, restart, complete) so an update that hears a
    // callback change it stops at once.
    internal int version;

    /// <summary>The id given with SetId; <see cref="TweenManager.Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Id { get; internal set; }

    /// <summary>The object moved (a node for the node helpers); <see cref="TweenManager.KillTarget"/> finds tweens by it.</summary>
    public object? Target { get; internal set; }

    /// <summary>The node whose destruction kills this tween (set by the node helpers or SetLink).</summary>
    public Node? Link => link;

    public EaseType EaseType => ease;
    public UpdateClock Clock => clock;
    public LoopType LoopType => loopType;

    /// <summary>Loops asked for; -1 is endless.</summary>
    public int Loops => loops;

    public float Delay => (float)delay;

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration => (float)LoopDuration;

    /// <summary>Length of all loops without the delay; infinity when endless.</summary>
    public float TotalDuration => loops < 0 ? float.PositiveInfinity : (float)(LoopDuration * loops);

    /// <summary>Seconds played since the delay ran out, every loop counted.</summary>
    public float Elapsed
    {
        get
        {
            double e = time - delay;
            if (e < 0) return 0;
            if (loops >= 0 && e > LoopDuration * loops) e = LoopDuration * loops;
            return (float)e;
        }
    }

    public int CompletedLoops => complete ? loops : (int)Math.Min(loop, int.MaxValue);

    /// <summary>Not killed (a completed tween without auto-kill is still active).</summary>
    public bool IsActive => !killed;

    /// <summary>Active, not paused and not complete.</summary>
    public bool IsPlaying => !killed && playing && !complete;

    public bool IsComplete => complete;

    /// <summary>Its delay ran out and it read its start value.</summary>
    public bool IsStarted => started;

    /// <summary>Driven by a sequence rather than by the manager.</summary>
    public bool IsNested => parent != null;

    internal abstract double LoopDuration { get; }

    // Length a sequence reserves for this tween (delay and every loop; endless counts once).
    internal double FullLength => delay + LoopDuration * (loops < 0 ? 1 : loops);

    // ---------------------------------------------------------------- control

    /// <summary>Stops advancing until <see cref="Play"/>. A nested tween follows its sequence instead.</summary>
    public void Pause() => playing = false;

    public void Play() => playing = true;

    /// <summary>Back to the start value (read the first time), delay included, and playing.</summary>
    public void Restart()
    {
        if (killed || parent != null) return;
        version++;
        Rewind();
        time = 0;
        loop = 0;
        complete = false;
        playing = true;
    }

    /// <summary>
    /// Jumps to the end: the target takes its end value, callbacks on the way fire, then OnComplete.
    /// An endless tween ends its current loop.
    /// </summary>
    public void Complete()
    {
        if (killed || complete || parent != null) return;
        version++;
        if (loops >= 0)
        {
            GotoTime(Math.Max(time, delay + LoopDuration * loops), true);
            return;
        }
        int v = version;
        if (!Begin(true, v)) return;
        if (time < delay) time = delay;
        Apply(loop, 1, true);
        if (version != v) return;
        Finish(true, v);
    }

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to its end (see
    /// <see cref="Complete"/>); without, it stays where it is and OnComplete never fires.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && !this.complete && parent == null)
        {
            Complete();
            if (killed) return;
        }
        killed = true;
        playing = false;
        version++;
        KillChildren();
        if (parent == null) manager?.OnKilled(this);
    }

    internal virtual void KillChildren() { }

    // A killed tween made anew: every option and all progress as on a newly made one. The version
    // keeps counting, so callbacks of its last life that are still unwinding see the change.
    internal void ResetState()
    {
        parent = null;
        delay = 0;
        loops = 1;
        loopType = default;
        clock = default;
        ignoreTimeScale = false;
        autoKill = true;
        relative = false;
        onStart = onUpdate = onStepComplete = onComplete = null;
        time = 0;
        loop = 0;
        started = complete = killed = false;
        playing = true;
        version++;
        Id = null;
    }

    // ---------------------------------------------------------------- stepping

    internal void Advance(double dt) => GotoTime(time + dt, true);

    /// <summary>Plays to clock time <paramref name="t"/> (delay included). Backward moves are silent.</summary>
    internal void GotoTime(double t, bool fire)
    {
        if (killed) return;
        int v = version;
        bool backward = t < time;
        time = t;
        if (t < delay - TimeEpsilon)
        {
            if (backward && started)
            {
                loop = 0;
                complete = false;
                Apply(0, 0, false);
            }
            return;
        }
        if (!Begin(fire, v)) return;

        double d = LoopDuration;
        double active = t - delay;
        if (active < 0) active = 0;
        long li;
        double frac;
        bool done = false;
        if (d <= TimeEpsilon)
        {
            frac = 1;
            if (loops < 0) li = loop;
            else { li = loops - 1; done = true; }
        }
        else if (loops >= 0 && active >= d * loops - TimeEpsilon)
        {
            li = loops - 1;
            frac = 1;
            done = true;
        }
        else
        {
            li = (long)Math.Floor((active + TimeEpsilon) / d);
            double pos = active - li * d;
            frac = pos <= 0 ? 0 : Math.Min(pos / d, 1);
        }

        if (backward)
        {
            loop = li;
            if (!done) complete = false;
            Apply(li, frac, false);
            return;
        }
        if (complete) return;

        while (loop < li)
        {
            Apply(loop, 1, fire);
            if (version != v) return;
            if (fire && onStepComplete != null)
            {
                onStepComplete();
                if (version != v) return;
            }
            loop++;
            LoopBegins(loop);
        }
        Apply(loop, frac, fire);
        if (version != v) return;
        if (fire && onUpdate != null)
        {
            onUpdate();
            if (version != v) return;
        }
        if (done) Finish(fire, v);
    }

    bool Begin(bool fire, int v)
    {
        if (started) return true;
        started = true;
        Startup();
        if (version != v) return false;
        if (fire && onStart != null)
        {
            onStart();
            if (version != v) return false;
        }
        return true;
    }

    void Finish(bool fire, int v)
    {
        complete = true;
        if (fire)
        {
            if (onStepComplete != null)
            {
                onStepComplete();
                if (version != v) return;
            }
            if (onComplete != null)
            {
                onComplete();
                if (version != v) return; // restarted or killed from its own callback
            }
        }
        if (autoKill && parent == null) Kill();
    }

    /// <summary>Reads start values; called once, when the delay has run out.</summary>
    internal abstract void Startup();

    /// <summary>Puts the target at <paramref name="fraction"/> (0..1, before easing) of loop <paramref name="loop"/>.</summary>
    internal abstract void Apply(long loop, double fraction, bool fire);

    internal virtual void LoopBegins(long loop) { }

    /// <summary>Back to the state at time 0 without callbacks (sequence restarts and Restart).</summary>
    internal virtual void Rewind()
    {
        if (!started) return;
        time = 0;
        loop = 0;
        complete = false;
        Apply(0, 0, false);
    }

    /// <summary>Whether this tween moves something inside the subtree of <paramref name="root"/>.</summary>
    internal virtual bool Touches(Node root) => link != null && link.IsChildOf(root);

    // Eased progress of a loop: yoyo loops run back along the same curve.
    internal double Progress(long loopIndex, double fraction)
    {
        bool forward = loopType != LoopType.Yoyo || (loopIndex & 1) == 0;
        return Ease.Evaluate(ease, forward ? fraction : 1 - fraction);
    }

    internal bool IsForwardLoop(long loopIndex) => loopType != LoopType.Yoyo || (loopIndex & 1) == 0;

    // A nested or linked node died under us: stop without touching it.
    internal bool LinkDead()
    {
        if (link == null || !link.IsDestroyed) return false;
        Kill();
        return true;
    }

    internal static double CleanDuration(float seconds) => float.IsFinite(seconds) && seconds > 0 ? seconds : 0;

    // ---------------------------------------------------------------- factories

    static TweenManager ActiveManager() =>
        (Scene.Active ?? throw new InvalidOperationException("no active scene to run the tween in")).GetSystem<TweenManager>();

    /// <summary>Tweens a float read by <paramref name="getter"/> to <paramref name="endValue"/>, writing it through <paramref name="setter"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        ActiveManager().Register(new FloatTweener(getter, setter, endValue, duration));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        ActiveManager().Register(new Vector2Tweener(getter, setter, endValue, duration));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        ActiveManager().Register(new Vector3Tweener(getter, setter, endValue, duration));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        ActiveManager().Register(new ColorTweener(getter, setter, endValue, duration));

    /// <summary>Runs a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        var t = new FloatTweener(() => from, onValue, to, duration);
        t.From(from);
        return ActiveManager().Register(t);
    }

    /// <summary>An empty sequence in the active scene, playing on the game clock.</summary>
    public static Sequence Sequence() => ActiveManager().Register(new Sequence());
}
