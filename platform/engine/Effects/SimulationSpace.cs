namespace Haymaker.Engine;

/// <summary>Local: particles move with the system's node. World: once out, they stay where they were left.</summary>
public enum SimulationSpace { Local, World }
