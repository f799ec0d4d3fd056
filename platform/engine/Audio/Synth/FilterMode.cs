namespace Haymaker.Engine;

/// <summary>Response of a <see cref="StateVariableFilter"/>.</summary>
public enum FilterMode
{
    None,
    LowPass,
    HighPass,
    /// <summary>Band pass with unity gain at the centre.</summary>
    BandPass,
    Notch,
}
