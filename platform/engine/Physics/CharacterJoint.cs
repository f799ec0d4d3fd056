using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Haymaker.Engine;

/// <summary>
/// A ragdoll joint between this node's <see cref="Rigidbody"/> and <see cref="ConnectedBody"/>
/// (the world when null): a ball socket at <see cref="Anchor"/>, a cone that limits how far the
/// twist axis may swing, and limits on the twist about it. The joint is made with the bodies as
/// they are posed when both are in the world; that pose is the joint's rest pose.
/// </summary>
public sealed class CharacterJoint : Component
{
    // Saved, so a ragdoll authored in a prefab keeps its joints in every copy.
    [SerializeField] Rigidbody? connectedBody;
    [SerializeField] Vector3 anchor;
    [SerializeField] Vector3 axis = Vector3.UnitX;
    [SerializeField] float swingLimit = 40f;
    [SerializeField] float lowTwistLimit = -20f;
    [SerializeField] float highTwistLimit = 70f;
    [SerializeField] bool enableCollision;

    /// <summary>The parent part (the chest for an arm); null ties the body to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set { connectedBody = value; Rebuild(); }
    }

    /// <summary>Pivot in this node's local space.</summary>
    public Vector3 Anchor { get => anchor; set => anchor = value; }

    /// <summary>Twist axis in this node's local space.</summary>
    public Vector3 Axis { get => axis; set => axis = value; }

    /// <summary>Largest swing of the twist axis away from its rest direction, degrees.</summary>
    public float SwingLimit { get => swingLimit; set => swingLimit = value; }

    public float LowTwistLimit { get => lowTwistLimit; set => lowTwistLimit = value; }
    public float HighTwistLimit { get => highTwistLimit; set => highTwistLimit = value; }

    /// <summary>Whether the two joined bodies may still collide with each other.</summary>
    public bool EnableCollision { get => enableCollision; set => enableCollision = value; }

    internal PhysicsWorld? world;
    internal BallSocket? socket;
    internal ConeLimit? cone;
    internal TwistAngle? twist;
    internal Rigidbody? builtBody, builtConnected;

    /// <summary>Whether the joint's constraints exist now.</summary>
    public bool IsBuilt => socket != null;

    /// <summary>Distance between the anchor as seen by each body: how far the joint has come apart.</summary>
    public float Separation
    {
        get
        {
            if (socket == null || builtBody?.body == null) return 0f;
            var own = builtBody.body;
            var other = builtConnected?.body;
            var a2 = own.Position.ToV() + Vector3.Transform(localAnchorOwn, own.Orientation.ToQ());
            var a1 = other != null ? other.Position.ToV() + Vector3.Transform(localAnchorOther, other.Orientation.ToQ()) : worldAnchorStatic;
            return Vector3.Distance(a1, a2);
        }
    }

    internal Vector3 localAnchorOwn, localAnchorOther, worldAnchorStatic;

    /// <summary>Makes the joint again from the bodies' present poses.</summary>
    public void Rebuild()
    {
        if (world == null) return;
        world.DestroyJoint(this);
        world.MarkAttachDirty();
    }

    protected internal override void OnEnable()
    {
        var scene = Node.Scene;
        if (scene == null) return;
        scene.GetSystem<PhysicsWorld>().AddJoint(this);
    }

    protected internal override void OnDisable() => world?.RemoveJoint(this);
}
