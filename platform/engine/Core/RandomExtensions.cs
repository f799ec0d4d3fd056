using System.Numerics;

namespace Haymaker.Engine;

/// <summary>Draws built on <see cref="IRandom"/>.</summary>
public static class RandomExtensions
{
    /// <summary>Uniform in [min, max].</summary>
    public static float Range(this IRandom r, float min, float max) => min + (max - min) * r.NextFloat();

    /// <summary>Uniform unit vector.</summary>
    public static Vector3 OnUnitSphere(this IRandom r)
    {
        float z = r.NextFloat() * 2f - 1f;
        float a = r.NextFloat() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    /// <summary>Uniform point inside the unit ball.</summary>
    public static Vector3 InsideUnitSphere(this IRandom r) => r.OnUnitSphere() * MathF.Cbrt(r.NextFloat());

    /// <summary>Uniform point inside the unit disc.</summary>
    public static Vector2 InsideUnitCircle(this IRandom r)
    {
        float a = r.NextFloat() * MathF.Tau;
        float d = MathF.Sqrt(r.NextFloat());
        return new Vector2(d * MathF.Cos(a), d * MathF.Sin(a));
    }
}
