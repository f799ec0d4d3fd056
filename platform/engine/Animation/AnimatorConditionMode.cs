namespace Haymaker.Engine;

/// <summary>How a transition condition compares its parameter with the threshold.</summary>
public enum AnimatorConditionMode
{
    Equals,
    NotEquals,
    Greater,
    Less,
    GreaterOrEqual,
    LessOrEqual,
    /// <summary>Bool or trigger set.</summary>
    If,
    /// <summary>Bool or trigger clear.</summary>
    IfNot,
}
