namespace Haymaker.Game.Level;

/// <summary>Which hand strikes.</summary>
public enum FistType
{
    LeftHook = 0,
    RightHook = 1,
}
