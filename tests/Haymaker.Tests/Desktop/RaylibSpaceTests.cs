/*
 * Checks the conversion between the engine's space, where +Z leads away from a camera looking
 * along it, and the mirrored space handed to the renderer. ViewProjection builds the matrix from a
 * camera the way a renderer would, and ToScreen takes an engine-space point through mirror and
 * matrix to pixels plus depth. The tests cover the axes, agreement with the engine's own camera,
 * model matrices and triangle winding. These depend on one another: a change of mirror axis must
 * reach points, view, model and winding alike.
 */
using System.Numerics;
using Haymaker.Desktop.Rendering;
using Haymaker.Engine;

namespace Haymaker.Tests.Desktop;

public class RaylibSpaceTests
{
    const int W = 540, H = 960;

    static Camera MakeCamera(Vector3 position, Vector3 lookAt, bool ortho = false)
    {
        var scene = new Scene { ThrowExceptions = true };
        var n = new Node("cam") { Position = position };
        n.LookAt(lookAt);
        var c = n.AddComponent<Camera>();
        c.FieldOfView = 50f;
        c.NearClip = 0.3f;
        c.FarClip = 100f;
        c.Orthographic = ortho;
        c.OrthographicSize = 6f;
        return c;
    }

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the view comes first in the
    /// product. The aspect is width over height, here 540 / 960 = 0.5625.
    /// </summary>
    static Matrix4x4 ViewProjection(Camera c)
    {
        var view = RaylibSpace.View(c.Node.Position, c.Node.Rotation);
        var proj = c.Orthographic
            ? RaylibSpace.Orthographic(c.OrthographicSize, W / (float)H, c.NearClip, c.FarClip)
            : RaylibSpace.Perspective(c.FieldOfView, W / (float)H, c.NearClip, c.FarClip);
        return view * proj;
    }

    [Fact]
    public void Plus_x_is_drawn_to_the_right_plus_y_up_and_plus_z_further_away()
    {
        var vp = ViewProjection(MakeCamera(new Vector3(0, 0, -10), Vector3.Zero));
        var centre = RaylibSpace.ToScreen(Vector3.Zero, vp, W, H);
        Assert.Equal(W / 2f, centre.X, 2);
        Assert.Equal(H / 2f, centre.Y, 2);
        Assert.True(RaylibSpace.ToScreen(new Vector3(1, 0, 0), vp, W, H).X > centre.X + 10);
        // Screen Y grows upwards here, from 0 at the bottom, so a higher point has the larger Y.
        Assert.True(RaylibSpace.ToScreen(new Vector3(0, 1, 0), vp, W, H).Y > centre.Y + 10);
        var far = RaylibSpace.ToScreen(new Vector3(0, 0, 5), vp, W, H);
        Assert.True(far.Z > centre.Z);
        Assert.InRange(centre.Z, -1f, 1f);
        Assert.InRange(far.Z, -1f, 1f);
        // Behind the camera is outside the depth range.
        Assert.False(RaylibSpace.ToScreen(new Vector3(0, 0, -10.2f), vp, W, H).Z is >= -1 and <= 1);
    }

    // The picture the GPU draws must put world points where the engine's camera says they are,
    // or the pointer would pick things it is not over.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Renderer_projection_agrees_with_the_engine_camera(bool ortho)
    {
        var cam = MakeCamera(new Vector3(1.5f, 7.5f, -9.5f), new Vector3(-0.5f, 0.4f, 5f), ortho);
        cam.Node.Rotate(new Vector3(0, 0, 12f)); // a rolled camera catches a mixed-up up vector
        var vp = ViewProjection(cam);
        // The points differ in depth as well as sideways, since an error in the perspective would
        // hardly show on points at one distance.
        foreach (var p in new[] { new Vector3(0, 0, 3), new Vector3(-3, 1, 8), new Vector3(4, 2.5f, 1), new Vector3(0.2f, -1, 20) })
        {
            var drawn = RaylibSpace.ToScreen(p, vp, W, H);
            var engine = cam.WorldToScreenPoint(p, W, H);
            // X and Y must agree within a twentieth of a pixel. Depth is left out of the
            // comparison.
            Assert.True(Vector2.Distance(new Vector2(drawn.X, drawn.Y), new Vector2(engine.X, engine.Y)) < 0.05f,
                $"{p}: drawn at {drawn}, engine says {engine}");
        }
    }

    [Fact]
    public void Model_matrix_moves_mirrored_points_like_the_engine_moves_its_own()
    {
        var scene = new Scene { ThrowExceptions = true };
        // An unevenly scaled parent over a rotated child gives a sheared matrix, which no single
        // position, rotation and scale can express. Model therefore has to convert the whole
        // matrix.
        var parent = new Node("p") { Position = new Vector3(1, 2, 3), LocalRotation = MathX.Euler(20, 70, -15), LocalScale = new Vector3(2, 1, 0.5f) };
        var child = new Node("c", parent) { LocalPosition = new Vector3(0, 1, 2), LocalRotation = MathX.Euler(0, -40, 30), LocalScale = new Vector3(1, 3, 1) };
        var engine = child.LocalToWorld;
        var model = RaylibSpace.Model(engine);
        foreach (var local in new[] { new Vector3(0.5f, -0.5f, 0.5f), new Vector3(-1, 2, 3), Vector3.Zero })
        {
            // Mirroring a point and then applying the model matrix must equal applying the
            // engine's matrix and then mirroring.
            var viaRaylib = Vector3.Transform(RaylibSpace.Point(local), model);
            var viaEngine = RaylibSpace.Point(child.TransformPoint(local));
            Assert.True(Vector3.Distance(viaRaylib, viaEngine) < 1e-4f, $"{local}: {viaRaylib} vs {viaEngine}");
        }
        // Model applies the mirror on both sides of the engine's matrix, so the two sign changes
        // cancel. A flipped sign here would turn the triangles inside out.
        Assert.Equal(engine.GetDeterminant(), model.GetDeterminant(), 4);
    }

    [Fact]
    public void A_triangle_facing_the_camera_reaches_the_screen_counter_clockwise()
    {
        // The engine's quad faces -Z, towards a camera standing at -Z. After the mirror and the
        // winding reversal of the upload, GL must see its front (counter-clockwise on screen).
        var quad = PrimitiveGeometry.Build(PrimitiveShape.Quad)!;
        var indices = new ushort[quad.Indices.Count];
        // Mirroring turns a triangle's winding round, so the index order is reversed to turn it
        // back. The result goes into an array of the same length that the caller supplies.
        RaylibSpace.ReverseWinding(quad.Indices.ToArray(), indices);
        var vp = ViewProjection(MakeCamera(new Vector3(0.3f, 0.2f, -4), Vector3.Zero));
        for (int t = 0; t < indices.Length; t += 3)
        {
            // Vertices as uploaded are already mirrored: feed the engine-space point, which ToScreen mirrors.
            var a = RaylibSpace.ToScreen(quad.Positions[indices[t]], vp, W, H);
            var b = RaylibSpace.ToScreen(quad.Positions[indices[t + 1]], vp, W, H);
            var c = RaylibSpace.ToScreen(quad.Positions[indices[t + 2]], vp, W, H);
            // Twice the signed area, positive for counter-clockwise because screen Y grows
            // upwards: (0,0), (1,0), (0,1) gives 1 * 1 - 0 * 0 = 1.
            float area = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            Assert.True(area > 0, $"triangle {t / 3} is clockwise on screen");
        }
    }
}
