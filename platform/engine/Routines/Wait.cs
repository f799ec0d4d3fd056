namespace Haymaker.Engine;

/// <summary>
/// What a routine may yield: null (next frame), a <see cref="Wait"/> value, another
/// <see cref="Routine"/> (wait for it) or a nested enumerator (run it to the end first).
/// </summary>
public abstract class Wait
{
    internal Wait() { }

    /// <summary>Scaled game seconds (stopped by time scale 0).</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, false);

    /// <summary>Real seconds, ignoring the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, true);

    /// <summary>Resume after this frame was drawn.</summary>
    public static readonly Wait EndOfFrame = new WaitMarker(RoutinePhase.EndOfFrame);

    /// <summary>Resume right after the next fixed update, before the physics step.</summary>
    public static readonly Wait FixedStep = new WaitMarker(RoutinePhase.Fixed);

    /// <summary>Resume in the first frame in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    public static Wait While(Func<bool> condition) => new WaitUntil(() => !condition());
}

internal enum RoutinePhase { Update, Fixed, EndOfFrame }

internal sealed class WaitSeconds(float seconds, bool real) : Wait
{
    public readonly float Duration = seconds;
    public readonly bool Real = real;
}

internal sealed class WaitMarker(RoutinePhase phase) : Wait
{
    public readonly RoutinePhase Phase = phase;
}

internal sealed class WaitUntil(Func<bool> condition) : Wait
{
    public readonly Func<bool> Condition = condition;
}
