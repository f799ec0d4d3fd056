using System.Collections;

namespace Haymaker.Engine;

/// <summary>
/// Runs a scene's timed routines. A routine runs its first step at once; afterwards it resumes in
/// the update phase (null, game- or real-time waits, conditions, other routines), after a fixed
/// update (<see cref="Wait.FixedStep"/>) or after drawing (<see cref="Wait.EndOfFrame"/>).
/// </summary>
public sealed class RoutineRunner
{
    readonly Scene scene;
    readonly List<Routine> update = new();
    readonly List<Routine> fixedStep = new();
    readonly List<Routine> endOfFrame = new();
    readonly List<Routine> scratch = new();
    // Routines started by Launch, ended and off every list: ready for the next Launch.
    readonly Stack<Routine> spare = new();

    internal RoutineRunner(Scene scene) => this.scene = scene;

    public int Count => update.Count + fixedStep.Count + endOfFrame.Count;

    public Routine Start(IEnumerator body, Component? owner = null)
    {
        var r = new Routine { owner = owner, runner = this, IsRunning = true };
        r.stack.Push(body);
        Advance(r);
        return r;
    }

    /// <summary>
    /// Like <see cref="Start"/> for a routine nobody keeps a handle to: its <see cref="Routine"/> is
    /// reused once the routine ends, so a short wait started again and again costs no garbage.
    /// </summary>
    public void Launch(IEnumerator body, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = spare.Count > 0 ? spare.Pop() : new Routine { runner = this, pooled = true };
        r.owner = owner;
        r.phase = RoutinePhase.Update;
        r.IsRunning = true;
        r.stack.Push(body);
        Advance(r);
        Release(r);
    }

    // Only called where the routine is on no list: ended routines are never requeued.
    void Release(Routine r)
    {
        if (!r.pooled || r.IsRunning) return;
        r.stack.Clear();
        r.owner = null;
        r.timed = false;
        r.until = null;
        r.waitingFor = null;
        spare.Push(r);
    }

    internal void Forget(Routine r)
    {
        // Lazy: stopped routines are dropped when their list is next walked.
        r.stack.Clear();
    }

    public void StopAllOwnedBy(Component owner)
    {
        StopOwned(update, owner);
        StopOwned(fixedStep, owner);
        StopOwned(endOfFrame, owner);
    }

    static void StopOwned(List<Routine> list, Component owner)
    {
        foreach (var r in list)
            if (r.owner == owner) r.Stop();
    }

    internal void RunUpdate() => Run(update, RoutinePhase.Update);
    internal void RunFixed() => Run(fixedStep, RoutinePhase.Fixed);
    internal void RunEndOfFrame() => Run(endOfFrame, RoutinePhase.EndOfFrame);

    void Run(List<Routine> live, RoutinePhase phase)
    {
        if (live.Count == 0) return;
        // Walk a copy: routines that wait again (or start) during the pass land in the live list
        // and are looked at next time.
        var due = scratch;
        due.Clear();
        due.AddRange(live);
        live.Clear();
        for (int i = 0; i < due.Count; i++)
        {
            var r = due[i];
            if (!r.IsRunning) { Release(r); continue; }
            if (r.owner != null && (r.owner.IsDestroyed || !r.owner.Node.RawActiveInHierarchy))
            {
                r.IsRunning = false;
                Release(r);
                continue;
            }
            if (!Ready(r)) { Requeue(r); continue; }
            r.timed = false;
            r.until = null;
            r.waitingFor = null;
            Advance(r);
            Release(r);
        }
        due.Clear();
    }

    bool Ready(Routine r)
    {
        if (r.waitingFor != null && r.waitingFor.IsRunning) return false;
        if (r.timed)
        {
            double now = r.realClock ? scene.Time.RealTime : scene.Time.GameTimeSeconds;
            if (now < r.resumeAt - 1e-7) return false;
        }
        if (r.until != null)
        {
            try
            {
                if (!r.until()) return false;
            }
            catch (Exception e)
            {
                scene.ReportException(e, "routine condition");
                r.IsRunning = false;
                return false;
            }
        }
        return true;
    }

    void Requeue(Routine r)
    {
        switch (r.phase)
        {
            case RoutinePhase.Fixed: fixedStep.Add(r); break;
            case RoutinePhase.EndOfFrame: endOfFrame.Add(r); break;
            default: update.Add(r); break;
        }
    }

    void Advance(Routine r)
    {
        while (r.IsRunning && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                scene.ReportException(e, "routine" + (r.owner != null ? " of " + r.owner.GetType().Name + " on '" + r.owner.Node.Name + "'" : ""));
                r.IsRunning = false;
                return;
            }
            if (!r.IsRunning) return; // stopped itself
            if (!more)
            {
                r.stack.Pop();
                continue; // resume the caller at once
            }
            switch (top.Current)
            {
                case null:
                    r.phase = RoutinePhase.Update;
                    break;
                case WaitSeconds w:
                    r.phase = RoutinePhase.Update;
                    r.timed = true;
                    r.realClock = w.Real;
                    r.resumeAt = (w.Real ? scene.Time.RealTime : scene.Time.GameTimeSeconds) + w.Duration;
                    break;
                case WaitMarker m:
                    r.phase = m.Phase;
                    break;
                case WaitUntil u:
                    r.phase = RoutinePhase.Update;
                    r.until = u.Condition;
                    break;
                case Routine other:
                    r.phase = RoutinePhase.Update;
                    r.waitingFor = other;
                    break;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    r.phase = RoutinePhase.Update; // unknown yields wait a frame
                    break;
            }
            // A wait that is already over (0 seconds, a finished routine) still waits a frame.
            Requeue(r);
            return;
        }
        r.IsRunning = false;
    }
}
