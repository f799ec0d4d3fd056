namespace Haymaker.Engine;

/// <summary>One test of a transition: a parameter compared with a threshold.</summary>
public sealed class AnimatorCondition
{
    public string Parameter { get; }
    public AnimatorConditionMode Mode { get; }
    public float Threshold { get; }

    // Index into the controller's parameters, resolved when the controller is laid out; -1 unknown.
    internal int parameterIndex = -1;

    public AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    internal bool Holds(float value) => Mode switch
    {
        // int parameters are stored exactly, so a plain compare is safe
        AnimatorConditionMode.Equals => value == Threshold,
        AnimatorConditionMode.NotEquals => value != Threshold,
        AnimatorConditionMode.Greater => value > Threshold,
        AnimatorConditionMode.Less => value < Threshold,
        AnimatorConditionMode.GreaterOrEqual => value >= Threshold,
        AnimatorConditionMode.LessOrEqual => value <= Threshold,
        AnimatorConditionMode.If => value != 0,
        AnimatorConditionMode.IfNot => value == 0,
        _ => false,
    };

    public override string ToString() => $"{Parameter} {Mode} {Threshold}";
}
