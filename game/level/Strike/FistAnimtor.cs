namespace Haymaker.Game.Level;

/// <summary>Values of the rig's animation parameter "Animation".</summary>
public enum FistAnimtor
{
    Idle = 0,
    RightReady = 1,
    RightBack = 2,
    LeftReady = -1,
    LeftBack = -2,
    Win = 3,
    Lose = -3,
}
