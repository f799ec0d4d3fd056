using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Haymaker.Engine;

/// <summary>
/// A collision shape on a node. It belongs to the nearest enabled <see cref="Rigidbody"/> on its
/// node or an ancestor; without one it is a static shape (ground, scenery) that follows its node.
/// Its layer is its node's layer, read live. The node's world scale sizes the shape when it is built.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] Vector3 center;
    [SerializeField] bool isTrigger;
    [SerializeField] int contactLayers = Layers.Everything;

    /// <summary>
    /// A trigger reports overlaps and takes part in queries but pushes nothing. Read live by the
    /// contact filter, so switching it costs nothing.
    /// </summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            world?.MarkPairsStale();
        }
    }

    /// <summary>
    /// The layers of the colliders this one can touch at all, as a mask (every layer unless set).
    /// A pair outside either side's mask is never tested: it makes no contact and no trigger event.
    /// For a trigger that listens for a few layers only, this spares the tests of every other
    /// overlap it sits in (the ground, its own figure's limbs) each step. Queries are not affected.
    /// Read live by the contact filter, like the layer.
    /// </summary>
    public int ContactLayers
    {
        get => contactLayers;
        set
        {
            if (contactLayers == value) return;
            contactLayers = value;
            world?.MarkPairsStale();
        }
    }

    /// <summary>Centre of the shape in the node's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    /// <summary>The body the shape is part of; null while static (or not yet in the world).</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>The node's layer; the filters and queries read this.</summary>
    public int Layer => Node.Layer;

    /// <summary>Whether the shape is in the physics world now (enabled on an active node).</summary>
    public bool IsInWorld => world != null;

    internal PhysicsWorld? world;
    internal int id;
    internal ColliderShape? shape;
    internal RigidBody? staticBody;
    internal Vector3 staticPosition;
    internal Quaternion staticRotation;
    // The node's pose version when the static body was last matched to it.
    internal uint staticPose;
    internal bool staticPoseKnown;
    internal int cachedLayer;
    internal bool shapeDirty;

    /// <summary>The unscaled-to-scaled shape, centred at its own origin, long axis along local Y for capsules.</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 lossyScale);

    /// <summary>Turns the built shape from its own axes into the node's (capsules lying along X or Z).</summary>
    internal virtual Quaternion ShapeAxisRotation => Quaternion.Identity;

    protected void ShapeChanged()
    {
        if (world != null) world.MarkShapeDirty(this);
    }

    protected internal override void OnEnable()
    {
        var scene = Node.Scene;
        if (scene == null) return;
        scene.GetSystem<PhysicsWorld>().AddCollider(this);
    }

    protected internal override void OnDisable() => world?.RemoveCollider(this);

    internal static float Abs(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
