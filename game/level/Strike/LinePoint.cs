using Haymaker.Engine;

namespace Haymaker.Game.Level;

/// <summary>Marks a node as a point of the arm line; the punch collects these in hierarchy order.</summary>
public sealed class LinePoint : Component
{
}
