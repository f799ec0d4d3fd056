/*
 * Turns a radius and a scale vector into a Jitter2 sphere shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Haymaker.Engine;

/// <summary>A sphere; a non-uniform scale takes its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    internal override RigidBodyShape BuildShape(Vector3 s)
    {
        // Mirrored axes count by size: s = (1, -3, 2) gives k = 3, so radius 0.5 makes radius * k
        // 1.5.
        float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return new SphereShape(Abs(radius * k));
    }
}
