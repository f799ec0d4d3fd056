/*
 * Drives a real scene one fixed 0.02 s step at a time and builds the bodies and shapes the physics
 * tests put in it. The builders take no scene, and the tests make the fixture before they call
 * them. ContactJournal, added to a node, keeps contact notifications as text so that a test can
 * compare their order.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Engine;

/// <summary>A scene with one fixed step per frame and small builders for bodies and shapes.</summary>
internal sealed class PhysicsFixture
{
    public const float Dt = 0.02f;
    public readonly Scene Scene = new() { ThrowExceptions = true };
    public PhysicsWorld World => Scene.GetSystem<PhysicsWorld>();

    /// <summary>Runs whole physics steps (one per frame).</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Scene.Step(Dt);
    }

    public Node Ground(float top = 0f, int layer = Layers.Default)
    {
        var n = new Node("Ground") { Layer = layer };
        // The box is 1 thick and placed by its centre, so it goes half a unit below the wanted
        // surface: top 0 gives a centre at y = -0.5.
        n.Position = new Vector3(0, top - 0.5f, 0);
        n.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return n;
    }

    public static Node Box(string name, Vector3 at, Vector3? size = null, bool body = true, bool kinematic = false, float mass = 1f, Node? parent = null)
    {
        var n = parent == null ? new Node(name) : new Node(name, parent);
        // A world position even under a parent, since Position is set and not LocalPosition.
        n.Position = at;
        n.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        // Without a body the node is a static shape, and hits on it report a null Rigidbody.
        if (body)
        {
            var rb = n.AddComponent<Rigidbody>();
            rb.Mass = mass;
            rb.IsKinematic = kinematic;
        }
        return n;
    }

    public static Node Ball(string name, Vector3 at, float radius = 0.5f, bool gravity = true)
    {
        var n = new Node(name) { Position = at };
        n.AddComponent<SphereCollider>().Radius = radius;
        n.AddComponent<Rigidbody>().UseGravity = gravity;
        return n;
    }
}

/// <summary>Writes down every notification its node hears.</summary>
internal sealed class ContactJournal : Component, ITriggerEnter, ITriggerExit, ICollisionEnter, ICollisionExit
{
    public readonly List<string> Lines = new();
    public readonly List<Collision> Collisions = new();

    public void OnTriggerEnter(Collider other) => Lines.Add("trigger+" + other.Node.Name);
    public void OnTriggerExit(Collider other) => Lines.Add("trigger-" + other.Node.Name);

    public void OnCollisionEnter(Collision c)
    {
        Lines.Add("collision+" + c.Node.Name);
        // Entries only: an exit leaves a line but no Collision, so the two lists do not match
        // index by index.
        Collisions.Add(c);
    }

    public void OnCollisionExit(Collision c) => Lines.Add("collision-" + c.Node.Name);
}
