using System.Numerics;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed frame (+X right, +Y up, +Z forward) becomes raylib's
/// right-handed one: Z is mirrored. Positions and directions flip Z; matrices are conjugated by the
/// mirror (S·M·S, which keeps the determinant, so a mirrored mesh keeps its handedness); triangle
/// winding is reversed at upload because the mirror turns clockwise into counter-clockwise.
/// Everything here is in System.Numerics row-vector form; <see cref="ToRaylib"/> transposes at the
/// boundary, where raylib expects column-vector matrices.
/// </summary>
public static class RaylibSpace
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>An engine local-to-world matrix as the matching raylib model matrix.</summary>
    public static Matrix4x4 Model(in Matrix4x4 m)
    {
        var r = m;
        // m'[i][j] = s[i]·s[j]·m[i][j] with s = (1, 1, -1, 1).
        r.M13 = -m.M13; r.M23 = -m.M23; r.M43 = -m.M43;
        r.M31 = -m.M31; r.M32 = -m.M32; r.M34 = -m.M34;
        return r;
    }

    /// <summary>View matrix for a camera at an engine pose looking along its forward.</summary>
    public static Matrix4x4 View(Vector3 enginePosition, Quaternion engineRotation)
    {
        var eye = Point(enginePosition);
        var forward = Direction(Vector3.Transform(Vector3.UnitZ, engineRotation));
        var up = Direction(Vector3.Transform(Vector3.UnitY, engineRotation));
        return Matrix4x4.CreateLookAt(eye, eye + forward, up);
    }

    /// <summary>OpenGL-style perspective (depth -1..1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>OpenGL-style orthographic projection with a half height in world units.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float halfWidth = halfHeight * aspect;
        return new Matrix4x4(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>Raylib takes matrices the other way round.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>
    /// An engine world point through a raylib view-projection to screen pixels with the origin at the
    /// bottom-left (z: normalised depth, -1 near to 1 far). What the GPU does, for tests and picking.
    /// </summary>
    public static Vector3 ToScreen(Vector3 engineWorld, in Matrix4x4 viewProjection, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(Point(engineWorld), 1f), viewProjection);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * width, (clip.Y / w * 0.5f + 0.5f) * height, clip.Z / w);
    }

    /// <summary>Triangle indices with each triangle's winding reversed (a, b, c → a, c, b).</summary>
    public static void ReverseWinding(ReadOnlySpan<int> source, Span<ushort> target)
    {
        for (int i = 0; i + 2 < source.Length; i += 3)
        {
            target[i] = (ushort)source[i];
            target[i + 1] = (ushort)source[i + 2];
            target[i + 2] = (ushort)source[i + 1];
        }
    }
}
