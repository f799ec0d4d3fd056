namespace Haymaker.Game.Level;

/// <summary>Phases of a strike.</summary>
public enum FistProcess
{
    /// <summary>Ready, nothing under way.</summary>
    Prepare = 0,
    /// <summary>Finger down, no drag handled yet.</summary>
    Click = 1,
    /// <summary>Aiming: the dotted curve follows the finger.</summary>
    Aim = 2,
    /// <summary>Finger lifted: wind-up and outward flight.</summary>
    Release = 3,
    /// <summary>Flying back.</summary>
    Back = 4,
}
