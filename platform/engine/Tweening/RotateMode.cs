namespace Haymaker.Engine;

/// <summary>How a rotation tween gets to its target.</summary>
public enum RotateMode
{
    /// <summary>The shortest way between the two orientations (quaternion slerp).</summary>
    Shortest,
    /// <summary>Euler angles interpolated as numbers, so 0 to 720 about Y spins twice.</summary>
    FullTurns,
}
