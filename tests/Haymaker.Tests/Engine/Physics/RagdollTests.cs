/*
 * Builds a jointed figure, holds it kinematic, then lets it go with a push and watches every step
 * of the fall. The figure must first stand without drifting, then stay finite, above the ground
 * and joined while it tumbles, and finally lie still. Figure makes the parts from the pelvis
 * outward because a joint needs its parent's body, and the test relies on that order: index 0 is
 * the pelvis and index 1 the chest.
 */
using System.Numerics;
using Haymaker.Engine;
using Xunit.Abstractions;

namespace Haymaker.Tests.Engine;

public class RagdollTests(ITestOutputHelper output)
{
    /// <summary>
    /// Joint is null for the pelvis alone, the root of the joint tree.
    /// </summary>
    sealed record Part(Node Node, Rigidbody Body, CharacterJoint? Joint);

    // A seven-part figure standing on y = 0: pelvis, chest, head, two arms held out, two legs.
    static List<Part> Figure(PhysicsFixture f, Vector3 at)
    {
        var root = new Node("Figure") { Position = at, Layer = Layers.People };
        int group = f.World.NewCollisionGroup();
        var parts = new List<Part>();

        Part Add(string name, Vector3 local, Collider shape, float mass, Part? parent, Vector3 anchor, Vector3 axis, float swing, float twist)
        {
            var n = shape.Node;
            n.Name = name;
            // Placed before the joint is added, so the joint finds the part in its standing pose.
            n.LocalPosition = local;
            var rb = n.AddComponent<Rigidbody>();
            rb.Mass = mass;
            rb.IsKinematic = true;
            rb.CollisionGroup = group;
            CharacterJoint? j = null;
            if (parent != null)
            {
                j = n.AddComponent<CharacterJoint>();
                j.ConnectedBody = parent.Body;
                // In the part's own space, at the end facing the parent. An arm centred at x =
                // 0.46 with anchor -0.27 is hinged at 0.19, just outside the chest's half width of
                // 0.18; a leg at y = 0.48 with anchor 0.42 is hinged at 0.9, the pelvis's
                // underside.
                j.Anchor = anchor;
                j.Axis = axis;
                j.SwingLimit = swing;
                j.LowTwistLimit = -twist;
                j.HighTwistLimit = twist;
            }
            var p = new Part(n, rb, j);
            parts.Add(p);
            return p;
        }

        // Only the node and its collider; the caller sets the size, and Add gives it a name, a
        // place and a body.
        T Shape<T>() where T : Collider, new() => new Node("part", root) { Layer = Layers.People }.AddComponent<T>();

        var box = Shape<BoxCollider>(); box.Size = new Vector3(0.32f, 0.2f, 0.2f);
        // With no parent the anchor, axis and limits go unused.
        var pelvis = Add("pelvis", new Vector3(0, 1.0f, 0), box, 3f, null, default, default, 0, 0);
        box = Shape<BoxCollider>(); box.Size = new Vector3(0.36f, 0.45f, 0.22f);
        var chest = Add("chest", new Vector3(0, 1.33f, 0), box, 4f, pelvis, new Vector3(0, -0.22f, 0), Vector3.UnitY, 20, 20);
        var head = Shape<SphereCollider>(); head.Radius = 0.12f;
        Add("head", new Vector3(0, 1.7f, 0), head, 1f, chest, new Vector3(0, -0.14f, 0), Vector3.UnitY, 30, 40);
        // The side is the sign of x and mirrors the place, the anchor and the arm's axis.
        foreach (var side in new[] { -1f, 1f })
        {
            var arm = Shape<CapsuleCollider>(); arm.Direction = 0; arm.Height = 0.55f; arm.Radius = 0.06f;
            Add(side < 0 ? "armL" : "armR", new Vector3(0.46f * side, 1.47f, 0), arm, 0.7f, chest, new Vector3(-0.27f * side, 0, 0), new Vector3(side, 0, 0), 70, 30);
            var leg = Shape<CapsuleCollider>(); leg.Direction = 1; leg.Height = 0.85f; leg.Radius = 0.08f;
            Add(side < 0 ? "legL" : "legR", new Vector3(0.1f * side, 0.48f, 0), leg, 2f, pelvis, new Vector3(0, 0.42f, 0), -Vector3.UnitY, 50, 15);
        }
        return parts;
    }

    [Theory]
    // A shove on the chest; then the glove's push on every part (forward × 1600 + up 900 in
    // acceleration mode: 36 m/s), whose landing opens the joints for a step or two.
    [InlineData(false, 0.05f)]
    [InlineData(true, 0.15f)]
    public void A_kinematic_figure_stands_still_then_falls_and_rests_in_one_piece(bool fullStrike, float allowedSeparation)
    {
        var f = new PhysicsFixture();
        var ground = new Node("Ground") { Position = new Vector3(0, -5, 0) };
        // Its top is at y = 0. The width leaves room for a struck figure that flies and slides a
        // long way.
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 10, 2000);
        var parts = Figure(f, Vector3.Zero);
        var poses = parts.ConvertAll(p => (p.Node.Position, p.Node.Rotation));

        f.Steps(50);
        for (int i = 0; i < parts.Count; i++)
        {
            // Exact on purpose: a kinematic body must not write even a rounding error back into
            // its node. The body itself may differ by a hair.
            Assert.Equal(poses[i].Position, parts[i].Node.Position);
            Assert.Equal(poses[i].Rotation, parts[i].Node.Rotation);
            Assert.True(Vector3.Distance(poses[i].Position, parts[i].Body.Position) < 1e-5f);
        }
        Assert.All(parts, p => Assert.True(p.Joint == null || p.Joint.IsBuilt));

        // Made dynamic before the push, since a kinematic body ignores pushes.
        foreach (var p in parts) { p.Body.IsKinematic = false; p.Body.ContinuousDetection = fullStrike; }
        if (fullStrike)
            foreach (var p in parts) p.Body.AddForce(new Vector3(0, 900, 1600), ForceMode.Acceleration);
        else
            parts[1].Body.AddForce(new Vector3(0, 5, 40), ForceMode.Impulse);

        float worstSeparation = 0, worstSpread = 0;
        // 1500 steps are 30 s and 600 are 12 s, time enough to land, slide out and settle.
        for (int step = 0, steps = fullStrike ? 1500 : 600; step < steps; step++)
        {
            f.Steps(1);
            var pelvis = parts[0].Node.Position;
            foreach (var p in parts)
            {
                var pos = p.Node.Position;
                Assert.True(JConvertTest.Finite(pos), $"{p.Node.Name} at {pos}");
                Assert.True(pos.Y > -0.05f, $"step {step}: {p.Node.Name} sank to {pos.Y}");
                worstSpread = MathF.Max(worstSpread, Vector3.Distance(pos, pelvis));
                // The worst gap of the whole run is kept, not just the last, so a joint that opens
                // and closes again is still seen.
                if (p.Joint != null) worstSeparation = MathF.Max(worstSeparation, p.Joint.Separation);
            }
        }
        output.WriteLine($"worst joint separation {worstSeparation * 1000:0.0} mm, widest part from pelvis {worstSpread:0.00} m, pelvis at {parts[0].Node.Position}");

        Assert.True(worstSpread < 1.2f, $"parts spread {worstSpread} m from the pelvis");
        Assert.True(worstSeparation < allowedSeparation, $"a joint opened {worstSeparation} m");
        // The limit at rest is tighter than the one in flight: a joint may open briefly in the
        // impact but must close to within 20 mm.
        foreach (var p in parts)
            if (p.Joint != null) Assert.True(p.Joint.Separation < 0.02f, $"{p.Node.Name} rests {p.Joint.Separation} m off its joint");
        Assert.True(parts[0].Node.Position.Z > 0.3f, "fell the way it was pushed");
        Assert.True(parts[1].Node.Position.Y < 0.5f, $"chest at {parts[1].Node.Position.Y}: lying down");
        foreach (var p in parts)
            Assert.True(p.Body.IsSleeping || p.Body.Velocity.Length() < 0.1f, $"{p.Node.Name} still moving at {p.Body.Velocity}");
    }
}

internal static class JConvertTest
{
    /// <summary>
    /// False when a component is NaN or infinite. Tested before the other limits, so a simulation
    /// that blows up is reported as such.
    /// </summary>
    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
