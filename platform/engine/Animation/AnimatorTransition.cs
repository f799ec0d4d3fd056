namespace Haymaker.Engine;

/// <summary>
/// A move to <see cref="To"/> when every condition holds and, with an exit time, once the source
/// state has played that far (normalized: 1 = the end of its clip). From any state, a transition to
/// the state already playing is skipped unless <see cref="CanTransitionToSelf"/>. With a
/// <see cref="Duration"/> the pose blends from where it was over that many seconds.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorState To { get; }
    readonly List<AnimatorCondition> conditions = new();
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;
    internal List<AnimatorCondition> ConditionList => conditions;

    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    public float Duration { get; set; }
    public bool CanTransitionToSelf { get; set; }

    internal AnimatorController? owner;

    public AnimatorTransition(AnimatorState to) => To = to ?? throw new ArgumentNullException(nameof(to));

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        owner?.Invalidate();
        return this;
    }

    /// <summary>Shorthand for an int parameter equal to a value.</summary>
    public AnimatorTransition WhenEquals(string parameter, int value) => When(parameter, AnimatorConditionMode.Equals, value);

    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = MathF.Max(0, seconds);
        return this;
    }

    public override string ToString() => "-> " + To.Name;
}
