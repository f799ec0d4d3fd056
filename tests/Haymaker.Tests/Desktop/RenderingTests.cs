/*
 * Checks three parts of drawing that need no window or GPU: the generated primitive meshes, the
 * sort order of draw items, and the size chosen for the window. The tests share no state, and each
 * feeds plain values to one static function and compares the result.
 */
using System.Numerics;
using Haymaker.Desktop;
using Haymaker.Desktop.Rendering;
using Haymaker.Engine;

namespace Haymaker.Tests.Desktop;

public class RenderingTests
{
    /// <summary>
    /// The three numbers are half extents around the origin. A capsule or cylinder is thus 2 high
    /// and 1 wide at scale 1, and the plane is 10 by 10 with no thickness.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Box, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Sphere, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Capsule, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveShape.Cylinder, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveShape.Cone, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Plane, 5f, 0f, 5f)]
    [InlineData(PrimitiveShape.Quad, 0.5f, 0.5f, 0f)]
    public void Primitives_have_their_unit_size_and_face_outwards(PrimitiveShape shape, float hx, float hy, float hz)
    {
        var g = PrimitiveGeometry.Build(shape)!;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in g.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Assert.True(Vector3.Distance(max, new Vector3(hx, hy, hz)) < 1e-4f, $"max {max}");
        Assert.True(Vector3.Distance(min, -new Vector3(hx, hy, hz)) < 1e-4f, $"min {min}");
        Assert.True(g.TriangleCount > 0);

        // Flat ones face their documented side; solid ones (convex, centred) face away from the centre.
        var facing = shape == PrimitiveShape.Plane ? Vector3.UnitY : shape == PrimitiveShape.Quad ? -Vector3.UnitZ : (Vector3?)null;
        for (int t = 0; t < g.Indices.Count; t += 3)
        {
            Vector3 a = g.Positions[g.Indices[t]], b = g.Positions[g.Indices[t + 1]], c = g.Positions[g.Indices[t + 2]];
            // The winding sets the direction of this cross product. On a box's +X side the
            // triangle's centre has x = 0.5, so the product must point to +X as well. The strict
            // comparison also rejects triangles without area.
            var face = Vector3.Cross(b - a, c - a);
            var outward = facing ?? (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{shape} triangle {t / 3} faces inwards");
            // Smooth normals may lean away from the flat face, so it is enough that they lie on
            // the same side of it.
            foreach (int i in new[] { g.Indices[t], g.Indices[t + 1], g.Indices[t + 2] })
                Assert.True(Vector3.Dot(g.Normals[i], face) > 0, $"{shape} vertex {i}: normal disagrees with its face");
        }
    }

    [Fact]
    public void Opaque_draws_go_first_front_to_back_then_blended_ones_back_to_front()
    {
        // Renderer and Gpu stay null, so Compare has to decide without touching them. Order
        // doubles as the item's identity in the expected list.
        DrawItem Item(string id, int queue, bool transparent, float dist, int order) =>
            new() { Renderer = null!, Gpu = null!, Queue = queue, Transparent = transparent, DistanceSq = dist, Order = order, Model = Matrix4x4.CreateTranslation(order, 0, 0) };
        var items = new[]
        {
            Item("far blended", 3000, true, 50, 0),
            Item("near opaque", 2000, false, 1, 1),
            Item("near blended", 3000, true, 2, 2),
            Item("far opaque", 2000, false, 40, 3),
            Item("early queue", 1000, false, 90, 4),
            Item("faded opaque-queue", 2000, true, 5, 5),
            Item("late blended", 3100, true, 99, 6),
            Item("tie A", 2000, false, 40, 7),
        };
        // Array.Sort is not stable, so items at equal distance need Order as the last key: 3 and 7
        // are both at 40 and must come out in that sequence. The queue outranks distance among
        // blended items, which puts 6 last although it is the farthest.
        Array.Sort(items, DrawItem.Compare);
        // By Order: early queue; near opaque; far opaque and its tie in scene order; then blended.
        Assert.Equal(new[] { 4, 1, 3, 7, 5, 0, 2, 6 }, items.Select(i => i.Order));
    }

    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960)]
    [InlineData(540, 960, 1366, 768, 405, 720)]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(540, 960, 500, 2000, 452, 803)]
    public void The_window_shrinks_to_fit_the_monitor_keeping_its_shape(int w, int h, int mw, int mh, int ew, int eh)
    {
        // A margin of 48 pixels stays free on the monitor: 768 - 48 = 720 high gives 405 wide, and
        // 500 - 48 = 452 wide gives 803 high, with the fraction cut off. A monitor size of 0 by 0
        // leaves the window as it was.
        var (fw, fh) = WindowSizing.FitToMonitor(w, h, mw, mh);
        Assert.Equal((ew, eh), (fw, fh));
        Assert.Equal(w / (double)h, fw / (double)fh, 2);
    }
}
