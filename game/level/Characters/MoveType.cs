namespace Haymaker.Game.Level;

/// <summary>Route of a walking character: back and forth on a line, or round a circle.</summary>
public enum MoveType
{
    Line = 0,
    Circle = 1,
}
