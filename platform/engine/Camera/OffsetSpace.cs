namespace Haymaker.Engine;

/// <summary>World: offsets along the world's axes. Target: offsets turn with the target.</summary>
public enum OffsetSpace { World, Target }
