using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// Where a soft blob shadow goes and how it looks, for a primitive at any pose: the ellipse it covers
/// seen from above (so a limb lying on the ground casts a long shadow, not a dot), how high its lowest
/// point floats, and how the blob fades and spreads with that height. Pure arithmetic, tested on its own.
/// </summary>
public static class ShadowGeometry
{
    /// <summary>The blob's half size against the shape's own half size on the ground.</summary>
    public const float Spread = 1.3f;

    /// <summary>Darkest blob, under a shape that touches the ground.</summary>
    public const float MaxDarkness = 0.45f;

    /// <summary>Added to the blob's half size all round, world units.</summary>
    public const float Rim = 0.05f;

    /// <summary>Height at which a blob has faded out.</summary>
    public const float FadeHeight = 4f;

    /// <summary>An ellipse on the ground: half lengths along its major and minor axis, and the major axis (x, z).</summary>
    public readonly record struct Ellipse(float Major, float Minor, Vector2 MajorAxis);

    /// <summary>
    /// For a unit primitive drawn with <paramref name="model"/> (engine local-to-world): its centre, the
    /// height of its lowest point, and the ellipse of its outline seen from above (the spread of its
    /// three half axes on the ground). False for shapes that cast no blob (planes, quads).
    /// </summary>
    public static bool Footprint(PrimitiveShape shape, in Matrix4x4 model, out Vector3 centre, out float bottom, out Ellipse footprint)
    {
        centre = model.Translation;
        var ax = new Vector3(model.M11, model.M12, model.M13);
        var ay = new Vector3(model.M21, model.M22, model.M23);
        var az = new Vector3(model.M31, model.M32, model.M33);
        float hy;
        switch (shape)
        {
            case PrimitiveShape.Box:
            case PrimitiveShape.Cone:
                hy = 0.5f;
                bottom = centre.Y - 0.5f * MathF.Abs(ax.Y) - hy * MathF.Abs(ay.Y) - 0.5f * MathF.Abs(az.Y);
                break;
            case PrimitiveShape.Cylinder:
                hy = 1f;
                bottom = centre.Y - 0.5f * MathF.Abs(ax.Y) - hy * MathF.Abs(ay.Y) - 0.5f * MathF.Abs(az.Y);
                break;
            case PrimitiveShape.Sphere:
                hy = 0.5f;
                bottom = centre.Y - 0.5f * MathF.Max(ax.Length(), MathF.Max(ay.Length(), az.Length()));
                break;
            case PrimitiveShape.Capsule:
            {
                hy = 1f;
                float radius = 0.5f * MathF.Max(ax.Length(), az.Length());
                float len = ay.Length();
                float half = MathF.Max(0f, len - radius); // centre to the middle of a cap
                float dropY = len > 1e-9f ? MathF.Abs(ay.Y) / len * half : 0f;
                bottom = centre.Y - dropY - radius;
                break;
            }
            default:
                bottom = 0f;
                footprint = default;
                return false;
        }
        // Spread of the half axes on the ground plane: a symmetric 2×2 whose eigenvectors are the ellipse's axes.
        var a = new Vector2(ax.X, ax.Z) * 0.5f;
        var b = new Vector2(ay.X, ay.Z) * hy;
        var c = new Vector2(az.X, az.Z) * 0.5f;
        float p = a.X * a.X + b.X * b.X + c.X * c.X;
        float q = a.X * a.Y + b.X * b.Y + c.X * c.Y;
        float r = a.Y * a.Y + b.Y * b.Y + c.Y * c.Y;
        float mean = 0.5f * (p + r);
        float d = MathF.Sqrt(0.25f * (p - r) * (p - r) + q * q);
        float angle = 0.5f * MathF.Atan2(2f * q, p - r);
        footprint = new Ellipse(MathF.Sqrt(mean + d), MathF.Sqrt(MathF.Max(0f, mean - d)), new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        return footprint.Major > 1e-5f;
    }

    /// <summary>Opacity of the blob under a shape whose lowest point is <paramref name="lift"/> above the ground.</summary>
    public static float Darkness(float lift) => MaxDarkness * Math.Clamp(1f - lift / FadeHeight, 0f, 1f);

    /// <summary>
    /// The model matrix (engine frame) that lays a flat square of side <paramref name="quadSize"/> facing +Y
    /// over the blob: the footprint spread by <see cref="Spread"/>, wider the higher the shape floats,
    /// turned to the footprint's axes, at <paramref name="at"/>.
    /// </summary>
    public static Matrix4x4 BlobMatrix(in Ellipse footprint, float lift, Vector3 at, float quadSize)
    {
        // A soft rim beyond the outline, so thin limbs lying down still show theirs.
        float grow = Spread + lift * 0.25f;
        float major = (footprint.Major * grow + Rim) * 2f / quadSize;
        float minor = (footprint.Minor * grow + Rim) * 2f / quadSize;
        var u = footprint.MajorAxis;
        return new Matrix4x4(
            u.X * major, 0, u.Y * major, 0,
            0, 1, 0, 0,
            -u.Y * minor, 0, u.X * minor, 0,
            at.X, at.Y, at.Z, 1);
    }
}
