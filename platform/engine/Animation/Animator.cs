using System.Numerics;

namespace Haymaker.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its node's hierarchy. Each frame (the scene's
/// <see cref="AnimatorSystem"/>, after the components' updates) it takes a transition whose
/// conditions hold, advances the state's clip, fires the clip's events exactly once per pass and
/// writes the sampled local pose to the animated nodes. Channels a clip does not key are left alone.
/// Disabled (or on an inactive node), nothing is written: the pose stays exactly as it is and no
/// event fires; enabled again, it goes on from the same state and time.
/// </summary>
public class Animator : Component
{
    public AnimatorController? Controller;

    /// <summary>Playback speed of the whole animator (multiplies each state's own speed).</summary>
    public float Speed = 1f;

    /// <summary>Advance in real time rather than game time (plays on while the game is paused).</summary>
    public bool UseUnscaledTime;

    AnimatorController? bound;
    int boundVersion = -1;
    bool nodesResolved;

    float[] values = Array.Empty<float>();
    Node?[] nodes = Array.Empty<Node?>();
    Vector3[] fromPosition = Array.Empty<Vector3>();
    Quaternion[] fromRotation = Array.Empty<Quaternion>();
    Vector3[] fromScale = Array.Empty<Vector3>();

    AnimatorState? state;
    double stateTime;          // clip seconds since the state was entered (not wrapped)
    bool entering;             // the next advance includes the entry time itself for events
    int stateSerial;           // bumped on every state change, so an event that switches states is seen
    float fadeDuration, fadeElapsed;
    HashSet<string>? reported; // names already logged, so a content fault is logged once

    // ---------------------------------------------------------------- queries

    public AnimatorState? CurrentState { get { EnsureController(); return state; } }

    public string CurrentStateName => CurrentState?.Name ?? "";

    public bool IsInState(string name) => CurrentState?.Name == name;

    /// <summary>Seconds of clip time since the current state began (scaled by the speeds, not wrapped).</summary>
    public float StateTime { get { EnsureController(); return (float)stateTime; } }

    /// <summary>Clip time over clip length, not wrapped: 2.5 is halfway through the third loop.</summary>
    public float NormalizedTime
    {
        get
        {
            EnsureController();
            float len = state?.Length ?? 0f;
            return len > 0f ? (float)(stateTime / len) : 1f;
        }
    }

    public bool IsInTransition => fadeDuration > 0f && fadeElapsed < fadeDuration;

    /// <summary>Animated nodes that were not found when the animator last bound its paths.</summary>
    public int MissingNodeCount { get; private set; }

    // ---------------------------------------------------------------- parameters

    public void SetInteger(string name, int value) => Set(name, value);
    public int GetInteger(string name) => (int)Get(name);
    public void SetFloat(string name, float value) => Set(name, value);
    public float GetFloat(string name) => Get(name);
    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0);
    public bool GetBool(string name) => Get(name) != 0;
    public void SetTrigger(string name) => Set(name, 1);
    public void ResetTrigger(string name) => Set(name, 0);

    public bool HasParameter(string name) => Controller != null && Controller.FindParameter(name) >= 0;

    void Set(string name, float value)
    {
        int i = ParameterIndex(name);
        if (i < 0) return;
        values[i] = bound!.Parameters[i].Type == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    float Get(string name)
    {
        int i = ParameterIndex(name);
        return i < 0 ? 0f : values[i];
    }

    int ParameterIndex(string name)
    {
        EnsureController();
        int i = bound?.FindParameter(name) ?? -1;
        if (i < 0) ReportOnce("p:" + name, $"animator on '{Node?.Name}' has no parameter '{name}'");
        return i;
    }

    // ---------------------------------------------------------------- control

    /// <summary>Switches to a state at once, at a normalized time of its clip (its events from there fire).</summary>
    public void Play(string stateName, float normalizedTime = 0f) => CrossFade(stateName, 0f, normalizedTime);

    /// <summary>Switches to a state, blending from the present pose over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, float normalizedTime = 0f)
    {
        EnsureController();
        var s = bound?.FindState(stateName);
        if (s == null)
        {
            ReportOnce("s:" + stateName, $"animator on '{Node?.Name}' has no state '{stateName}'");
            return;
        }
        Enter(s, normalizedTime * s.Length, duration);
    }

    /// <summary>
    /// Finds the animated nodes again by their paths, after the hierarchy under the animator changed
    /// (a model swapped). State, time and parameters are kept.
    /// </summary>
    public void Rebind()
    {
        EnsureController();
        ResolveNodes();
    }

    /// <summary>
    /// Advances by <paramref name="dt"/> seconds and writes the pose. The scene's animator system calls
    /// this each frame; tools may call it by hand. Does nothing while disabled.
    /// </summary>
    public void Advance(float dt)
    {
        if (!Enabled || Controller == null) return;
        EnsureController();
        if (!nodesResolved) ResolveNodes();
        if (state == null) return;

        float step = dt * Speed;
        float fadeStep = step;
        TakeTransition();

        float remaining = step;
        for (int guard = 0; guard < 8; guard++)
        {
            var s = state!;
            double clipStep = (double)remaining * s.Speed;
            double t0 = stateTime;
            if (clipStep < 0 && !s.IsLooping && t0 > s.Length) t0 = s.Length; // run back from the end, not from past it
            double t1 = t0 + clipStep;

            AnimatorTransition? exit = null;
            double exitAt = 0;
            if (clipStep > 0)
            {
                var own = s.TransitionList;
                for (int i = 0; i < own.Count; i++)
                {
                    var t = own[i];
                    if (!t.HasExitTime) continue;
                    double x = (double)t.ExitTime * s.Length;
                    if ((x > t0 || (entering && x >= t0)) && x <= t1 && ConditionsHold(t))
                    {
                        exit = t;
                        exitAt = x;
                        break;
                    }
                }
            }

            double end = exit != null ? exitAt : t1;
            stateTime = end;
            int serial = stateSerial;
            bool inclusive = entering;
            entering = false;
            FireEvents(s, t0, end, inclusive);
            if (!Enabled || serial != stateSerial) break; // an event disabled us or switched states
            if (exit == null) break;

            remaining -= s.Speed != 0 ? (float)((exitAt - t0) / s.Speed) : remaining;
            Take(exit);
            fadeStep = remaining;
            if (remaining <= 0) break;
        }

        if (!Enabled) return;
        if (fadeDuration > 0f) fadeElapsed += MathF.Abs(fadeStep);
        ApplyPose();
    }

    // ---------------------------------------------------------------- internals

    void EnsureController()
    {
        var c = Controller;
        if (c == bound && (c == null || c.LayoutVersion == boundVersion)) return;
        if (c == null)
        {
            bound = null;
            state = null;
            return;
        }
        c.EnsureLayout();
        // keep the values of parameters that are still there
        var old = bound;
        var oldValues = values;
        values = new float[c.Parameters.Count];
        for (int i = 0; i < values.Length; i++)
        {
            var p = c.Parameters[i];
            int was = old != null ? old.FindParameter(p.Name) : -1;
            values[i] = was >= 0 && old == c ? oldValues[was] : p.DefaultValue;
        }
        if (old != c || state == null || c.FindState(state.Name) != state)
        {
            state = c.DefaultState;
            stateTime = 0;
            entering = true;
            fadeDuration = fadeElapsed = 0;
            stateSerial++;
        }
        bound = c;
        boundVersion = c.LayoutVersion;
        nodesResolved = false;
    }

    void ResolveNodes()
    {
        nodesResolved = true;
        MissingNodeCount = 0;
        if (bound == null || Node == null) return;
        AnimationEventDispatch.Prepare(Node, bound);
        var paths = bound.BindingPaths;
        if (nodes.Length != paths.Count)
        {
            nodes = new Node?[paths.Count];
            fromPosition = new Vector3[paths.Count];
            fromRotation = new Quaternion[paths.Count];
            fromScale = new Vector3[paths.Count];
        }
        string? firstMissing = null;
        for (int i = 0; i < paths.Count; i++)
        {
            nodes[i] = paths[i].Length == 0 ? Node : Node.Find(paths[i]);
            if (nodes[i] == null)
            {
                MissingNodeCount++;
                firstMissing ??= paths[i];
            }
        }
        if (firstMissing != null)
            Log.Warning($"animator on '{Node.Name}': {MissingNodeCount} of {paths.Count} animated nodes not found (first: '{firstMissing}'); they are not animated");
    }

    void Enter(AnimatorState s, double time, float duration)
    {
        state = s;
        stateTime = time;
        entering = true;
        stateSerial++;
        fadeDuration = duration > 0f ? duration : 0f;
        fadeElapsed = 0f;
        if (fadeDuration > 0f)
        {
            if (!nodesResolved) ResolveNodes();
            for (int i = 0; i < nodes.Length; i++)
            {
                var n = nodes[i];
                if (n == null) continue;
                fromPosition[i] = n.LocalPosition;
                fromRotation[i] = n.LocalRotation;
                fromScale[i] = n.LocalScale;
            }
        }
    }

    void Take(AnimatorTransition t)
    {
        // a trigger is spent by the transition that used it
        var cs = t.ConditionList;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.parameterIndex >= 0 && bound!.ParameterList[c.parameterIndex].Type == AnimatorParameterType.Trigger)
                values[c.parameterIndex] = 0;
        }
        Enter(t.To, 0, t.Duration);
    }

    bool ConditionsHold(AnimatorTransition t)
    {
        var cs = t.ConditionList;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.parameterIndex < 0 || !c.Holds(values[c.parameterIndex])) return false;
        }
        return true;
    }

    // At most one transition per frame before the clip advances: any-state ones first, then the state's
    // own (those with an exit time only once the state has played that far).
    void TakeTransition()
    {
        var c = bound!;
        var any = c.AnyStateList;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To == state && !t.CanTransitionToSelf) continue;
            if (t.HasExitTime && stateTime < (double)t.ExitTime * state!.Length) continue;
            if (ConditionsHold(t)) { Take(t); return; }
        }
        var own = state!.TransitionList;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.HasExitTime && stateTime < (double)t.ExitTime * state.Length) continue;
            if (ConditionsHold(t)) { Take(t); return; }
        }
    }

    void FireEvents(AnimatorState s, double a, double b, bool inclusive)
    {
        var clip = s.Clip;
        if (clip == null || clip.EventList.Count == 0 || a == b && !inclusive) return;
        var evs = clip.EventList;
        int serial = stateSerial;
        double len = clip.Length;

        if (!s.IsLooping || len <= 0)
        {
            if (b >= a)
            {
                for (int i = 0; i < evs.Count; i++)
                {
                    double x = evs[i].Time;
                    if ((x > a || (inclusive && x == a)) && x <= b && !Fire(evs[i], serial)) return;
                }
            }
            else
            {
                for (int i = evs.Count - 1; i >= 0; i--)
                {
                    double x = evs[i].Time;
                    if ((x < a || (inclusive && x == a)) && x >= b && !Fire(evs[i], serial)) return;
                }
            }
            return;
        }

        // Looping: every pass over an event time is one call; a frame that spans several loops
        // fires once per loop (the last 64 loops at most, for absurd steps).
        if (b >= a)
        {
            if (b - a > 64 * len) { a = b - 64 * len; inclusive = false; }
            long k0 = (long)Math.Floor(a / len), k1 = (long)Math.Floor(b / len);
            for (long k = k0; k <= k1; k++)
            {
                double start = k * len;
                for (int i = 0; i < evs.Count; i++)
                {
                    if (evs[i].Time > len) continue;
                    double x = start + evs[i].Time;
                    if ((x > a || (inclusive && x == a)) && x <= b && !Fire(evs[i], serial)) return;
                }
            }
        }
        else
        {
            if (a - b > 64 * len) { a = b + 64 * len; inclusive = false; }
            long k0 = (long)Math.Floor(a / len), k1 = (long)Math.Floor(b / len);
            for (long k = k0; k >= k1; k--)
            {
                double start = k * len;
                for (int i = evs.Count - 1; i >= 0; i--)
                {
                    if (evs[i].Time > len) continue;
                    double x = start + evs[i].Time;
                    if ((x < a || (inclusive && x == a)) && x >= b && !Fire(evs[i], serial)) return;
                }
            }
        }
    }

    // Fires one event; false when the rest of this frame's events must be dropped.
    bool Fire(AnimationEvent e, int serial)
    {
        if (!AnimationEventDispatch.Fire(Node, e, Scene))
            ReportOnce("e:" + e.Function, $"animation event '{e.Function}' on '{Node.Name}' has no receiver: no component there has a method of that name");
        return serial == stateSerial && Enabled;
    }

    void ApplyPose()
    {
        var s = state!;
        var clip = s.Clip;
        if (clip == null) return;
        float t = clip.WrapTime((float)stateTime, s.IsLooping);
        float w = fadeDuration > 0f ? MathX.Clamp01(fadeElapsed / fadeDuration) : 1f;
        bool blend = w < 1f;
        var tracks = clip.TrackList;
        var slots = s.trackSlots;
        for (int i = 0; i < tracks.Count && i < slots.Length; i++)
        {
            int slot = slots[i];
            var n = nodes[slot];
            if (n == null || n.IsDestroyed) continue;
            var tr = tracks[i];
            if (tr.TrySamplePosition(t, out var p)) n.LocalPosition = blend ? Vector3.Lerp(fromPosition[slot], p, w) : p;
            if (tr.TrySampleRotation(t, out var q)) n.LocalRotation = blend ? Quaternion.Slerp(fromRotation[slot], q, w) : q;
            if (tr.TrySampleScale(t, out var sc)) n.LocalScale = blend ? Vector3.Lerp(fromScale[slot], sc, w) : sc;
        }
    }

    void ReportOnce(string key, string message)
    {
        reported ??= new HashSet<string>();
        if (reported.Add(key)) Log.Warning(message);
    }

    // ---------------------------------------------------------------- scene hooks

    protected internal override void OnEnable() => Scene?.GetSystem<AnimatorSystem>().Add(this);

    protected internal override void OnDisable() => Scene?.FindSystem<AnimatorSystem>()?.Remove(this);
}
