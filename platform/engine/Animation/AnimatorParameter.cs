namespace Haymaker.Engine;

/// <summary>A named parameter of a controller with its start value (bools and triggers: 0 or 1).</summary>
public sealed class AnimatorParameter
{
    public string Name { get; }
    public AnimatorParameterType Type { get; }
    public float DefaultValue { get; }

    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0)
    {
        Name = name;
        Type = type;
        DefaultValue = type == AnimatorParameterType.Int ? MathF.Round(defaultValue) : defaultValue;
    }

    public override string ToString() => $"{Name} ({Type})";
}
