using System.Collections;
using Haymaker.Engine;

namespace FrameWork;

/// <summary>
/// A one-shot delay: <see cref="Run"/> calls the handler once after the given seconds of game
/// time (slowed or stopped by the time scale), in the routine phase of the frame, unless
/// <see cref="Stop"/> was called first. Tasks run on the persistent <see cref="CoroutineManager"/>,
/// so a handler still runs when the component that started it was destroyed meanwhile.
/// </summary>
public sealed class DelayedTask
{
    Action<bool>? handler;
    Routine? routine;

    DelayedTask(Action<bool> handler) => this.handler = handler;

    /// <summary>Waiting: neither run nor stopped yet.</summary>
    public bool IsRunning => handler != null;

    /// <summary>
    /// Starts waiting at once. The handler's argument says whether the task was ended by hand; a
    /// stopped task never calls its handler, so it is always false. A wait of 0 or less runs on
    /// the next frame.
    /// </summary>
    public static DelayedTask Run(float seconds, Action<bool> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var task = new DelayedTask(handler);
        var host = CoroutineManager.Instance;
        // While the application quits nothing new is made, so there is nothing to run the wait on.
        if (host == null) task.handler = null;
        else task.routine = host.StartCor(task.Wait(seconds));
        return task;
    }

    /// <summary>Ends the wait and drops the handler. Stopping twice, or after it ran, does nothing.</summary>
    public void Stop()
    {
        handler = null;
        routine?.Stop();
        routine = null;
    }

    /// <summary>
    /// <see cref="Run"/> for a wait nobody stops: the wait, its routine and its timer are reused
    /// afterwards, so one started on every strike makes no garbage. Same timing and same phase as
    /// <see cref="Run"/>.
    /// </summary>
    public static void Fire(float seconds, Action<bool> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Pending.Start(seconds, handler, null, null);
    }

    /// <summary><see cref="Fire(float, Action{bool})"/> handing <paramref name="state"/> to the handler, so it needs no closure.</summary>
    public static void Fire(float seconds, object state, Action<object> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Pending.Start(seconds, null, state, handler);
    }

    // The body of a Fire wait: one step that waits, one that calls the handler.
    sealed class Pending : IEnumerator
    {
        // Pools, not run state: a finished wait goes back to the thread that ran it, and a wait of a
        // length holds nothing of any run. Per thread because pools are not safe to share.
        [ThreadStatic] static Stack<Pending>? spare;
        [ThreadStatic] static Dictionary<float, Haymaker.Engine.Wait>? waits;

        Haymaker.Engine.Wait? wait;
        Action<bool>? plain;
        Action<object>? withState;
        object? state;
        int step;

        public object? Current { get; private set; }

        public static void Start(float seconds, Action<bool>? plain, object? state, Action<object>? withState)
        {
            var host = CoroutineManager.Instance;
            if (host == null) return;
            var p = (spare ??= new()).Count > 0 ? spare.Pop() : new Pending();
            p.wait = WaitOf(seconds);
            p.plain = plain;
            p.withState = withState;
            p.state = state;
            p.step = 0;
            host.LaunchCor(p);
        }

        // Waits hold nothing but their length, so one per length serves every task.
        static Haymaker.Engine.Wait WaitOf(float seconds)
        {
            waits ??= new();
            if (waits.TryGetValue(seconds, out var w)) return w;
            w = Haymaker.Engine.Wait.Seconds(seconds);
            if (waits.Count < 64) waits[seconds] = w;
            return w;
        }

        public bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                Current = wait;
                return true;
            }
            if (step != 1) return false;
            step = 2;
            Current = null;
            var plainHandler = plain;
            var stateHandler = withState;
            var s = state;
            plain = null;
            withState = null;
            state = null;
            try
            {
                if (stateHandler != null) stateHandler(s!);
                else plainHandler?.Invoke(false);
            }
            finally
            {
                spare!.Push(this);
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    IEnumerator Wait(float seconds)
    {
        yield return Haymaker.Engine.Wait.Seconds(seconds);
        var h = handler;
        handler = null;
        routine = null;
        h?.Invoke(false);
    }
}
