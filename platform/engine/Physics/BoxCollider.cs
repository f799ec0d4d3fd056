using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Haymaker.Engine;

/// <summary>A box of <see cref="Size"/> (full lengths in local units) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    internal override RigidBodyShape BuildShape(Vector3 s) =>
        new BoxShape(Abs(size.X * s.X), Abs(size.Y * s.Y), Abs(size.Z * s.Z));
}
