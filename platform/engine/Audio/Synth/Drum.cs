namespace Haymaker.Engine;

/// <summary>The synthesised drum voices of <see cref="Drums"/>.</summary>
public enum Drum
{
    Kick,
    Snare,
    Clap,
    ClosedHat,
    OpenHat,
    Shaker,
    /// <summary>A hollow wooden knock.</summary>
    Block,
}
