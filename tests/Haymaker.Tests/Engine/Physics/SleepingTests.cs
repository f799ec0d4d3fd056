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

    // The step looks only at awake and watched bodies; walking every body must give the very same
    // run, bit for bit, through pushes, hand moves, parents carrying sleeping children, kinematic
    // switches, forced sleep and bodies switched off and on.
    [Fact]
    public void Looking_only_at_awake_and_watched_bodies_plays_exactly_as_walking_every_body()
    {
        var (quick, quickBusy) = Play(visitEvery: false);
        var (full, _) = Play(visitEvery: true);
        Assert.Equal(full.Count, quick.Count);
        for (int i = 0; i < full.Count; i++)
            Assert.True(full[i] == quick[i], $"value {i} (frame {i / (quick.Count / Frames)}) differs: {full[i]} against {quick[i]}");
        // The short way was really taken: most steps after the crates settled had few bodies to look at.
        Assert.True(quickBusy > Frames / 2, $"only {quickBusy} steps took the short way");
    }

    const int Frames = 700;

    static (List<float> poses, int shortSteps) Play(bool visitEvery)
    {
        var f = new PhysicsFixture();
        f.World.VisitEveryBody = visitEvery;
        f.Ground();
        var crates = new List<Node>();
        for (int i = 0; i < 30; i++)
            crates.Add(PhysicsFixture.Box("crate" + i, new Vector3(-7.5f + (i % 10) * 1.5f, 0.5f + (i / 10) * 0.001f, -3f + (i / 10) * 1.5f)));
        var stacked = PhysicsFixture.Box("stacked", new Vector3(-7.5f, 1.6f, -3f));
        var carrier = new Node("carrier") { Position = new Vector3(0, 0, 6) };
        var carried = PhysicsFixture.Box("carried", new Vector3(0, 0.5f, 6), parent: carrier);
        // A body with a body below it in the tree: the child rides on the parent's node.
        var mother = PhysicsFixture.Box("mother", new Vector3(5, 0.5f, 6));
        var child = PhysicsFixture.Box("child", new Vector3(5, 2.5f, 6), parent: mother);
        var pusher = PhysicsFixture.Box("pusher", new Vector3(-12, 0.5f, -3), kinematic: true);
        var flyer = PhysicsFixture.Box("flyer", new Vector3(0, 8, -8));
        var rider = PhysicsFixture.Box("rider", new Vector3(3, 8, -8), parent: flyer);
        var all = new List<Node>(crates) { stacked, carried, mother, child, pusher, flyer, rider };
        var poses = new List<float>();
        int shortSteps = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            switch (frame)
            {
                case 300: crates[3].GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 0, 300)); break;
                case 330: carrier.Position = new Vector3(2, 0, 6); break;
                case 360: mother.GetComponent<Rigidbody>()!.AddForce(new Vector3(400, 0, 0)); break;
                case 400:
                    flyer.GetComponent<Rigidbody>()!.UseGravity = false;
                    rider.GetComponent<Rigidbody>()!.UseGravity = false;
                    flyer.GetComponent<Rigidbody>()!.Velocity = new Vector3(2, 0, 0);
                    rider.GetComponent<Rigidbody>()!.Sleep();
                    break;
                case 430: crates[12].GetComponent<Rigidbody>()!.IsKinematic = true; break;
                case 440: crates[12].GetComponent<Rigidbody>()!.IsKinematic = false; break;
                case 460: crates[20].GetComponent<Rigidbody>()!.Enabled = false; break;
                case 470: crates[20].GetComponent<Rigidbody>()!.Enabled = true; break;
                case 480: crates[25].Position += new Vector3(0, 0.3f, 0); break;
            }
            // From frame 500 the kinematic pusher sweeps along the first row.
            if (frame >= 500) pusher.Position = new Vector3(-12 + (frame - 500) * 0.05f, 0.5f, -3);
            if (frame > 250 && f.World.ActiveBodyCount * 4 < all.Count) shortSteps++;
            f.Steps(1);
            foreach (var n in all)
            {
                var p = n.Position;
                var q = n.Rotation;
                poses.Add(p.X); poses.Add(p.Y); poses.Add(p.Z);
                poses.Add(q.X); poses.Add(q.Y); poses.Add(q.Z); poses.Add(q.W);
            }
        }
        return (poses, shortSteps);
    }
}
