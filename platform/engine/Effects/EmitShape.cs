namespace Haymaker.Engine;

/// <summary>
/// Where particles start and which way they go, in the system node's space: Point (all directions),
/// Sphere (inside the radius, outwards), Hemisphere (the half towards +Z), Cone (from a disc of the
/// radius, spreading up to the angle around +Z), Box (inside the box, along +Z).
/// </summary>
public enum EmitShape { Point, Sphere, Hemisphere, Cone, Box }
