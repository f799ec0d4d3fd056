namespace Haymaker.Game.Services;

/// <summary>What a rewarded video was asked for: a second chance on the level, or the triple reward.</summary>
public enum AdType
{
    Continue = 0,
    Trible = 1,
}
