namespace Haymaker.Engine;

/// <summary>The shape of a path between its way-points.</summary>
public enum PathType
{
    /// <summary>Straight pieces from point to point.</summary>
    Linear,
    /// <summary>A smooth Catmull-Rom curve through every point.</summary>
    CatmullRom,
}
