using Haymaker.Engine;

/// <summary>Marks a node as a point of the arm line; the punch collects these in hierarchy order.</summary>
public sealed class LinePoint : Component
{
}
