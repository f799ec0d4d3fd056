using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Engine;

// Kinematic bodies far from where play is rest asleep; near it they follow their nodes as always.
public class KinematicFocusTests
{
    // A limb swaying a few centimetres, as an idle figure's does.
    static void Sway(Node limb, Vector3 home, int step) => limb.Position = home + new Vector3(0.03f * MathF.Sin(step * 0.3f), 0, 0);

    static Vector3 BodyAt(Rigidbody rb) => rb.body!.Position.ToV();

    [Fact]
    public void A_far_limb_rests_asleep_while_a_near_one_follows_and_moving_the_focus_wakes_it_at_its_node()
    {
        var f = new PhysicsFixture();
        var nearHome = new Vector3(0, 1, 0);
        var farHome = new Vector3(0, 1, 52);
        var near = PhysicsFixture.Box("near", nearHome, kinematic: true);
        var far = PhysicsFixture.Box("far", farHome, kinematic: true);
        var nearBody = near.GetComponent<Rigidbody>()!;
        var farBody = far.GetComponent<Rigidbody>()!;
        f.World.KinematicFocus = Vector3.Zero;

        int step = 0;
        for (; step < 120; step++)
        {
            Sway(near, nearHome, step);
            Sway(far, farHome, step);
            f.Steps(1);
        }
        Assert.True(farBody.IsSleeping);
        Assert.False(nearBody.IsSleeping);
        Assert.Equal(1, f.World.ActiveBodyCount);
        // the near one is where its node was a step ago and driven there by its speed (not placed: a
        // placed body would meet what it touches with no speed), the far one where it was placed
        Assert.True(Vector3.Distance(BodyAt(nearBody), near.Position) < 0.02f);
        Assert.True(nearBody.body!.Velocity.ToV().Length() > 1e-4f);
        Assert.Equal(farHome, BodyAt(farBody));

        // play moves on to the far arena: that limb is put at its node and followed from then on
        f.World.KinematicFocus = new Vector3(0, 0, 52);
        for (int i = 0; i < 10; i++, step++)
        {
            Sway(near, nearHome, step);
            Sway(far, farHome, step);
            f.Steps(1);
            Assert.True(Vector3.Distance(BodyAt(farBody), far.Position) < 0.02f, $"step {i}: the woken limb lags its node");
            if (i > 0) Assert.True(farBody.body!.Velocity.ToV().Length() > 1e-4f, $"step {i}: the woken limb is placed, not driven");
        }
        Assert.False(farBody.IsSleeping);
        Assert.True(nearBody.IsSleeping);
    }

    [Fact]
    public void A_resting_body_whose_node_walks_off_is_put_there_in_jumps_and_a_focus_of_null_drives_every_body()
    {
        var f = new PhysicsFixture();
        var walker = PhysicsFixture.Box("walker", new Vector3(0, 1, 40), kinematic: true);
        var rb = walker.GetComponent<Rigidbody>()!;
        f.World.KinematicFocus = Vector3.Zero;
        f.Steps(2);
        Assert.True(rb.IsSleeping);

        // walking 3 units at 1 unit a second: never more than the follow distance behind, always asleep
        for (int i = 1; i <= 150; i++)
        {
            walker.Position = new Vector3(i * 0.02f, 1, 40);
            f.Steps(1);
            Assert.True(Vector3.Distance(BodyAt(rb), walker.Position) <= f.World.RestingFollowDistance + 1e-4f, $"step {i}");
        }
        f.Steps(3); // awake for two steps after its last jump
        Assert.True(rb.IsSleeping);
        // a ray where the walker is now meets it, not only where it started
        Assert.True(f.World.Raycast(new Vector3(3f, 5f, 40f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(walker, hit.Collider!.Node);

        f.World.KinematicFocus = null;
        walker.Position = new Vector3(3.1f, 1, 40);
        f.Steps(2);
        Assert.False(rb.IsSleeping);
        Assert.True(Vector3.Distance(BodyAt(rb), walker.Position) < 0.02f);
    }

    [Fact]
    public void A_resting_limb_turned_dynamic_falls_from_where_its_node_is()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var limb = PhysicsFixture.Box("limb", new Vector3(0, 3, 0), kinematic: true);
        var rb = limb.GetComponent<Rigidbody>()!;
        f.World.KinematicFocus = new Vector3(0, 0, 60);
        f.Steps(3);
        limb.Position = new Vector3(0.3f, 3, 0); // within the follow distance: the body stays behind
        f.Steps(1);
        Assert.Equal(0f, BodyAt(rb).X);

        rb.IsKinematic = false; // knocked over
        f.Steps(1);
        Assert.Equal(0.3f, BodyAt(rb).X, 3);
        f.Steps(120);
        Assert.Equal(0.5f, limb.Position.Y, 1); // down on the ground
        Assert.Equal(0.3f, limb.Position.X, 2);
    }
}
