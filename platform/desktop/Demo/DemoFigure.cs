using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Desktop.Demo;

/// <summary>
/// A bystander of ten jointed parts (pelvis, chest, head, upper and lower arms, thighs and shins) of
/// boxes, a sphere and capsules, each a kinematic body with a solid look on a child node. It stands
/// still until <see cref="GoLimp"/> hands every part to the physics.
/// </summary>
public sealed class DemoFigure
{
    public Node Root { get; }
    public Rigidbody Pelvis { get; private set; } = null!;
    public List<Rigidbody> Bodies { get; } = new();

    public static readonly Color Skin = Color.FromBytes(250, 206, 168);
    public static readonly Color Shirt = Color.FromBytes(84, 128, 232);
    public static readonly Color Trousers = Color.FromBytes(62, 68, 104);
    public static readonly Color Hair = Color.FromBytes(96, 62, 40);
    public static readonly Color Shoe = Color.FromBytes(52, 44, 44);

    /// <summary>How far the arms hang below the horizontal, radians.</summary>
    const float ArmDrop = 1.15f;

    DemoFigure(Node root) => Root = root;

    /// <summary>Builds the figure standing on y = 0 at <paramref name="at"/>, facing −Z (the camera).</summary>
    public static DemoFigure Build(PhysicsWorld world, Vector3 at, string name = "Figure")
    {
        var fig = new DemoFigure(new Node(name) { Position = at, Layer = Layers.People });
        int group = world.NewCollisionGroup();

        var pelvis = fig.Part("Pelvis", new Vector3(0, 1.0f, 0), Box(new Vector3(0.32f, 0.2f, 0.2f), Trousers), 3f, group, null, default, default, 0, 0);
        fig.Pelvis = pelvis;
        var chest = fig.Part("Chest", new Vector3(0, 1.33f, 0), Chest, 4f, group, pelvis,
            new Vector3(0, -0.22f, 0), Vector3.UnitY, 20, 20);
        fig.Part("Head", new Vector3(0, 1.7f, 0), HeadShape, 1f, group, chest, new Vector3(0, -0.14f, 0), Vector3.UnitY, 30, 40);
        foreach (var side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "L" : "R";
            // Arms hang down and a little out from the shoulders; each piece lies along its local X.
            var down = new Vector3(side * MathF.Cos(ArmDrop), -MathF.Sin(ArmDrop), 0f);
            var shoulder = new Vector3(0.19f * side, 1.5f, 0f);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * ArmDrop);
            var upper = fig.Part("UpperArm" + s, shoulder + down * 0.15f, Capsule(0, 0.3f, 0.06f, Shirt), 0.4f, group, chest,
                new Vector3(-0.15f * side, 0, 0), new Vector3(side, 0, 0), 70, 30, turn);
            fig.Part("LowerArm" + s, shoulder + down * 0.44f, LowerArm(side), 0.3f, group, upper,
                new Vector3(-0.14f * side, 0, 0), new Vector3(side, 0, 0), 60, 10, turn);
            var thigh = fig.Part("Thigh" + s, new Vector3(0.1f * side, 0.7f, 0), Capsule(1, 0.42f, 0.08f, Trousers), 1.2f, group, pelvis,
                new Vector3(0, 0.2f, 0), -Vector3.UnitY, 50, 15);
            fig.Part("Shin" + s, new Vector3(0.1f * side, 0.27f, 0), Shin, 0.8f, group, thigh,
                new Vector3(0, 0.21f, 0), -Vector3.UnitY, 60, 5);
        }
        return fig;
    }

    /// <summary>Every part becomes dynamic and gets the same push (acceleration over one physics step), and the figure leaves the sweep's layers.</summary>
    public void GoLimp(Vector3 acceleration)
    {
        Root.SetLayerRecursively(Layers.Dead);
        foreach (var rb in Bodies)
        {
            rb.IsKinematic = false;
            rb.AddForce(acceleration, ForceMode.Acceleration);
        }
    }

    Rigidbody Part(string name, Vector3 local, Action<Node> shape, float mass, int group, Rigidbody? parent,
        Vector3 anchor, Vector3 axis, float swing, float twist, Quaternion? turn = null)
    {
        var n = new Node(name, Root) { LocalPosition = local, LocalRotation = turn ?? Quaternion.Identity, Layer = Layers.People };
        shape(n);
        var rb = n.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = true;
        rb.CollisionGroup = group;
        // Thin fast limbs would tunnel through the ground at the push's speed.
        rb.ContinuousDetection = true;
        if (parent != null)
        {
            var j = n.AddComponent<CharacterJoint>();
            j.ConnectedBody = parent;
            j.Anchor = anchor;
            j.Axis = axis;
            j.SwingLimit = swing;
            j.LowTwistLimit = -twist;
            j.HighTwistLimit = twist;
        }
        Bodies.Add(rb);
        return rb;
    }

    // ---------------------------------------------------------------- shapes and looks

    static Action<Node> Box(Vector3 size, Color color) => n =>
    {
        n.AddComponent<BoxCollider>().Size = size;
        Look(n, PrimitiveShape.Box, color, Vector3.Zero, size, Quaternion.Identity);
    };

    // A capsule along local X (0) or Y (1), `height` end to end.
    static Action<Node> Capsule(int direction, float height, float radius, Color color) => n =>
    {
        var c = n.AddComponent<CapsuleCollider>();
        c.Direction = direction;
        c.Height = height;
        c.Radius = radius;
        var turn = direction == 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) : Quaternion.Identity;
        Look(n, PrimitiveShape.Capsule, color, Vector3.Zero, new Vector3(radius * 2, height / 2, radius * 2), turn);
    };

    static void Chest(Node n)
    {
        Box(new Vector3(0.36f, 0.45f, 0.22f), Shirt)(n);
        Look(n, PrimitiveShape.Cylinder, Skin, new Vector3(0, 0.24f, 0), new Vector3(0.09f, 0.04f, 0.09f), Quaternion.Identity, shadow: false);
    }

    static void HeadShape(Node n)
    {
        n.AddComponent<SphereCollider>().Radius = 0.12f;
        Look(n, PrimitiveShape.Sphere, Skin, Vector3.Zero, new Vector3(0.24f, 0.25f, 0.24f), Quaternion.Identity);
        // hair: a flattened cap over the back and top of the head
        Look(n, PrimitiveShape.Sphere, Hair, new Vector3(0, 0.045f, 0.025f), new Vector3(0.255f, 0.19f, 0.25f), Quaternion.Identity, shadow: false);
        // eyes towards the camera (−Z)
        foreach (var side in new[] { -1f, 1f })
            Look(n, PrimitiveShape.Sphere, Color.FromBytes(40, 36, 44), new Vector3(0.045f * side, 0.01f, -0.108f), new Vector3(0.035f, 0.045f, 0.02f),
                Quaternion.Identity, shadow: false);
    }

    // The forearm with a round hand at its far end.
    static Action<Node> LowerArm(float side) => n =>
    {
        Capsule(0, 0.28f, 0.05f, Skin)(n);
        Look(n, PrimitiveShape.Sphere, Skin, new Vector3(0.15f * side, 0f, 0f), new Vector3(0.1f, 0.1f, 0.1f), Quaternion.Identity, shadow: false);
    };

    static void Shin(Node n)
    {
        Capsule(1, 0.42f, 0.07f, Trousers)(n);
        Look(n, PrimitiveShape.Box, Shoe, new Vector3(0, -0.225f, -0.03f), new Vector3(0.13f, 0.07f, 0.2f), Quaternion.Identity, shadow: false);
    }

    static void Look(Node part, PrimitiveShape shape, Color color, Vector3 at, Vector3 scale, Quaternion turn, bool shadow = true)
    {
        var v = new Node(part.Name + "Look", part) { LocalPosition = at, LocalRotation = turn, LocalScale = scale, Layer = part.Layer };
        MeshRenderer.Create(v, shape, color).CastShadow = shadow;
    }
}
