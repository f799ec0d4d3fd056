using System.Numerics;

namespace Haymaker.Engine;

/// <summary>
/// A contact as one side sees it: <see cref="Collider"/> is the other shape. A value, so a
/// handler may keep it and nothing is allocated per contact.
/// </summary>
public readonly struct Collision
{
    internal Collision(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other shape.</summary>
    public Collider Collider { get; }

    /// <summary>The other shape's body; null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other shape's node.</summary>
    public Node Node => Collider.Node;

    /// <summary>This side's shape.</summary>
    public Collider ThisCollider { get; }

    /// <summary>Contact point in world space when the contact began.</summary>
    public Vector3 Point { get; }

    /// <summary>Contact normal, pointing from the other shape towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>Velocity of the other body relative to this one just before the contact was solved.</summary>
    public Vector3 RelativeVelocity { get; }
}
