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

    IEnumerator Wait(float seconds)
    {
        yield return Haymaker.Engine.Wait.Seconds(seconds);
        var h = handler;
        handler = null;
        routine = null;
        h?.Invoke(false);
    }
}
