using System.Numerics;

namespace Haymaker.Engine;

/// <summary>One live particle, as the renderer reads it. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Spin axis of a mesh particle; a billboard spins in the view plane.</summary>
    public Vector3 Axis;
    /// <summary>Spin angle, degrees.</summary>
    public float Angle;
    public float AngularVelocity;
    public float StartSize;
    /// <summary>Edge length in world units now (start size times the size over life).</summary>
    public float Size;
    public Color StartColor;
    /// <summary>Colour now (start colour times the colour over life).</summary>
    public Color Color;
    public float Age;
    public float Lifetime;

    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;

    /// <summary>Orientation of a mesh particle.</summary>
    public readonly Quaternion MeshRotation => Quaternion.CreateFromAxisAngle(Axis, Angle * MathX.Deg2Rad);
}
