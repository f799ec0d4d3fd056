using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Haymaker.Engine;

/// <summary>
/// A capsule of <see cref="Height"/> end to end (caps included) along the local axis
/// <see cref="Direction"/> (0 X, 1 Y, 2 Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] float radius = 0.5f;
    [SerializeField] float height = 2f;
    [SerializeField] int direction = 1;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { height = value; ShapeChanged(); }
    }

    public int Direction
    {
        get => direction;
        set { direction = Math.Clamp(value, 0, 2); ShapeChanged(); }
    }

    internal override RigidBodyShape BuildShape(Vector3 s)
    {
        float along, across;
        switch (direction)
        {
            case 0: along = MathF.Abs(s.X); across = MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)); break;
            case 2: along = MathF.Abs(s.Z); across = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)); break;
            default: along = MathF.Abs(s.Y); across = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)); break;
        }
        float r = Abs(radius * across);
        float length = MathF.Max(0f, height * along - 2f * r);
        return new CapsuleShape(r, length);
    }

    // Jitter's capsule lies along Y; turn it onto X or Z.
    internal override Quaternion ShapeAxisRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };
}
