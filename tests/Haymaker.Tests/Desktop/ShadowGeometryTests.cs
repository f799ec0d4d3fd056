/*
 * Checks the soft blobs drawn as shadows under bodies. Footprint takes a shape and its model
 * matrix and gives the body's centre, its lowest height and the half lengths of its outline on the
 * ground. BlobMatrix turns that outline into the transform of a flat quad, and Darkness fades it
 * with height.
 */
using System.Numerics;
using Haymaker.Desktop.Rendering;
using Haymaker.Engine;

namespace Haymaker.Tests.Desktop;

public class ShadowGeometryTests
{
    // A limb of the ragdoll (capsule 0.16 wide, 0.42 long) and a ball, in the poses a fall leaves them.
    public static TheoryData<string, PrimitiveShape, Vector3, Vector3, float, float, float, float> Poses => new()
    {
        // name, shape, scale, euler, centre y, expected bottom, major, minor half length on the ground
        { "standing shin", PrimitiveShape.Capsule, new Vector3(0.16f, 0.21f, 0.16f), Vector3.Zero, 0.27f, 0.06f, 0.08f, 0.08f },
        { "shin lying along x", PrimitiveShape.Capsule, new Vector3(0.16f, 0.21f, 0.16f), new Vector3(0, 0, 90), 0.08f, 0f, 0.21f, 0.08f },
        { "shin lying along z", PrimitiveShape.Capsule, new Vector3(0.16f, 0.21f, 0.16f), new Vector3(90, 0, 0), 0.08f, 0f, 0.21f, 0.08f },
        { "ball turned every way", PrimitiveShape.Sphere, new Vector3(0.24f), new Vector3(35, 60, 20), 0.12f, 0f, 0.12f, 0.12f },
        { "box on its edge", PrimitiveShape.Box, new Vector3(1f), new Vector3(0, 0, 45), 0.7071f, 0f, 0.5f, 0.5f },
    };

    /// <summary>
    /// The numbers follow from the unit shapes: a capsule is 1 wide and 2 high, so this scale gives
    /// a radius of 0.08 and a half length of 0.21. Standing at 0.27 it ends at 0.27 - 0.21 = 0.06;
    /// lying at 0.08 it touches 0. The box on its edge reaches 0.7071 down, yet its outline stays
    /// 0.5 by 0.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void A_shape_lying_on_the_ground_touches_it_and_its_blob_follows_its_outline(
        string name, PrimitiveShape shape, Vector3 scale, Vector3 euler, float y, float bottom, float major, float minor)
    {
        // Scale, then rotation, then translation, in the row-vector order of System.Numerics. The
        // offset of 1 and 2 shows whether the position leaks into the half lengths.
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(euler.X, euler.Y, euler.Z))
            * Matrix4x4.CreateTranslation(1f, y, 2f);
        Assert.True(ShadowGeometry.Footprint(shape, model, out var centre, out float b, out var e), name);
        Assert.Equal(new Vector3(1f, y, 2f), centre);
        Assert.Equal(bottom, b, 3);
        Assert.Equal(major, e.Major, 3);
        Assert.Equal(minor, e.Minor, 3);
    }

    [Fact]
    public void A_long_footprint_turns_its_blob_along_the_body_and_it_fades_as_the_body_rises()
    {
        // A limb lying diagonally on the ground.
        var model = Matrix4x4.CreateScale(0.16f, 0.21f, 0.16f) * Matrix4x4.CreateFromQuaternion(MathX.Euler(0, 45, 90));
        Assert.True(ShadowGeometry.Footprint(PrimitiveShape.Capsule, model, out _, out _, out var e));
        var blob = ShadowGeometry.BlobMatrix(e, 0f, new Vector3(3, 0.01f, 4), quadSize: 1f);
        // The end of the quad's local X axis, relative to the blob's position. This is the axis
        // that has to carry the longer half length.
        var tip = Vector3.Transform(new Vector3(0.5f, 0, 0), blob) - new Vector3(3, 0.01f, 4);
        var limb = Vector3.Transform(Vector3.UnitY, MathX.Euler(0, 45, 90));
        // An outline has no front or back, so either sign will do. A dot product of 0.999 allows
        // less than 3 degrees between the two.
        Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(tip), limb)) > 0.999f, $"blob along {tip}, limb along {limb}");
        Assert.Equal(0.21f * ShadowGeometry.Spread + ShadowGeometry.Rim, tip.Length(), 3);

        Assert.Equal(ShadowGeometry.MaxDarkness, ShadowGeometry.Darkness(0f));
        Assert.True(ShadowGeometry.Darkness(1f) < ShadowGeometry.Darkness(0.2f));
        Assert.Equal(0f, ShadowGeometry.Darkness(ShadowGeometry.FadeHeight + 1f));
        // A plane has no footprint, so the method returns false and the caller has to skip the
        // blob.
        Assert.False(ShadowGeometry.Footprint(PrimitiveShape.Plane, Matrix4x4.Identity, out _, out _, out _));
    }
}
