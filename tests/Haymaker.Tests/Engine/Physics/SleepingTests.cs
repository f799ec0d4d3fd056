using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Engine;

// A step in which everything sleeps does almost nothing; these are the changes it must still see.
public class SleepingTests
{
    [Fact]
    public void A_sleeping_body_carried_away_by_its_parent_is_found_where_its_node_went()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var carrier = new Node("carrier");
        var crate = PhysicsFixture.Box("crate", new Vector3(0, 0.5f, 0), parent: carrier);
        var rb = crate.GetComponent<Rigidbody>()!;
        f.Steps(250);
        Assert.True(rb.IsSleeping);
        Assert.Equal(0, f.World.ActiveBodyCount);

        carrier.Position = new Vector3(6f, 0f, 0f);
        f.Steps(3);
        Assert.Equal(6f, crate.Position.X, 2);
        // The body moved with it: a ray down at the new place meets the crate, at the old one the ground.
        Assert.True(f.World.Raycast(new Vector3(6f, 5f, 0f), -Vector3.UnitY, out var there));
        Assert.Same(crate, there.Collider!.Node);
        Assert.True(f.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var here));
        Assert.Equal("Ground", here.Collider!.Node.Name);
        f.Steps(60);
        Assert.Equal(6f, crate.Position.X, 2);
    }

    [Fact]
    public void A_shape_turned_into_a_trigger_while_everything_sleeps_ends_its_collision()
    {
        var f = new PhysicsFixture();
        var ground = f.Ground();
        var log = ground.AddComponent<ContactJournal>();
        var crate = PhysicsFixture.Box("crate", new Vector3(0, 0.5f, 0));
        f.Steps(250);
        Assert.Equal(0, f.World.ActiveBodyCount);
        Assert.Equal(new[] { "collision+crate" }, log.Lines);

        f.Steps(20); // quiet steps change nothing
        Assert.Equal(new[] { "collision+crate" }, log.Lines);
        crate.GetComponent<BoxCollider>()!.IsTrigger = true;
        f.Steps(2);
        Assert.Equal("collision-crate", log.Lines[1]);
    }
}
