using System.Numerics;

namespace Haymaker.Engine;

/// <summary>One shape met by a ray or a sweep.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    /// <summary>The body the shape belongs to; null for a static shape.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The node of the shape that was met.</summary>
    public Node Node => Collider.Node;

    /// <summary>Where the cast touched the shape, on its surface (the cast's origin when it started inside).</summary>
    public Vector3 Point { get; }

    /// <summary>Surface normal at the point, facing the caster.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far along the cast the contact happened; 0 when the cast started inside the shape.</summary>
    public float Distance { get; }

    public override string ToString() => $"{Collider.Node.Name} at {Distance:0.###}";
}
