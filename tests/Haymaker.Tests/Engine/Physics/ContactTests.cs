/*
 * Checks which contacts the physics world reports, to whom, and what wakes or ignores what. Each
 * test makes a PhysicsFixture first, places boxes, steps the world and compares the lines gathered
 * by a ContactJournal. A line holds the kind of contact, a plus for entering or a minus for
 * leaving, and the name of the node carrying the other shape. Because whole lists are compared, a
 * repeated or stray report fails a test just as a missing one does.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Engine;

public class ContactTests
{
    [Fact]
    public void Trigger_enter_fires_once_per_overlap_start_on_both_sides()
    {
        var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var zone = PhysicsFixture.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), body: false);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactJournal>();

        // The ball's shape sits on a child: the body's node hears it as well as the shape's.
        var ball = new Node("ball") { Position = new Vector3(-3, 0, 0) };
        var rb = ball.AddComponent<Rigidbody>();
        var ballLog = ball.AddComponent<ContactJournal>();
        var skin = new Node("skin", ball);
        skin.AddComponent<SphereCollider>().Radius = 0.3f;
        var skinLog = skin.AddComponent<ContactJournal>();

        rb.Velocity = new Vector3(5, 0, 0);
        f.Steps(1);
        rb.Velocity = new Vector3(5, 0, 0);
        f.Steps(50); // in at about x = -1.3, through, out past 1.3
        Assert.Equal(new[] { "trigger+skin", "trigger-skin" }, zoneLog.Lines);
        Assert.Equal(new[] { "trigger+zone", "trigger-zone" }, ballLog.Lines);
        // The body's node and the shape's node get the same lines, whereas the zone names only the
        // skin, where the shape sits.
        Assert.Equal(ballLog.Lines, skinLog.Lines);
        Assert.True(ball.Position.X > 1.5f, "a trigger does not stop what enters it");

        // Coming back is a new overlap, so a second enter is due. Ten steps bring the ball in
        // again but not out the other side, so no exit follows.
        rb.Velocity = new Vector3(-5, 0, 0);
        f.Steps(10);
        Assert.Equal(new[] { "trigger+skin", "trigger-skin", "trigger+skin" }, zoneLog.Lines);
    }

    [Fact]
    public void A_trigger_limited_to_some_layers_hears_only_them_and_is_still_found_by_queries()
    {
        var f = new PhysicsFixture();
        f.Ground();
        // A sensor in the ground, like a standing figure's: it listens for downed bodies only.
        var sensor = PhysicsFixture.Box("sensor", new Vector3(0, 0.4f, 0), new Vector3(2, 2, 2), kinematic: true);
        sensor.Layer = Layers.People;
        var shape = sensor.GetComponent<BoxCollider>()!;
        shape.IsTrigger = true;
        // Limits what the trigger reports, not what finds it: the sphere cast below goes by the
        // sensor's own layer, People.
        shape.ContactLayers = Layers.GetMask("Dead");
        var log = sensor.AddComponent<ContactJournal>();
        var crate = PhysicsFixture.Box("crate", new Vector3(0, 0.5f, 0));
        var crateLog = crate.AddComponent<ContactJournal>();
        var body = PhysicsFixture.Box("body", new Vector3(0.6f, 3f, 0), new Vector3(0.4f, 0.4f, 0.4f));
        body.Layer = Layers.Dead;
        f.Steps(60);
        // The ground and the crate it sits in are never reported, on either side; the body falling
        // in is, on both.
        Assert.Equal(new[] { "trigger+body" }, log.Lines);
        Assert.DoesNotContain(crateLog.Lines, l => l.Contains("sensor"));

        var hits = new List<RaycastHit>();
        f.World.SphereCastNonAlloc(new Vector3(0, 0.4f, -5), 0.2f, Vector3.UnitZ, 10f, Layers.GetMask("People"), hits);
        Assert.Contains(hits, h => h.Node == sensor);

        // Widened again, the crate it sits in comes in at once.
        shape.ContactLayers = Layers.Everything;
        f.Steps(2);
        // The sensor overlaps the ground as well, but even with all layers let in no line is
        // expected for that pair, a kinematic body and a shape without one.
        Assert.Equal(new[] { "trigger+body", "trigger+crate" }, log.Lines);
    }

    [Fact]
    public void A_body_asleep_in_a_trigger_stays_in_and_a_removed_one_leaves_quietly()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var zone = PhysicsFixture.Box("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), body: false);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var log = zone.AddComponent<ContactJournal>();
        var crate = PhysicsFixture.Box("crate", new Vector3(0, 1.5f, 0));
        // Long enough for the crate to fall asleep. Sleep must not look like leaving, so the
        // single enter line stays alone.
        f.Steps(250);
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping);
        Assert.Equal(new[] { "trigger+crate" }, log.Lines);

        // Destroying the crate gives no exit line. The next box in the same place must still get
        // its own enter, so nothing kept for the old one may hide it.
        Node.Destroy(crate);
        f.Steps(5);
        Assert.Equal(new[] { "trigger+crate" }, log.Lines);
        PhysicsFixture.Box("next", new Vector3(0, 1.5f, 0));
        f.Steps(2);
        Assert.Equal(new[] { "trigger+crate", "trigger+next" }, log.Lines);
    }

    [Fact]
    public void Collision_enter_reports_the_other_shape_the_contact_and_the_impact_speed()
    {
        var f = new PhysicsFixture();
        var ground = f.Ground();
        var groundLog = ground.AddComponent<ContactJournal>();
        var crate = PhysicsFixture.Box("crate", new Vector3(0, 2.5f, 0));
        var log = crate.AddComponent<ContactJournal>();
        f.Steps(150);

        Assert.Equal(new[] { "collision+Ground" }, log.Lines);
        Assert.Equal(new[] { "collision+crate" }, groundLog.Lines);
        var c = log.Collisions[0];
        Assert.Same(ground.GetComponent<BoxCollider>(), c.Collider);
        Assert.Null(c.Rigidbody);
        // The normal points from the other shape towards the one that hears of it: up for the
        // crate, down in the ground's journal.
        Assert.True(Vector3.Dot(c.Normal, Vector3.UnitY) > 0.99f, $"normal {c.Normal}");
        Assert.Equal(0f, c.Point.Y, 1);
        // A fall of 2 m ends at about √(2 × 9.81 × 2) = 6.3 m/s. The value is positive although
        // the crate moves down, because it is the other shape's velocity as seen from the crate.
        Assert.True(c.RelativeVelocity.Y > 5f, $"relative {c.RelativeVelocity}"); // fell about 2 m
        Assert.True(Vector3.Dot(groundLog.Collisions[0].Normal, -Vector3.UnitY) > 0.99f);
        // The ground has no Rigidbody, so the crate's report holds null there, while the ground's
        // report names the crate's body.
        Assert.Same(crate.GetComponent<Rigidbody>(), groundLog.Collisions[0].Rigidbody);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_and_a_live_layer_change_counts_at_once()
    {
        var f = new PhysicsFixture();
        f.Ground();
        f.World.IgnoreLayerCollision(Layers.Dead, Layers.Default);
        // Asked with the layers swapped: the order of a pair does not matter.
        Assert.True(f.World.GetIgnoreLayerCollision(Layers.Default, Layers.Dead));
        var ghost = PhysicsFixture.Box("ghost", new Vector3(-3, 0.5f, 0));
        ghost.Layer = Layers.Dead;
        var crate = PhysicsFixture.Box("crate", new Vector3(3, 0.5f, 0));
        f.Steps(200);
        Assert.True(ghost.Position.Y < -1f, "ignored pair fell through");
        Assert.Equal(0.5f, crate.Position.Y, 1);
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping);

        // The crate is asleep here, so the change has to undo the resting contact and wake it, or
        // it would stay where it is.
        crate.Layer = Layers.Dead; // resting on the ground, now ignored by it
        f.Steps(30);
        Assert.True(crate.Position.Y < -1f, $"crate at {crate.Position.Y}");

        // And back: a pair the broad phase turned away is looked at again.
        f.World.IgnoreLayerCollision(Layers.Dead, Layers.Default, false);
        var late = PhysicsFixture.Box("late", new Vector3(0, 0.5f, 0));
        late.Layer = Layers.Dead;
        f.Steps(30);
        Assert.Equal(0.5f, late.Position.Y, 1);
    }

    [Fact]
    public void Moving_a_static_shape_wakes_what_rests_on_it()
    {
        var f = new PhysicsFixture();
        var shelf = PhysicsFixture.Box("shelf", new Vector3(0, 2, 0), new Vector3(2, 0.2f, 2), body: false);
        var crate = PhysicsFixture.Box("crate", new Vector3(0, 2.6f, 0));
        var rb = crate.GetComponent<Rigidbody>()!;
        // The shelf's top is at 2.1, so a crate with half a height of 0.5 comes to rest at 2.6.
        f.Steps(250);
        Assert.True(rb.IsSleeping);
        Assert.Equal(2.6f, crate.Position.Y, 1);
        // The shelf has no body whose motion could wake the crate. Without a wake-up from the move
        // itself, the sleeping crate would hang in the air.
        shelf.Position = new Vector3(5, 2, 0);
        f.Steps(30);
        Assert.True(crate.Position.Y < 2f, $"crate at {crate.Position.Y}");
    }

    [Fact]
    public void Parts_of_one_group_and_joined_bodies_do_not_touch_each_other()
    {
        var f = new PhysicsFixture();
        // With no gravity, any movement of the overlapping boxes could only come from contact
        // pushing them apart.
        f.World.Gravity = Vector3.Zero;
        int group = f.World.NewCollisionGroup();
        var a = PhysicsFixture.Box("a", Vector3.Zero);
        var b = PhysicsFixture.Box("b", new Vector3(0.5f, 0, 0));
        // Both bodies need the same number. The boxes are 1 wide and 0.5 apart, so they overlap by
        // half from the start.
        a.GetComponent<Rigidbody>()!.CollisionGroup = group;
        b.GetComponent<Rigidbody>()!.CollisionGroup = group;
        var c = PhysicsFixture.Box("c", new Vector3(0, 0, 5));
        var d = PhysicsFixture.Box("d", new Vector3(0.5f, 0, 5));
        var joint = d.AddComponent<CharacterJoint>();
        joint.ConnectedBody = c.GetComponent<Rigidbody>();
        // Measured from d's centre, this lies at x = 0.25, midway between the two bodies. They
        // have no group in common, so the joint alone has to keep them from touching.
        joint.Anchor = new Vector3(-0.25f, 0, 0);
        var log = a.AddComponent<ContactJournal>();
        var logC = c.AddComponent<ContactJournal>();
        f.Steps(20);
        Assert.Empty(log.Lines);
        Assert.Empty(logC.Lines);
        Assert.Equal(0f, a.Position.X, 4); // overlapping yet not pushed apart
        Assert.True(joint.IsBuilt);
    }
}
