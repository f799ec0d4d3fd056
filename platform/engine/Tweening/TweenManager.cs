namespace Haymaker.Engine;

/// <summary>
/// Plays a scene's tweens (scene.GetSystem&lt;TweenManager&gt;()). Game-time and real-time tweens
/// advance each frame after the components' updates and the routines; physics-clock tweens on each
/// fixed step, before the physics step. Tweens moving a node that is destroyed are killed with it.
/// Tweens made or killed inside a callback are safe: a new one waits for the next pass of its clock.
/// </summary>
public sealed class TweenManager : SceneSystem
{
    readonly List<Tween> tweens = new();
    int iterating;
    bool dirty;
    int activeCount;

    /// <summary>Below the physics step (100), so physics-clock tweens move things before it runs.</summary>
    public override int Order => 10;

    /// <summary>Ease given to tweens made from now on (sequences start linear).</summary>
    public EaseType DefaultEase { get; set; } = EaseType.OutQuad;

    /// <summary>Tweens and sequences not killed, the ones inside sequences not counted.</summary>
    public int ActiveCount => activeCount;

    internal T Register<T>(T t) where T : Tween
    {
        t.manager = this;
        if (t is not Engine.Sequence) t.ease = DefaultEase;
        tweens.Add(t);
        activeCount++;
        return t;
    }

    // Registers a killed tween made anew, unless it is still listed (killed inside a pass and not yet
    // swept out): a listed one could be advanced in the pass that is running, so a new one is made instead.
    internal bool CanReuse(Tween t) => t.manager == this && t.killed && t.parent == null && !tweens.Contains(t);

    /// <summary>An empty sequence in this scene.</summary>
    public Sequence Sequence() => Register(new Engine.Sequence());

    // ---------------------------------------------------------------- passes

    protected internal override void FixedStep(float dt)
    {
        float scale = Scene.Time.TimeScale;
        // A fixed step stands for dt / scale real seconds.
        Pass(UpdateClock.Physics, dt, scale > 0 ? dt / scale : dt);
    }

    protected internal override void Update()
    {
        float real = Scene.Time.UnscaledDeltaTime;
        Pass(UpdateClock.Game, Scene.Time.DeltaTime, real);
        Pass(UpdateClock.Real, real, real);
    }

    protected internal override void NodeDestroyed(Node node)
    {
        iterating++;
        try
        {
            for (int i = 0, n = tweens.Count; i < n; i++)
            {
                var t = tweens[i];
                if (!t.killed && t.parent == null && t.Touches(node)) t.Kill();
            }
        }
        finally { EndIteration(); }
    }

    protected internal override void Shutdown() => KillAll();

    void Pass(UpdateClock clock, float scaled, float unscaled)
    {
        iterating++;
        try
        {
            // Tweens added during the pass sit past n and wait for the next one.
            for (int i = 0, n = tweens.Count; i < n; i++)
            {
                var t = tweens[i];
                if (t.clock != clock || t.killed || t.parent != null || !t.playing || t.complete) continue;
                float dt = t.ignoreTimeScale ? unscaled : scaled;
                if (!(dt > 0)) continue;
                try
                {
                    t.Advance(dt);
                }
                catch (Exception e) when (!Scene.ThrowExceptions)
                {
                    // A callback that throws would throw again every frame.
                    t.Kill();
                    Scene.ReportException(e, "tween " + (t.Id ?? t.GetType().Name));
                }
            }
        }
        finally { EndIteration(); }
    }

    void EndIteration()
    {
        iterating--;
        Compact();
    }

    internal void OnKilled(Tween t)
    {
        activeCount--;
        dirty = true;
        Compact();
    }

    internal void OnNested(Tween t)
    {
        if (t.killed) return;
        activeCount--;
        dirty = true;
        Compact();
    }

    void Compact()
    {
        if (iterating > 0 || !dirty) return;
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (!t.killed && t.parent == null) tweens[w++] = t;
        }
        tweens.RemoveRange(w, tweens.Count - w);
        dirty = false;
    }

    // ---------------------------------------------------------------- queries and kills

    /// <summary>Kills the tweens with this id; with <paramref name="complete"/> they first jump to their end. Returns how many.</summary>
    public int Kill(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        return KillWhere(id, null, complete);
    }

    /// <summary>Kills the tweens whose target is <paramref name="target"/>. Returns how many.</summary>
    public int KillTarget(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillWhere(null, target, complete);
    }

    /// <summary>Kills every tween of the scene. Returns how many.</summary>
    public int KillAll(bool complete = false) => KillWhere(null, null, complete);

    int KillWhere(object? id, object? target, bool complete)
    {
        int count = 0;
        iterating++;
        try
        {
            // Only the tweens there now: ones that completion callbacks make are left alone.
            for (int i = 0, n = tweens.Count; i < n; i++)
            {
                var t = tweens[i];
                if (t.killed || t.parent != null) continue;
                if (id != null && !id.Equals(t.Id)) continue;
                if (target != null && !ReferenceEquals(target, t.Target)) continue;
                t.Kill(complete);
                count++;
            }
        }
        finally { EndIteration(); }
        return count;
    }

    /// <summary>Completes the tweens with this id (they stay unless auto-killed). Returns how many.</summary>
    public int Complete(object id)
    {
        ArgumentNullException.ThrowIfNull(id);
        int count = 0;
        iterating++;
        try
        {
            for (int i = 0, n = tweens.Count; i < n; i++)
            {
                var t = tweens[i];
                if (t.killed || t.parent != null || t.complete || !id.Equals(t.Id)) continue;
                t.Complete();
                count++;
            }
        }
        finally { EndIteration(); }
        return count;
    }

    /// <summary>Pauses the tweens with this id. Returns how many.</summary>
    public int Pause(object id) => SetPlaying(id, false);

    /// <summary>Resumes the tweens with this id. Returns how many.</summary>
    public int Play(object id) => SetPlaying(id, true);

    int SetPlaying(object id, bool play)
    {
        ArgumentNullException.ThrowIfNull(id);
        int count = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.killed || t.parent != null || !id.Equals(t.Id)) continue;
            t.playing = play;
            count++;
        }
        return count;
    }

    /// <summary>Whether a tween with this id is alive and not complete (with <paramref name="playingOnly"/>: and not paused).</summary>
    public bool IsTweening(object id, bool playingOnly = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.killed || t.parent != null || t.complete || (playingOnly && !t.playing)) continue;
            if (id.Equals(t.Id)) return true;
        }
        return false;
    }

    /// <summary>Whether a tween aimed at <paramref name="target"/> is alive and not complete.</summary>
    public bool IsTweeningTarget(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.killed && t.parent == null && !t.complete && ReferenceEquals(target, t.Target)) return true;
        }
        return false;
    }
}
