namespace Haymaker.Engine;

/// <summary>The clock that advances a tween.</summary>
public enum UpdateClock
{
    /// <summary>Scaled game time, each frame after the components' updates.</summary>
    Game,
    /// <summary>Real time, each frame; the time scale does not slow or stop it.</summary>
    Real,
    /// <summary>The fixed step, before the physics step (scaled unless told to ignore the time scale).</summary>
    Physics,
}
