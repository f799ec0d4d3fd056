/*
 * Checks what sphere sweeps, rays and sphere overlaps find, in which order and at what distance,
 * under layer masks, trigger flags, scaling and parenting. Row builds the line of boxes most tests
 * query; the others place their own shapes. One result list is reused from query to query, so
 * these tests also depend on each query replacing what the list held. Many queries run without a
 * step first, since shapes can be found as soon as they are built.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Engine;

public class QueryTests
{
    /// <summary>
    /// Default and Dead are not in the mask: that hides the ghost, and the person once it is moved
    /// to Dead.
    /// </summary>
    static readonly int StrikeMask = Layers.GetMask("Obstacle", "People", "Animal", "RewardProp", "SceneObj");

    // Three shapes in a row ahead of the origin on struck layers, a fourth among them on a layer
    // the mask leaves out. The person is a kinematic trigger, as a standing character's limbs are.
    static (PhysicsFixture f, Node person, Node cask, Node wall, Node ghost) Row()
    {
        var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var person = PhysicsFixture.Box("person", new Vector3(0, 0, 2), kinematic: true);
        person.Layer = Layers.People;
        person.GetComponent<BoxCollider>()!.IsTrigger = true;
        // Shifted 0.3 sideways, the box still spans x = -0.2 to 0.8, so a sweep along the Z axis
        // meets it.
        var cask = PhysicsFixture.Box("cask", new Vector3(0.3f, 0, 4), body: false);
        cask.Layer = Layers.SceneObj;
        // Its faces touch the cask's back at z = 4.5 and the wall's front at z = 5.5, so only the
        // layer can keep it out of a result.
        var ghost = PhysicsFixture.Box("ghost", new Vector3(0, 0, 5), body: false);
        ghost.Layer = Layers.Default;
        var wall = PhysicsFixture.Box("wall", new Vector3(0, 0, 6), body: false);
        wall.Layer = Layers.Obstacle;
        return (f, person, cask, wall, ghost);
    }

    /// <summary>
    /// Keeps the order of the hits, so comparing the string checks the sorting as well.
    /// </summary>
    static string Names(List<RaycastHit> hits) => string.Join(",", hits.ConvertAll(h => h.Node.Name));

    [Fact]
    public void Sphere_sweep_returns_every_hit_nearest_first_within_the_mask()
    {
        var (f, person, _, _, _) = Row();
        var hits = new List<RaycastHit>();
        int n = f.World.SphereCastNonAlloc(Vector3.Zero, 0.24f, Vector3.UnitZ, 10f, StrikeMask, hits);

        Assert.Equal(3, n);
        Assert.Equal("person,cask,wall", Names(hits));
        // Distance is how far the sphere's centre travels before contact: the near face is at 2 -
        // 0.5 = 1.5, less the radius 0.24, which gives 1.26.
        Assert.Equal(2f - 0.5f - 0.24f, hits[0].Distance, 3);
        Assert.Equal(4f - 0.5f - 0.24f, hits[1].Distance, 3);
        Assert.Equal(6f - 0.5f - 0.24f, hits[2].Distance, 3);
        Assert.Equal(1.5f, hits[0].Point.Z, 2); // on the face met
        Assert.True(Vector3.Dot(hits[2].Normal, -Vector3.UnitZ) > 0.99f, $"normal {hits[2].Normal}");
        Assert.Same(person.GetComponent<Rigidbody>(), hits[0].Rigidbody);
        Assert.Null(hits[1].Rigidbody);

        // A sweep too short for the wall, and one that leaves triggers out.
        f.World.SphereCastNonAlloc(Vector3.Zero, 0.24f, Vector3.UnitZ, 4f, StrikeMask, hits);
        // The cask is met after 3.26 and the wall only after 5.26, beyond the length of 4.
        Assert.Equal("person,cask", Names(hits));
        f.World.SphereCastNonAlloc(Vector3.Zero, 0.24f, Vector3.UnitZ, 10f, StrikeMask, hits, hitTriggers: false);
        Assert.Equal("cask,wall", Names(hits));
    }

    [Fact]
    public void A_node_moved_to_Dead_drops_out_of_the_sweep_at_once()
    {
        var (f, person, _, _, _) = Row();
        var hits = new List<RaycastHit>();
        f.Steps(1);
        // No step runs between the change of layer and the sweep, so the mask has to be tested
        // against the node's present layer.
        person.Layer = Layers.Dead;
        f.World.SphereCastNonAlloc(Vector3.Zero, 0.24f, Vector3.UnitZ, 10f, StrikeMask, hits);
        Assert.Equal("cask,wall", Names(hits));
        person.Layer = Layers.People;
        f.World.SphereCastNonAlloc(Vector3.Zero, 0.24f, Vector3.UnitZ, 10f, StrikeMask, hits);
        Assert.Equal("person,cask,wall", Names(hits));
    }

    [Fact]
    public void Sweep_starting_inside_a_shape_reports_it_at_distance_zero_and_a_zero_length_sweep_overlaps()
    {
        var (f, _, _, _, _) = Row();
        var hits = new List<RaycastHit>();
        // Starts at z = 4, inside the cask. The person ends at z = 2.5, behind the sphere, and the
        // wall is met after 5.5 - 4 - 0.24 = 1.26.
        f.World.SphereCastNonAlloc(new Vector3(0, 0, 4), 0.24f, Vector3.UnitZ, 3f, StrikeMask, hits);
        Assert.Equal("cask,wall", Names(hits));
        Assert.Equal(0f, hits[0].Distance);
        // A sweep that begins inside has crossed no face, so the normal is the sweep direction
        // reversed.
        Assert.Equal(-Vector3.UnitZ, hits[0].Normal);

        // The sphere reaches back to z = 2.36, past the person's rear face at 2.5, and forward to
        // 2.84, short of the cask at 3.5. The zero direction must do no harm here.
        f.World.SphereCastNonAlloc(new Vector3(0, 0, 2.6f), 0.24f, Vector3.Zero, 0f, StrikeMask, hits);
        Assert.Equal("person", Names(hits));
    }

    [Fact]
    public void Raycast_gives_the_first_hit_and_overlap_finds_what_touches_the_sphere()
    {
        var (f, _, _, _, _) = Row();
        Assert.True(f.World.Raycast(new Vector3(0, 0, -1), Vector3.UnitZ, out var hit, 20f, Layers.GetMask("Obstacle", "SceneObj")));
        Assert.Equal("cask", hit.Node.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        // From z = -1 a ray of length 4 ends at z = 3, half a unit before the cask.
        Assert.False(f.World.Raycast(new Vector3(0, 0, -1), Vector3.UnitZ, out _, 4f, Layers.GetMask("Obstacle", "SceneObj")));

        var found = new List<Collider>();
        // The sphere spans z = 4.4 to 5.6 and so reaches 0.1 into both the cask and the wall. The
        // names are sorted before comparing because no order is expected of an overlap.
        f.World.OverlapSphereNonAlloc(new Vector3(0, 0, 5), 0.6f, Layers.Everything, found);
        Assert.Equal(new[] { "cask", "ghost", "wall" }, found.ConvertAll(c => c.Node.Name).OrderBy(s => s));
        f.World.OverlapSphereNonAlloc(new Vector3(0, 0, 5), 0.6f, StrikeMask, found);
        Assert.Equal(new[] { "cask", "wall" }, found.ConvertAll(c => c.Node.Name).OrderBy(s => s));
    }

    [Fact]
    public void Shapes_follow_their_flags_scale_and_the_static_nodes_position()
    {
        var f = new PhysicsFixture();
        var post = PhysicsFixture.Box("post", new Vector3(0, 0, 3), body: false);
        post.LocalScale = new Vector3(1, 1, 2); // 2 deep: front face at z = 2
        var hits = new List<RaycastHit>();
        // The scale was changed after the collider was added and no step has run, so the query has
        // to pick it up by itself.
        f.World.SphereCastNonAlloc(Vector3.Zero, 0.1f, Vector3.UnitZ, 10f, Layers.Everything, hits);
        Assert.Equal(1.9f, hits[0].Distance, 3);

        post.Position = new Vector3(5, 0, 3); // static shapes follow their node after a step
        f.Steps(1);
        Assert.Equal(0, f.World.SphereCastNonAlloc(Vector3.Zero, 0.1f, Vector3.UnitZ, 10f, Layers.Everything, hits));
        Assert.Equal(1, f.World.SphereCastNonAlloc(new Vector3(5, 0, 0), 0.1f, Vector3.UnitZ, 10f, Layers.Everything, hits));

        post.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Equal(0, f.World.SphereCastNonAlloc(new Vector3(5, 0, 0), 0.1f, Vector3.UnitZ, 10f, Layers.Everything, hits));
        // Switched on again first, so that the next empty result can come only from the inactive
        // node.
        post.GetComponent<BoxCollider>()!.Enabled = true;
        post.SetActive(false);
        Assert.Equal(0, f.World.SphereCastNonAlloc(new Vector3(5, 0, 0), 0.1f, Vector3.UnitZ, 10f, Layers.Everything, hits));
    }

    [Fact]
    public void Compound_and_offset_shapes_sit_where_their_nodes_put_them()
    {
        var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var body = new Node("body") { Position = new Vector3(0, 0, 4), Rotation = MathX.Euler(0, 90, 0) };
        body.AddComponent<Rigidbody>();
        // A sphere offset 1 along the body's local +Z, which the turn points along world +X.
        body.AddComponent<SphereCollider>().Center = new Vector3(0, 0, 1);
        // The arm has no body of its own; its capsule becomes part of the parent's body, which the
        // hit must report while still naming the arm as its node.
        var arm = new Node("arm", body) { LocalPosition = new Vector3(0, 2, 0) };
        var cap = arm.AddComponent<CapsuleCollider>();
        cap.Direction = 2; // lies along local Z = world X
        cap.Height = 3;
        cap.Radius = 0.25f;
        var hits = new List<RaycastHit>();

        f.World.SphereCastNonAlloc(new Vector3(1, 0, 0), 0.1f, Vector3.UnitZ, 10f, Layers.Everything, hits);
        Assert.Equal("body", Names(hits));
        // The turned offset puts the sphere's centre at (1, 0, 4): 4 less the radii 0.5 and 0.1 is
        // 3.4.
        Assert.Equal(3.4f, hits[0].Distance, 2);
        f.World.SphereCastNonAlloc(new Vector3(1.3f, 2, 0), 0.1f, Vector3.UnitZ, 10f, Layers.Everything, hits);
        Assert.Equal("arm", Names(hits));
        Assert.Same(body.GetComponent<Rigidbody>(), hits[0].Rigidbody);
        // Height 3 includes the round ends, so the capsule stops at x = 1.5 and the swept sphere's
        // edge at 1.7 misses it. With the ends added on top it would reach 1.75 and be hit.
        f.World.SphereCastNonAlloc(new Vector3(1.8f, 2, 0), 0.1f, Vector3.UnitZ, 10f, Layers.Everything, hits);
        Assert.Empty(hits);
    }
}
