namespace Haymaker.Game.Level;

/// <summary>How a sub-level is set up again.</summary>
public enum RefreshLevelType
{
    Enter = 0,
    Restart = 1,
    Continue = 2,
    Next = 3,
    NextBig = 4,
}
