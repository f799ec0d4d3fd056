using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Haymaker.Engine;

/// <summary>
/// A physical body over the node. Dynamic, it is simulated and writes its node's world pose
/// after each physics step; kinematic, it follows its node (driven by velocity so contacts stay
/// right). The body exists while the component is enabled on an active node; a re-enabled body
/// starts again from the node's pose, at rest.
/// </summary>
public sealed class Rigidbody : Component
{
    // Saved, so a body authored in a prefab keeps its settings in every copy.
    [SerializeField] float mass = 1f;
    [SerializeField] bool isKinematic;
    [SerializeField] bool useGravity = true;
    [SerializeField] bool freezeRotation;
    [SerializeField] bool continuous;
    [SerializeField] float drag;
    [SerializeField] float angularDrag = 0.05f;

    internal RigidBody? body;
    internal PhysicsWorld? world;
    internal int id;
    internal bool massDirty;
    internal int depth;
    // Places in the world's two body lists, and the world's marks for its short list of bodies the
    // next step must look at (see PhysicsWorld.Watch).
    internal int order, depthOrder;
    internal bool watched;
    internal int visitMark;
    // Another body on the same node already hears its pose changes: this one is looked at every step.
    internal bool pollPose;

    Vector3 pendingLinear, pendingAngular;
    bool hasPending;
    // Jitter turns gravity into velocity at the end of a step, for use in the next one, so a body
    // that has just become dynamic would float for its first step: we give that step's share.
    bool owesGravity;
    Vector3 writtenPosition;
    Quaternion writtenRotation;
    bool reportedBadPose;

    /// <summary>Bodies with the same non-zero group never touch each other (the parts of one ragdoll).</summary>
    public int CollisionGroup { get; set; }

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                Log.Error($"Rigidbody on '{Node?.Name}': mass must be positive, got {value}");
                return;
            }
            mass = value;
            if (body != null) { massDirty = true; world!.MarkAttachDirty(); }
        }
    }

    /// <summary>
    /// Kinematic bodies follow their node and ignore forces. Switching to kinematic stops the body;
    /// switching to dynamic keeps the velocity it had while following its node.
    /// </summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body == null) return;
            world!.Watch(this);
            if (value)
            {
                body.MotionType = MotionType.Kinematic;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                ClearPending();
            }
            else
            {
                // a resting body was left where its node used to be: it falls from where the node is
                if (resting) Wake();
                body.MotionType = MotionType.Dynamic;
                body.SetActivationState(true);
                owesGravity = true;
                RememberNodePose();
            }
            ApplyAllowedMotion();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body != null) body.AffectedByGravity = value; }
    }

    /// <summary>No rotation from the simulation (an upright character); a kinematic body still turns with its node.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; ApplyAllowedMotion(); }
    }

    /// <summary>Swept contact detection for fast small bodies.</summary>
    public bool ContinuousDetection
    {
        get => continuous;
        set { continuous = value; if (body != null) body.EnableCcd = value; }
    }

    /// <summary>Linear drag per second: each step keeps 1 / (1 + drag · dt) of the velocity. 0 = none.</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0, value); ApplyDamping(); }
    }

    /// <summary>Angular drag per second, same rule as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0, value); ApplyDamping(); }
    }

    public Vector3 Velocity
    {
        get => body?.Velocity.ToV() ?? Vector3.Zero;
        set
        {
            if (body == null || isKinematic || !JConvert.IsFinite(value)) return;
            body.Velocity = value.ToJ();
            if (!body.IsActive) body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body?.AngularVelocity.ToV() ?? Vector3.Zero;
        set
        {
            if (body == null || isKinematic || !JConvert.IsFinite(value)) return;
            body.AngularVelocity = value.ToJ();
            if (!body.IsActive) body.SetActivationState(true);
        }
    }

    /// <summary>The body's world position (the node's, for a body not yet in the world).</summary>
    public Vector3 Position => body?.Position.ToV() ?? Node.Position;

    public Quaternion Rotation => body?.Orientation.ToQ() ?? Node.Rotation;

    public bool IsInWorld => body != null;

    /// <summary>Asleep: at rest, left out of the simulation until something wakes it.</summary>
    public bool IsSleeping => body != null && !body.IsActive;

    public void WakeUp() => body?.SetActivationState(true);

    public void Sleep() => body?.SetActivationState(false);

    // ---------------------------------------------------------------- pushes

    /// <summary>
    /// Pushes the body's centre; takes effect in the next physics step (Force and Acceleration act
    /// over that one step). Kinematic bodies ignore pushes. Wakes a sleeping body.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body == null || isKinematic || !JConvert.IsFinite(force)) return;
        float dt = world!.StepLength;
        Vector3 dv = mode switch
        {
            ForceMode.Force => force / mass * dt,
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / mass,
            _ => force,
        };
        pendingLinear += dv;
        hasPending = true;
        world.Watch(this);
    }

    /// <summary>Turns the body; same modes as <see cref="AddForce"/> (world axes, radians).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (body == null || isKinematic || !JConvert.IsFinite(torque)) return;
        float dt = world!.StepLength;
        Vector3 dw;
        if (mode == ForceMode.Acceleration) dw = torque * dt;
        else if (mode == ForceMode.VelocityChange) dw = torque;
        else
        {
            var impulse = (mode == ForceMode.Force ? torque * dt : torque).ToJ();
            var inv = body.Data.InverseInertiaWorld;
            dw = JVector.Transform(impulse, inv).ToV();
        }
        pendingAngular += dw;
        hasPending = true;
        world!.Watch(this);
    }

    /// <summary>
    /// A radial push away from <paramref name="position"/>, of <paramref name="force"/> at the centre
    /// falling off linearly to nothing at <paramref name="radius"/> (measured to the centre of the
    /// body's shapes). A positive <paramref name="upwardsModifier"/> moves the apparent centre down
    /// by that much, so the push lifts. A body right at the centre is pushed straight up. A radius
    /// of 0 or less means no falloff.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (body == null || isKinematic) return;
        var c = ShapeCentre();
        var from = position - new Vector3(0, upwardsModifier, 0);
        var d = c - position;
        float dist = d.Length();
        float scale = 1f;
        if (radius > 0)
        {
            if (dist >= radius) return;
            scale = 1f - dist / radius;
        }
        var dir = c - from;
        float len = dir.Length();
        dir = len > 1e-5f ? dir / len : Vector3.UnitY;
        AddForce(dir * (force * scale), mode);
    }

    // Centre of the world boxes of the shapes; the body's position when it has none.
    Vector3 ShapeCentre()
    {
        var shapes = body!.Shapes;
        if (shapes.Count == 0) return body.Position.ToV();
        var box = shapes[0].WorldBoundingBox;
        var min = box.Min.ToV();
        var max = box.Max.ToV();
        for (int i = 1; i < shapes.Count; i++)
        {
            var b = shapes[i].WorldBoundingBox;
            min = Vector3.Min(min, b.Min.ToV());
            max = Vector3.Max(max, b.Max.ToV());
        }
        return (min + max) * 0.5f;
    }

    // ---------------------------------------------------------------- moves

    /// <summary>
    /// Moves the body: a kinematic one travels there during the next step (its node is moved now),
    /// a dynamic one is placed there at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        Node.Position = position;
        if (body != null && !isKinematic)
        {
            body.Position = position.ToJ();
            RememberNodePose();
        }
    }

    /// <summary>Turns the body, the same way as <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        Node.Rotation = rotation;
        if (body != null && !isKinematic)
        {
            body.Orientation = Quaternion.Normalize(rotation).ToJ();
            RememberNodePose();
        }
    }

    // ---------------------------------------------------------------- lifecycle

    protected internal override void OnEnable()
    {
        var scene = Node.Scene;
        if (scene == null) return;
        scene.GetSystem<PhysicsWorld>().AddBody(this);
    }

    protected internal override void OnDisable() => world?.RemoveBody(this);

    // Called by the world once the Jitter body exists.
    internal void Created(RigidBody b, PhysicsWorld w)
    {
        body = b;
        world = w;
        resting = false; // a new body starts at its node
        b.Tag = this;
        b.Position = Node.Position.ToJ();
        b.Orientation = Node.Rotation.ToJ();
        b.AffectedByGravity = useGravity;
        b.EnableCcd = continuous;
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        ApplyAllowedMotion();
        ApplyDamping();
        massDirty = true;
        ClearPending();
        owesGravity = !isKinematic;
        RememberNodePose();
        reportedBadPose = false;
        var node = Node;
        pollPose = node.poseBody != null && node.poseBody != this;
        if (!pollPose) node.poseBody = this;
        w.Watch(this);
    }

    internal void Removed()
    {
        body = null;
        world = null;
        watched = false;
        pollPose = false;
        if (Node.poseBody == this) Node.poseBody = null;
        ClearPending();
    }

    // The node (or a parent) moved: the body may have to follow it in the next step.
    internal void PoseStale() => world?.Watch(this);

    // A joint is made from where the nodes are: a body placed before its node was moved (a prefab
    // copied, then put in its place) catches up first, or the joint would hold the old offsets.
    internal void PlaceAtNode()
    {
        if (body == null) return;
        var p = Node.Position;
        var q = Node.Rotation;
        if (body.Position.ToV() == p && body.Orientation.ToQ() == q) return;
        body.Position = p.ToJ();
        body.Orientation = q.ToJ();
        RememberNodePose();
    }

    void ClearPending()
    {
        pendingLinear = pendingAngular = Vector3.Zero;
        hasPending = false;
    }

    void RememberNodePose()
    {
        writtenPosition = Node.Position;
        writtenRotation = Node.Rotation;
        seenPose = Node.PoseVersion;
    }

    // The node's pose version when it last agreed with the body (see Node.PoseVersion).
    uint seenPose = uint.MaxValue;

    /// <summary>A dynamic body asleep, its node untouched and nothing owed: the step has nothing to do for it.</summary>
    internal bool Idle => !isKinematic && !owesGravity && !hasPending && body != null && !body.IsActive && Node.PoseVersion == seenPose;

    void ApplyAllowedMotion()
    {
        if (body == null) return;
        body.AllowedMotion = freezeRotation && !isKinematic ? MotionAxes.Linear : MotionAxes.All;
    }

    void ApplyDamping()
    {
        if (body == null) return;
        float dt = world!.StepLength;
        body.Damping = (drag * dt / (1 + drag * dt), angularDrag * dt / (1 + angularDrag * dt));
    }

    internal void ApplyMass()
    {
        massDirty = false;
        body?.SetMassInertia(mass);
    }

    // Before the step: kinematic bodies aim at their node, dynamic ones take pushes and notice
    // a node that was moved by hand.
    internal void PreStep(float dt, float teleportDistance)
    {
        var b = body!;
        var node = Node;
        var p = node.Position;
        var q = node.Rotation;
        if (isKinematic)
        {
            var bp = b.Position.ToV();
            var d = p - bp;
            float d2 = d.LengthSquared();
            if (d2 > teleportDistance * teleportDistance)
            {
                b.Position = p.ToJ();
                b.Orientation = q.ToJ();
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                return;
            }
            var v = d2 < 1e-14f ? Vector3.Zero : d / dt;
            var w = AngularVelocityTowards(b.Orientation.ToQ(), q, dt);
            var jv = v.ToJ();
            var jw = w.ToJ();
            // Each of Jitter's velocity setters takes a continuous body out of the broad phase and
            // puts it back, for the swept box its collision search starts from; an animated limb
            // changes both every step, and the step then moves it in the broad phase once more.
            // A kinematic body is not moved here, only sped, so the pairs of shapes that touch now
            // are those of the box already there; only the sweep follows the new speed. So the speeds
            // are written straight in and the sweep is worked out again, the broad phase left alone
            // (with the single move of a pose, a late arena's frame a quarter cheaper). No axes are locked on a kinematic body.
            if (b.EnableCcd && b.AllowedMotion == MotionAxes.All)
            {
                b.Data.Velocity = jv;
                b.Data.AngularVelocity = jw;
                var shapes = b.Shapes;
                for (int i = 0; i < shapes.Count; i++) shapes[i].UpdateWorldBoundingBox(dt);
                if ((v != Vector3.Zero || w != Vector3.Zero) && !b.IsActive) b.SetActivationState(true); // as the setters wake a moving kinematic body
                return;
            }
            b.Velocity = jv;
            b.AngularVelocity = jw;
            if ((v != Vector3.Zero || w != Vector3.Zero) && !b.IsActive) b.SetActivationState(true);
            return;
        }

        if (p != writtenPosition || q != writtenRotation)
        {
            // one move in the broad phase with both (see PhysicsWorld.MoveStatics)
            b.Data.Position = p.ToJ();
            b.Orientation = q.ToJ();
            writtenPosition = p;
            writtenRotation = q;
        }
        seenPose = node.PoseVersion;
        if (owesGravity)
        {
            owesGravity = false;
            if (useGravity) b.Velocity += b.World.Gravity * dt;
        }
        if (hasPending)
        {
            b.Velocity += pendingLinear.ToJ();
            b.AngularVelocity += pendingAngular.ToJ();
            ClearPending();
            if (!b.IsActive) b.SetActivationState(true);
        }
    }

    // Resting: a kinematic body far from where play is, left asleep where it was instead of following
    // its node every step (see PhysicsWorld.KinematicFocus).
    internal bool resting;

    internal void Rest(float followDistance)
    {
        var b = body!;
        bool sleep = b.IsActive;
        if (!resting)
        {
            resting = true;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            sleep = true;
        }
        else
        {
            // A walker far off: its body catches up in jumps, so that nothing meets it where it no longer is.
            var p = Node.Position;
            if ((p - b.Position.ToV()).LengthSquared() > followDistance * followDistance)
            {
                b.Position = p.ToJ();
                b.Orientation = Node.Rotation.ToJ();
                sleep = true;
            }
        }
        // Jitter wakes a body it moves, and counts its time at rest from nothing once it is awake:
        // ask again for sleep until it sleeps, or a walker's jumps would keep it awake for good.
        if (sleep) b.SetActivationState(false);
    }

    // Back near play: placed at its node at once, then followed as every kinematic body is. (A body
    // turned dynamic meanwhile was woken by that switch already.)
    internal void Wake()
    {
        resting = false;
        var b = body!;
        b.Position = Node.Position.ToJ();
        b.Orientation = Node.Rotation.ToJ();
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
    }

    internal static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float dt)
    {
        var dq = to * Quaternion.Conjugate(from);
        if (dq.W < 0) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, dq.W);
        return axis / s * (angle / dt);
    }

    // After the step: a dynamic body puts its node where it is. A sleeping one only puts it back
    // when a moving parent carried the node away.
    internal void PostStep()
    {
        var b = body!;
        if (isKinematic) return;
        var node = Node;
        if (!b.IsActive && node.Position == writtenPosition && node.Rotation == writtenRotation) return;
        var p = b.Position.ToV();
        var q = b.Orientation.ToQ();
        if (!JConvert.IsFinite(p) || !float.IsFinite(q.X + q.Y + q.Z + q.W))
        {
            if (!reportedBadPose) Log.Error($"Rigidbody on '{node.Name}' left the simulation (not a number); put back at its node");
            reportedBadPose = true;
            b.Position = writtenPosition.ToJ();
            b.Orientation = writtenRotation.ToJ();
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            return;
        }
        node.SetWorldPose(p, q);
        RememberNodePose();
    }
}
