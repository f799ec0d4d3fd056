namespace Haymaker.Engine;

/// <summary>What the app-analytics dependency check found; only <see cref="Available"/> means usable.</summary>
public enum DependencyStatus
{
    Available = 0,
    /// <summary>A part it needs is missing.</summary>
    UnavailableMissing = 1,
    /// <summary>A part it needs is switched off.</summary>
    UnavailableDisabled = 2,
    /// <summary>It may not do its work (a folder it cannot write, a permission refused).</summary>
    UnavailablePermission = 3,
    /// <summary>Unavailable for another reason.</summary>
    UnavailableOther = 4,
}
