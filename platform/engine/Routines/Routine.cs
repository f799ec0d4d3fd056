using System.Collections;

namespace Haymaker.Engine;

/// <summary>A running timed routine. Stop it, or yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal Component? owner;
    internal RoutineRunner? runner;
    internal RoutinePhase phase;
    internal double resumeAt;        // game or real seconds, see realClock
    internal bool realClock;
    internal bool timed;
    internal Func<bool>? until;
    internal Routine? waitingFor;
    internal bool pooled;            // started by RoutineRunner.Launch: reused once it ends

    public bool IsRunning { get; internal set; }

    /// <summary>Stops the routine; its remaining steps never run.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        runner?.Forget(this);
    }

    public Component? Owner => owner;
}
