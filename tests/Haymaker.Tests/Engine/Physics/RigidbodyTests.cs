/*
 * Checks how bodies answer pushes, blasts, torques and changes of state, and how poses pass
 * between a body and its node. A dynamic body writes its node, a kinematic one follows it, and a
 * node moved by hand takes its body along. Pushes are stored until the next step, so the tests
 * step once, push, step again and then read the velocity. Gravity is switched off where it would
 * blur the numbers.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Engine;

public class RigidbodyTests
{
    /// <summary>
    /// The strength of downward gravity the world is expected to start with; one step adds 9.81 ×
    /// 0.02 = 0.196 to the falling speed.
    /// </summary>
    const float G = 9.81f;

    [Theory]
    // mode, gravity, expected Δv for (10, 0, 0) on a body of mass 2 over one 0.02 s step
    [InlineData(ForceMode.Force, false, 0.1f)]
    [InlineData(ForceMode.Acceleration, false, 0.2f)]
    [InlineData(ForceMode.Impulse, false, 5f)]
    [InlineData(ForceMode.VelocityChange, false, 10f)]
    [InlineData(ForceMode.Force, true, 0.1f)]
    [InlineData(ForceMode.Acceleration, true, 0.2f)]
    [InlineData(ForceMode.Impulse, true, 5f)]
    [InlineData(ForceMode.VelocityChange, true, 10f)]
    public void A_push_changes_the_velocity_read_after_the_next_step(ForceMode mode, bool gravity, float expected)
    {
        var f = new PhysicsFixture();
        var rb = PhysicsFixture.Box("b", new Vector3(0, 50, 0), mass: 2f).GetComponent<Rigidbody>()!;
        rb.UseGravity = gravity;
        // With gravity on, the body is already falling by now, so the test compares the change in
        // velocity and not the velocity itself. No ground is built, so nothing interrupts the
        // fall.
        f.Steps(3);
        var before = rb.Velocity;

        rb.AddForce(new Vector3(10, 0, 0), mode);
        Assert.Equal(before, rb.Velocity); // nothing until the step
        f.Steps(1);

        // Force gives 10 × 0.02 / 2 = 0.1, Acceleration leaves out the mass for 0.2, Impulse
        // leaves out the time for 5, and VelocityChange leaves out both for 10.
        var dv = rb.Velocity - before;
        Assert.Equal(expected, dv.X, 4);
        Assert.Equal(gravity ? -G * PhysicsFixture.Dt : 0f, dv.Y, 4);
        Assert.Equal(0f, dv.Z, 5);
    }

    // An animated limb is a kinematic body with a continuous collision search. Sped up at once, its
    // first fast step already sweeps along the new speed and knocks what lies in the way, which a
    // discrete step would jump: the speed is not written into the broad phase, but the sweep is.
    [Fact]
    public void A_continuous_kinematic_body_sped_up_at_once_hits_what_its_first_fast_step_sweeps()
    {
        var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var limb = PhysicsFixture.Box("limb", Vector3.Zero, size: new Vector3(0.2f, 0.2f, 0.2f), kinematic: true);
        limb.GetComponent<Rigidbody>()!.ContinuousDetection = true;
        var ball = PhysicsFixture.Ball("ball", new Vector3(0.8f, 0, 0), radius: 0.1f, gravity: false).GetComponent<Rigidbody>()!;
        f.Steps(3);
        // 1.6 m in one 0.02 s step (80 m/s, short of the teleport distance): past the ball by the step's end
        limb.Position = new Vector3(1.6f, 0, 0);
        // At the end of the step the limb spans x = 1.5 to 1.7 and the ball 0.7 to 0.9, so only a
        // test along the path can find the contact.
        f.Steps(1);
        Assert.True(ball.Velocity.X > 1f, $"the ball was not hit: {ball.Velocity}");
    }

    [Fact]
    public void Acceleration_ignores_mass_and_kinematic_bodies_ignore_pushes()
    {
        var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var light = PhysicsFixture.Box("light", new Vector3(0, 0, 0), mass: 0.5f).GetComponent<Rigidbody>()!;
        var heavy = PhysicsFixture.Box("heavy", new Vector3(5, 0, 0), mass: 80f).GetComponent<Rigidbody>()!;
        var kin = PhysicsFixture.Box("kin", new Vector3(10, 0, 0), kinematic: true).GetComponent<Rigidbody>()!;
        f.Steps(1);
        // One step turns this into (0, 900 × 0.02, 1600 × 0.02) = (0, 18, 32), whether the mass is
        // 0.5 or 80.
        foreach (var rb in new[] { light, heavy, kin }) rb.AddForce(new Vector3(0, 900, 1600), ForceMode.Acceleration);
        f.Steps(1);
        Assert.Equal(new Vector3(0, 18, 32), light.Velocity);
        Assert.Equal(new Vector3(0, 18, 32), heavy.Velocity);
        Assert.Equal(Vector3.Zero, kin.Velocity);
        Assert.Equal(new Vector3(10, 0, 0), kin.Node.Position);
    }

    [Theory]
    // distance from the centre along +X (radius 3, force 100 as an impulse on mass 1) → expected speed
    [InlineData(0f, 100f)]
    [InlineData(0.75f, 75f)]
    [InlineData(1.5f, 50f)]
    [InlineData(3.5f, 0f)]
    public void Explosion_falls_off_linearly_with_distance(float distance, float expected)
    {
        var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        // The mass is left at its default of 1, so an impulse and the speed it gives are the same
        // number.
        var rb = PhysicsFixture.Ball("piece", new Vector3(distance, 0, 0), 0.1f).GetComponent<Rigidbody>()!;
        f.Steps(1);
        // The push is 100 × (1 - distance / 3), measured to the body's centre: 0.75 gives 75 and
        // 1.5 gives 50. Beyond the radius, at 3.5, it is zero and not negative.
        rb.AddExplosionForce(100f, Vector3.Zero, 3f, 0f, ForceMode.Impulse);
        f.Steps(1);
        var v = rb.Velocity;
        Assert.Equal(expected, v.Length(), 2);
        if (expected > 0)
        {
            // Radial, and straight up for a piece sitting on the centre.
            var dir = distance == 0 ? Vector3.UnitY : Vector3.UnitX;
            Assert.True(Vector3.Dot(Vector3.Normalize(v), dir) > 0.9999f, $"direction {v}");
        }
    }

    [Fact]
    public void Upwards_modifier_lifts_the_push_without_changing_its_size()
    {
        var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        // Both balls are 2 from the blast, half its radius, so each gets half of 10. They lie on
        // different axes to keep them from touching.
        var flat = PhysicsFixture.Ball("flat", new Vector3(2, 0, 0), 0.1f).GetComponent<Rigidbody>()!;
        var lifted = PhysicsFixture.Ball("lifted", new Vector3(0, 0, 2), 0.1f).GetComponent<Rigidbody>()!;
        f.Steps(1);
        flat.AddExplosionForce(10f, Vector3.Zero, 4f, 0f, ForceMode.VelocityChange);
        lifted.AddExplosionForce(10f, Vector3.Zero, 4f, 2f, ForceMode.VelocityChange);
        f.Steps(1);
        Assert.Equal(0f, flat.Velocity.Y, 5);
        // The strength still comes from the true distance, 10 × (1 - 2 / 4) = 5. Measured from the
        // lowered centre, 2.83 away, it would be only about 2.9.
        Assert.Equal(5f, lifted.Velocity.Length(), 3);
        // Apparent centre 2 below: the push leaves at 45°.
        Assert.Equal(lifted.Velocity.Z, lifted.Velocity.Y, 3);
    }

    [Fact]
    public void A_push_wakes_a_sleeping_body()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var rb = PhysicsFixture.Box("cask", new Vector3(0, 0.5f, 0)).GetComponent<Rigidbody>()!;
        // 4 s of rest on the ground, long enough for the body to fall asleep.
        f.Steps(200);
        Assert.True(rb.IsSleeping);
        // The blast sits on the -X side, so it pushes toward +X. At 0.3 of a radius of 0.5, 40% of
        // 8000 remains, 3200; even as a plain force over one step that gives a mass of 1 about 64
        // m/s.
        rb.AddExplosionForce(8000f, rb.Node.Position + new Vector3(-0.3f, 0, 0), 0.5f);
        f.Steps(1);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Velocity.X > 10f, $"velocity {rb.Velocity}");
    }

    [Fact]
    public void Kinematic_body_follows_its_node_and_pushes_a_dynamic_box()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var pusher = PhysicsFixture.Box("pusher", new Vector3(-2, 0.5f, 0), kinematic: true).GetComponent<Rigidbody>()!;
        var crate = PhysicsFixture.Box("crate", new Vector3(0, 0.5f, 0)).GetComponent<Rigidbody>()!;
        f.Steps(25); // the crate settles
        float minGap = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            // 1.5 m/s for 150 steps is 4.5 units, which takes the pusher from x = -2 to 2.5. It
            // meets the crate on the way and shoves it ahead.
            pusher.Node.Position += new Vector3(1.5f * PhysicsFixture.Dt, 0, 0);
            f.Steps(1);
            // The body must arrive within the same step its node moved in, not one step later.
            Assert.True(Vector3.Distance(pusher.Position, pusher.Node.Position) < 1e-4f, $"step {i}: body {pusher.Position} node {pusher.Node.Position}");
            minGap = MathF.Min(minGap, crate.Node.Position.X - pusher.Node.Position.X);
        }
        Assert.True(crate.Node.Position.X > 2.4f, $"crate at {crate.Node.Position}");
        // Two unit boxes touch when their centres are 1 apart, so this allows 5 cm of overlap at
        // the worst moment.
        Assert.True(minGap > 0.95f, $"crate sank {1 - minGap:0.000} into the pusher");
        Assert.Equal(0.5f, crate.Node.Position.Y, 1);
    }

    [Fact]
    public void Dynamic_body_writes_its_nodes_world_pose_under_a_turned_parent()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var holder = new Node("holder") { Position = new Vector3(3, 1, 0), Rotation = MathX.Euler(0, 90, 0) };
        var n = PhysicsFixture.Box("crate", Vector3.Zero, parent: holder);
        // A world position that replaces the one given to Box, so the node gets a local pose under
        // a parent that is both moved and turned.
        n.Position = new Vector3(3, 4, 2);
        var rb = n.GetComponent<Rigidbody>()!;
        f.Steps(150);
        Assert.True(Vector3.Distance(n.Position, rb.Position) < 1e-4f);
        // A straight fall in the world keeps x and z. If the world pose were written as a local
        // one, the parent's turn and offset would show here.
        Assert.Equal(3f, n.Position.X, 2);
        Assert.Equal(0.5f, n.Position.Y, 1);
        Assert.Equal(2f, n.Position.Z, 2);
        Assert.Equal(new Vector3(3, 1, 0), holder.Position); // the parent stays where it was
    }

    [Fact]
    public void A_body_under_another_body_keeps_its_own_pose_when_the_parent_moves()
    {
        var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var parent = new Node("root") { Position = new Vector3(0, 5, 0) };
        var child = new Node("limb", parent) { LocalPosition = new Vector3(3, 0, 0) };
        // The child's body comes first, so only the write order keeps it in place.
        child.AddComponent<Rigidbody>();
        child.AddComponent<SphereCollider>().Radius = 0.2f;
        var root = parent.AddComponent<Rigidbody>();
        parent.AddComponent<SphereCollider>().Radius = 0.2f;
        f.Steps(1);
        // Set after the first step, when both bodies are in the world; only the root is given a
        // speed.
        root.Velocity = new Vector3(1, 0, 0);
        f.Steps(100); // long enough for the still child to fall asleep
        Assert.True(child.GetComponent<Rigidbody>()!.IsSleeping);
        Assert.Equal(2f, parent.Position.X, 2);
        // Moving the parent drags the child's node with it, so the child's pose has to be written
        // again after the parent's, even while its body sleeps. Without that it would end at x =
        // 5.
        Assert.Equal(new Vector3(3, 5, 0), child.Position);
    }

    [Fact]
    public void Kinematic_stays_put_falls_once_dynamic_and_stops_when_kinematic_again()
    {
        var f = new PhysicsFixture();
        var n = PhysicsFixture.Box("b", new Vector3(1, 5, 2), kinematic: true);
        var rb = n.GetComponent<Rigidbody>()!;
        f.Steps(20);
        Assert.Equal(new Vector3(1, 5, 2), n.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.IsKinematic = false;
        f.Steps(20);
        // 20 steps are 0.4 s: a fall of about 0.8 and a speed of about 3.9, so both limits leave
        // some slack.
        Assert.True(n.Position.Y < 4.5f, $"y {n.Position.Y}");
        Assert.True(rb.Velocity.Y < -3f);

        rb.IsKinematic = true;
        // Read without a step: the switch to kinematic itself clears the speed of the fall.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        var held = n.Position;
        f.Steps(10);
        Assert.Equal(held, n.Position);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright_when_pushed_off_centre()
    {
        var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var free = PhysicsFixture.Box("free", new Vector3(0, 0, 0), new Vector3(0.4f, 2, 0.4f)).GetComponent<Rigidbody>()!;
        var frozen = PhysicsFixture.Box("frozen", new Vector3(5, 0, 0), new Vector3(0.4f, 2, 0.4f)).GetComponent<Rigidbody>()!;
        frozen.FreezeRotation = true;
        f.Steps(1);
        // 5 rad/s about Z for 10 steps is 1 radian, about 57°, so the free body passes 20° easily
        // while the frozen one must not turn at all.
        free.AddTorque(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        frozen.AddTorque(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        f.Steps(10);
        Assert.True(MathX.AngleDegrees(free.Node.Rotation, Quaternion.Identity) > 20f);
        Assert.Equal(Quaternion.Identity, frozen.Node.Rotation);
    }

    [Fact]
    public void A_body_enabled_again_starts_from_its_node_at_rest()
    {
        var f = new PhysicsFixture();
        var n = PhysicsFixture.Box("b", new Vector3(0, 10, 0));
        var rb = n.GetComponent<Rigidbody>()!;
        // Lets the body gather falling speed, so that the zero velocity after it is enabled again
        // proves something.
        f.Steps(20);
        rb.Enabled = false;
        Assert.False(rb.IsInWorld);
        n.Position = new Vector3(7, 3, 0);
        f.Steps(5);
        Assert.Equal(new Vector3(7, 3, 0), n.Position); // no body, nothing moves it
        rb.Enabled = true;
        // Checked before any step: enabling alone puts the body at the node's present place, not
        // where it was when it was switched off.
        Assert.Equal(new Vector3(7, 3, 0), rb.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        f.Steps(1);
        Assert.Equal(7f, n.Position.X, 5);
        Assert.True(n.Position.Y < 3f);
    }

    [Fact]
    public void A_dynamic_node_moved_by_hand_takes_its_body_along()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var n = PhysicsFixture.Box("walker", new Vector3(0, 0.5f, 0));
        n.GetComponent<Rigidbody>()!.FreezeRotation = true;
        f.Steps(10);
        n.Position = new Vector3(4, 0.5f, 1);
        // The step has to notice that the node differs from the pose last written and move the
        // body there. Otherwise the body would write its old place back and undo the move.
        f.Steps(1);
        Assert.Equal(4f, n.Position.X, 3);
        Assert.Equal(1f, n.Position.Z, 3);
    }

    [Fact]
    public void Same_inputs_give_the_same_results()
    {
        // Builds its own world on each call, and being static it captures nothing, so the two runs
        // share no state through the test.
        static List<Vector3> Run()
        {
            var f = new PhysicsFixture();
            f.Ground();
            var nodes = new List<Node>();
            for (int i = 0; i < 6; i++)
                nodes.Add(PhysicsFixture.Box("b" + i, new Vector3(i * 0.3f, 0.5f + i * 1.05f, i * 0.1f)));
            f.Steps(10);
            // The boxes start 5 cm apart in height, each shifted sideways, and the third is struck
            // while they settle. This makes many contacts, where any dependence on chance in the
            // order of solving would show.
            nodes[2].GetComponent<Rigidbody>()!.AddForce(new Vector3(300, 50, 0), ForceMode.Impulse);
            f.Steps(120);
            var result = new List<Vector3>();
            foreach (var n in nodes) result.Add(n.Position);
            return result;
        }

        var a = Run();
        var b = Run();
        // Compared with no tolerance, so a difference in the last bit of one coordinate fails the
        // test.
        Assert.Equal(a, b);
        // Two runs in which nothing happened would be equal as well; this makes sure the push took
        // effect.
        Assert.True(a.Exists(p => p.X > 2f), "the push moved something");
    }
}
