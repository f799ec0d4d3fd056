/*
 * Checks how nodes turn local position, rotation and scale into world values and back, how Euler
 * angles map to rotations, and how a node tree is ordered and searched. Expected values are worked
 * out by hand or by a reverse conversion, then compared through Near or an angle limit. A Scene is
 * made before the nodes, which are given none yet can be found through it.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Engine;

public class TransformTests
{
    static void Near(Vector3 a, Vector3 b, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(a, b) < eps, $"{a} vs {b}");

    [Fact]
    public void World_and_local_round_trip_under_rotated_scaled_parents()
    {
        _ = new Scene();
        var a = new Node("a") { LocalPosition = new(1, 2, 3), LocalRotation = MathX.Euler(10, 45, 5), LocalScale = new(2, 2, 2) };
        var b = new Node("b", a) { LocalPosition = new(0, 1, 2), LocalRotation = MathX.Euler(0, 90, 0), LocalScale = new(0.5f, 0.5f, 0.5f) };
        var c = new Node("c", b) { LocalPosition = new(1, 0, 0) };

        // c's world position by hand: a then b then c
        var expect = a.LocalPosition + Vector3.Transform(2 * (b.LocalPosition + Vector3.Transform(0.5f * c.LocalPosition, b.LocalRotation)), a.LocalRotation);
        // c's (1, 0, 0) is halved to (0.5, 0, 0), turned by b's 90° yaw to (0, 0, -0.5), moved to
        // (0, 1, 1.5) and doubled to (0, 2, 3), then turned and moved by a.
        Near(expect, c.Position);

        var world = new Vector3(-4, 7, 1);
        c.Position = world;
        Near(world, c.Position);
        Near(c.LocalPosition, b.InverseTransformPoint(world));

        var wr = MathX.Euler(30, 60, 90);
        c.Rotation = wr;
        Assert.True(MathX.AngleDegrees(wr, c.Rotation) < 0.01f);

        // Re-parenting keeps the world placement, or the local one when asked.
        var before = c.Position;
        var rotBefore = c.Rotation;
        c.SetParent(null);
        Near(before, c.Position);
        Assert.True(MathX.AngleDegrees(rotBefore, c.Rotation) < 0.01f);
        // The parents' scales, 2 and 0.5, cancel out, so c keeps a scale of 1 once it has no
        // parent.
        Near(new Vector3(1, 1, 1), c.LossyScale);
        c.SetParent(b, worldPositionStays: false);
        Near(new Vector3(1, 1, 1), c.LocalScale);
        Near(b.TransformPoint(c.LocalPosition), c.Position);
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right: forward turns to +X
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch down: forward turns to -Y
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_as_in_a_left_handed_y_up_frame(float x, float y, float z, float fx, float fy, float fz)
    {
        _ = new Scene();
        var n = new Node("n") { LocalEulerAngles = new(x, y, z) };
        Near(new Vector3(fx, fy, fz), n.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 10)]
    [InlineData(45, 0, 270)]
    public void Euler_round_trip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        // Rotations are compared, not angles, since several triples give the same turn: 350° and
        // -10° are equal.
        var back = MathX.Euler(MathX.ToEuler(q));
        Assert.True(MathX.AngleDegrees(q, back) < 0.01f);
    }

    [Fact]
    public void Find_by_path_and_child_order()
    {
        var s = new Scene();
        var root = new Node("Level");
        var arena = new Node("Arena_2", root);
        var cask = new Node("Cask", arena);
        var first = new Node("First", root);
        // Moves First ahead of Arena_2, which slides to index 1 as checked at the end.
        first.SiblingIndex = 0;
        Assert.Same(first, root.GetChild(0));
        Assert.Same(cask, root.Find("Arena_2/Cask"));
        Assert.Null(root.Find("Arena_2/Nope"));
        Assert.Same(cask, s.Find("Cask"));
        var all = new List<Node>();
        root.GetDescendants(all);
        Assert.Equal(new[] { "First", "Arena_2", "Cask" }, all.Select(n => n.Name));
        Assert.Equal(1, arena.SiblingIndex);
    }
}
