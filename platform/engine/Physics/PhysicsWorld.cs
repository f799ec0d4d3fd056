using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Haymaker.Engine;

/// <summary>
/// The scene's physics: a Jitter world stepped once per fixed step, the layer matrix, queries and
/// the trigger and contact notifications. Reach it through <see cref="Physics"/> or
/// <c>scene.GetSystem&lt;PhysicsWorld&gt;()</c>.
/// </summary>
public sealed class PhysicsWorld : SceneSystem
{
    public override int Order => 100;

    readonly World world;
    readonly ContactFilter filter;
    readonly List<Rigidbody> bodies = new();
    readonly List<Rigidbody> bodiesByDepth = new();
    readonly List<Collider> colliders = new();
    readonly List<CharacterJoint> joints = new();
    readonly uint[] layerCollides = new uint[32];
    readonly HashSet<long> ignoredBodyPairs = new();
    bool attachDirty, depthDirty, stepping, inQuery;
    int nextColliderId = 1, nextBodyId = 1, nextGroup = 1;

    public PhysicsWorld()
    {
        world = new World { SubstepCount = 2 };
        world.Gravity = new JVector(0, -9.81f, 0);
        filter = new ContactFilter(this, world.BroadPhaseFilter, world.NarrowPhaseFilter);
        world.BroadPhaseFilter = filter;
        world.NarrowPhaseFilter = filter;
        for (int i = 0; i < 32; i++) layerCollides[i] = uint.MaxValue;
        sweepPre = QueryPre;
        sweepPost = SweepPost;
        rayPre = QueryPre;
        nearestPre = QueryPre;
        nearestPost = NearestPost;
    }

    // ---------------------------------------------------------------- settings

    public Vector3 Gravity
    {
        get => world.Gravity.ToV();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Let the solver use Jitter's worker threads. Off by default.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>
    /// Solve contacts in a fixed order, so a replayed run lands every body in the same place. Jitter's
    /// fast solver can settle a heap of touching bodies (a burst of coins) differently from one
    /// process to the next even on one thread; this costs some speed, so only replays ask for it.
    /// </summary>
    public bool Repeatable
    {
        get => world.SolveMode == SolveMode.Deterministic;
        set => world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Solver substeps per physics step; 2 keeps ragdoll joints tight at our 0.02 s step.</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Bodies at rest go to sleep and cost nothing until woken.</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>A kinematic node that jumps further than this in one step is placed, not swept, there.</summary>
    public float KinematicTeleportDistance { get; set; } = 2f;

    /// <summary>
    /// Where play is, or null for everywhere. A kinematic body further than <see cref="KinematicFocusRadius"/>
    /// from it is not driven after its node each step but rests, asleep, where it was (one whose node
    /// goes further than <see cref="RestingFollowDistance"/> from it is put there); once in reach again it
    /// is placed at its node and followed as before. Figures idling in the arenas ahead cost nothing so.
    /// </summary>
    public Vector3? KinematicFocus { get; set; }

    public float KinematicFocusRadius { get; set; } = 20f;

    public float RestingFollowDistance { get; set; } = 0.5f;

    /// <summary>Length of one physics step (the scene's fixed step).</summary>
    public float StepLength => Scene?.Time.FixedDeltaTime ?? GameTime.DefaultFixedStep;

    public int BodyCount => world.RigidBodies.Count;
    public int ActiveBodyCount => world.RigidBodies.ActiveCount;
    public int ConstraintCount => world.RawData.Constraints.Length + world.RawData.SmallConstraints.Length;
    public int ShapeCount => colliders.Count;

    /// <summary>The Jitter world itself, for tools and measurements.</summary>
    public World JitterWorld => world;

    // ---------------------------------------------------------------- layers and groups

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31)
        {
            Log.Error($"IgnoreLayerCollision: layers must be 0 to 31, got {a} and {b}");
            return;
        }
        bool was = !LayersCollide(a, b);
        pairsStale = true;
        if (ignore)
        {
            layerCollides[a] &= ~(1u << b);
            layerCollides[b] &= ~(1u << a);
        }
        else
        {
            layerCollides[a] |= 1u << b;
            layerCollides[b] |= 1u << a;
            // Pairs the broad phase turned away earlier must be looked at again.
            if (was) foreach (var c in colliders) c.cachedLayer = -1;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => !LayersCollide(a, b);

    internal bool LayersCollide(int a, int b) => (layerCollides[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>A fresh group number for <see cref="Rigidbody.CollisionGroup"/> (one per ragdoll).</summary>
    public int NewCollisionGroup() => nextGroup++;

    internal bool PairAllowed(Collider a, Collider b)
    {
        int la = a.Node.Layer, lb = b.Node.Layer;
        if (!LayersCollide(la, lb)) return false;
        if ((a.ContactLayers & (1 << lb)) == 0 || (b.ContactLayers & (1 << la)) == 0) return false;
        var ra = a.AttachedRigidbody;
        var rb = b.AttachedRigidbody;
        if (ra != null && rb != null)
        {
            if (ra.CollisionGroup != 0 && ra.CollisionGroup == rb.CollisionGroup) return false;
            if (ignoredBodyPairs.Count > 0 && ignoredBodyPairs.Contains(PairKey(ra.id, rb.id))) return false;
        }
        return true;
    }

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // ---------------------------------------------------------------- registration

    internal void AddBody(Rigidbody rb)
    {
        if (rb.body != null) return;
        rb.id = nextBodyId++;
        rb.Created(world.CreateRigidBody(), this);
        rb.order = bodies.Count;
        bodies.Add(rb);
        rb.depthOrder = bodiesByDepth.Count;
        bodiesByDepth.Add(rb);
        depthDirty = true;
        attachDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        foreach (var j in joints)
            if (j.builtBody == rb || j.builtConnected == rb) DestroyJoint(j);
        foreach (var c in colliders)
        {
            if (c.AttachedRigidbody != rb) continue;
            c.shape = null; // leaves with the body
            c.AttachedRigidbody = null;
        }
        world.Remove(b);
        bodies.Remove(rb);
        bodiesByDepth.Remove(rb);
        for (int i = 0; i < bodies.Count; i++) bodies[i].order = i;
        for (int i = 0; i < bodiesByDepth.Count; i++) bodiesByDepth[i].depthOrder = i;
        watchList.Remove(rb);
        rb.Removed();
        attachDirty = true;
    }

    internal void AddCollider(Collider c)
    {
        if (c.world != null) return;
        c.world = this;
        c.id = nextColliderId++;
        c.shape = null;
        c.AttachedRigidbody = null;
        colliders.Add(c);
        attachDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        Detach(c);
        colliders.Remove(c);
        c.world = null;
        c.AttachedRigidbody = null;
        attachDirty = true;
    }

    internal void AddJoint(CharacterJoint j)
    {
        if (j.world != null) return;
        j.world = this;
        joints.Add(j);
        attachDirty = true;
    }

    internal void RemoveJoint(CharacterJoint j)
    {
        if (j.world != this) return;
        DestroyJoint(j);
        joints.Remove(j);
        j.world = null;
    }

    internal void MarkShapeDirty(Collider c)
    {
        c.shapeDirty = true;
        attachDirty = true;
    }

    internal void MarkAttachDirty() => attachDirty = true;

    // Set when anything a touching pair depends on may have changed (shapes, bodies, layers,
    // triggers): until then, a step in which nothing is awake cannot change the pairs.
    bool pairsStale = true;

    internal void MarkPairsStale() => pairsStale = true;

    // ---------------------------------------------------------------- building

    /// <summary>Brings the Jitter world up to date with the components (done before each step and query).</summary>
    public void Sync()
    {
        if (!attachDirty || stepping) return;
        pairsStale = true;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var owner = FindOwner(c);
            if (c.shape != null && owner == c.AttachedRigidbody && !c.shapeDirty) continue;
            Detach(c);
            c.shapeDirty = false;
            Attach(c, owner);
        }
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].massDirty) bodies[i].ApplyMass();
        for (int i = 0; i < joints.Count; i++)
            if (!joints[i].IsBuilt) TryBuildJoint(joints[i]);
        if (depthDirty)
        {
            foreach (var rb in bodiesByDepth)
            {
                int d = 0;
                for (var n = rb.Node.Parent; n != null; n = n.Parent) d++;
                rb.depth = d;
            }
            CollectionsMarshal.AsSpan(bodiesByDepth).Sort(DepthOrder.Compare);
            for (int i = 0; i < bodiesByDepth.Count; i++) bodiesByDepth[i].depthOrder = i;
            depthDirty = false;
        }
        attachDirty = false;
    }

    Rigidbody? FindOwner(Collider c)
    {
        for (var n = c.Node; n != null; n = n.Parent)
        {
            var rb = n.GetComponent<Rigidbody>();
            if (rb != null && rb.body != null && rb.world == this) return rb;
        }
        return null;
    }

    void Attach(Collider c, Rigidbody? rb)
    {
        var node = c.Node;
        Jitter2.Collision.Shapes.RigidBodyShape inner;
        try
        {
            inner = c.BuildShape(node.LossyScale);
        }
        catch (ArgumentException e)
        {
            Log.Error($"{c.GetType().Name} on '{node.Path}' has a shape Jitter refuses: {e.Message}");
            return;
        }
        var centre = node.TransformPoint(c.Center);
        var shapeRotation = node.Rotation * c.ShapeAxisRotation;
        Vector3 framePos;
        Quaternion frameRot;
        if (rb != null)
        {
            framePos = rb.Node.Position;
            frameRot = rb.Node.Rotation;
        }
        else
        {
            framePos = node.Position;
            frameRot = node.Rotation;
        }
        var inv = Quaternion.Inverse(frameRot);
        var relPos = Vector3.Transform(centre - framePos, inv);
        var relRot = Quaternion.Normalize(inv * shapeRotation);
        var shape = new ColliderShape(c, inner, relPos.ToJ(), JMatrix.CreateFromQuaternion(relRot.ToJ()));
        if (rb != null)
        {
            rb.body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.massDirty = true;
        }
        else
        {
            var sb = world.CreateRigidBody();
            sb.MotionType = MotionType.Static;
            sb.Tag = c;
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            sb.Position = framePos.ToJ();
            sb.Orientation = frameRot.ToJ();
            c.staticBody = sb;
            AddStatic(c);
            c.staticPosition = framePos;
            c.staticRotation = frameRot;
            c.staticPoseKnown = false;
        }
        c.shape = shape;
        c.AttachedRigidbody = rb;
        c.cachedLayer = node.Layer;
    }

    void Detach(Collider c)
    {
        var s = c.shape;
        if (s == null) return;
        if (c.staticBody != null)
        {
            world.Remove(c.staticBody);
            c.staticBody = null;
            statics.Remove(c);
        }
        else if (c.AttachedRigidbody?.body is { } b)
        {
            b.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            c.AttachedRigidbody.massDirty = true;
            attachDirty = true;
        }
        c.shape = null;
    }

    // A shape whose node changed layer is put into the tree again, so pairs the broad phase
    // once turned away are looked at anew.
    int seenLayerChanges = -1;

    void PollLayers()
    {
        // Layers change seldom: look only when some node's did (or shapes came and went).
        int changes = Node.LayerChanges;
        if (changes == seenLayerChanges && !pairsStale) return;
        seenLayerChanges = changes;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var s = c.shape;
            if (s == null) continue;
            int layer = c.Node.Layer;
            if (layer == c.cachedLayer) continue;
            c.cachedLayer = layer;
            pairsStale = true;
            var b = s.RigidBody;
            if (b == null) continue;
            b.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            var fresh = new ColliderShape(c, s.OriginalShape, s.Translation, s.Transformation);
            b.AddShape(fresh, MassInertiaUpdateMode.Preserve);
            c.shape = fresh;
            // Wake it, so a sleeping body meets its new partners (or leaves its old ones) at once.
            if (b.MotionType != MotionType.Static) b.SetActivationState(true);
        }
    }

    // The shapes with a static body of their own, in the order of the shapes' list (by id), so a
    // step walks these and not every shape.
    readonly List<Collider> statics = new();

    void AddStatic(Collider c)
    {
        int lo = 0, hi = statics.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (statics[mid].id < c.id) lo = mid + 1;
            else hi = mid;
        }
        statics.Insert(lo, c);
    }

    void MoveStatics()
    {
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var sb = c.staticBody;
            if (sb == null) continue;
            var node = c.Node;
            // A node whose pose version is what it was when last read has not moved since.
            if (c.staticPoseKnown && node.PoseVersion == c.staticPose) continue;
            var p = node.Position;
            var q = node.Rotation;
            c.staticPose = node.PoseVersion;
            c.staticPoseKnown = true;
            if (p == c.staticPosition && q == c.staticRotation) continue;
            // Each of Jitter's pose setters takes the body out of the broad phase and puts it back;
            // the position written straight in, the orientation's setter moves it once, with both.
            sb.Data.Position = p.ToJ();
            sb.Orientation = q.ToJ();
            c.staticPosition = p;
            c.staticRotation = q;
        }
    }

    void TryBuildJoint(CharacterJoint j)
    {
        var own = j.Node.GetComponent<Rigidbody>();
        if (own?.body == null || own.world != this) return;
        var other = j.ConnectedBody;
        if (other != null && (other.body == null || other.world != this)) return;
        if (other == own)
        {
            Log.Error($"CharacterJoint on '{j.Node.Path}' is connected to its own body");
            return;
        }
        own.PlaceAtNode();
        other?.PlaceAtNode();
        var b2 = own.body;
        var b1 = other?.body ?? world.NullBody;
        var anchor = j.Node.TransformPoint(j.Anchor);
        var axis = j.Node.TransformDirection(j.Axis);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
        float swing = Math.Clamp(j.SwingLimit, 0.5f, 179f);
        try
        {
            j.socket = world.CreateConstraint<BallSocket>(b1, b2);
            j.socket.Initialize(anchor.ToJ());
            j.cone = world.CreateConstraint<ConeLimit>(b1, b2);
            j.cone.Initialize(axis.ToJ(), AngularLimit.FromDegree(0, swing));
            j.twist = world.CreateConstraint<TwistAngle>(b1, b2);
            j.twist.Initialize(axis.ToJ(), axis.ToJ(), AngularLimit.FromDegree(j.LowTwistLimit, j.HighTwistLimit));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"CharacterJoint on '{j.Node.Path}' could not be made: {e.Message}");
            DestroyJoint(j);
            return;
        }
        j.builtBody = own;
        j.builtConnected = other;
        j.localAnchorOwn = Vector3.Transform(anchor - b2.Position.ToV(), Quaternion.Inverse(b2.Orientation.ToQ()));
        if (other != null)
        {
            j.localAnchorOther = Vector3.Transform(anchor - b1.Position.ToV(), Quaternion.Inverse(b1.Orientation.ToQ()));
            if (!j.EnableCollision) ignoredBodyPairs.Add(PairKey(own.id, other.id));
        }
        j.worldAnchorStatic = anchor;
    }

    internal void DestroyJoint(CharacterJoint j)
    {
        RemoveConstraint(j.socket);
        RemoveConstraint(j.cone);
        RemoveConstraint(j.twist);
        j.socket = null;
        j.cone = null;
        j.twist = null;
        if (j.builtBody != null && j.builtConnected != null && !j.EnableCollision)
            ignoredBodyPairs.Remove(PairKey(j.builtBody.id, j.builtConnected.id));
        j.builtBody = null;
        j.builtConnected = null;
    }

    void RemoveConstraint(Constraint? c)
    {
        if (c != null && c.IsValid) world.Remove(c);
    }

    // ---------------------------------------------------------------- the step

    void PreStepBody(Rigidbody rb, float dt, float teleport, bool focused, Vector3 focus, float reach2)
    {
        if (focused && rb.IsKinematic && (rb.Node.Position - focus).LengthSquared() > reach2)
        {
            rb.Rest(RestingFollowDistance);
            return;
        }
        // back in reach (or no focus any more): placed at its node once, then followed
        if (rb.resting) rb.Wake();
        if (!rb.Idle) rb.PreStep(dt, teleport);
    }

    protected internal override void FixedStep(float dt)
    {
        Sync();
        PollLayers();
        float teleport = KinematicTeleportDistance;
        bool focused = KinematicFocus.HasValue;
        var focus = KinematicFocus.GetValueOrDefault();
        float reach2 = KinematicFocusRadius * KinematicFocusRadius;
        if (GatherBusy(ByOrder.Compare))
        {
            for (int i = 0; i < busy.Count; i++) PreStepBody(busy[i], dt, teleport, focused, focus, reach2);
        }
        else
        {
            for (int i = 0; i < bodies.Count; i++) PreStepBody(bodies[i], dt, teleport, focused, focus, reach2);
        }
        MoveStatics();

        stepping = true;
        try
        {
            world.Step(dt, MultiThreaded);
        }
        finally
        {
            stepping = false;
        }

        if (GatherBusy(ByDepth.Compare))
        {
            // A body put back on its node moves the bodies below it, which are watched as it
            // happens and join this pass further on (see Watch), as a pass over all would meet them.
            passing = true;
            try
            {
                for (passIndex = 0; passIndex < busy.Count; passIndex++)
                {
                    var rb = busy[passIndex];
                    if (!rb.Idle) rb.PostStep();
                }
            }
            finally
            {
                passing = false;
            }
        }
        else
        {
            for (int i = 0; i < bodiesByDepth.Count; i++)
            {
                var rb = bodiesByDepth[i];
                if (!rb.Idle) rb.PostStep();
            }
        }
        busy.Clear();
        Prune();
        CollectEvents();
        DeliverEvents();
    }

    // ---------------------------------------------------------------- the bodies a step looks at

    // A body is idle (asleep, dynamic, nothing owed, its node untouched) until something happens to
    // it, and every such thing either wakes it in Jitter or puts it on this list: a push, a switch
    // to or from kinematic, a new body, its node moved. Kinematic bodies stay on it. So a step
    // looks at Jitter's awake bodies and this list, not at every body, and with everything asleep
    // costs next to nothing. The loops visit them in the lists' order, as a pass over all would.
    readonly List<Rigidbody> watchList = new();
    readonly List<Rigidbody> busy = new();
    int visitMark;

    bool passing;
    int passIndex;

    internal void Watch(Rigidbody rb)
    {
        if (!rb.watched)
        {
            rb.watched = true;
            watchList.Add(rb);
        }
        if (passing && rb.visitMark != visitMark && rb.body != null) JoinPass(rb);
    }

    // A body moved during the pass after the step: looked at in this pass if its place in depth
    // order is still ahead (a pass over all would reach it); one already passed waits for the next step.
    void JoinPass(Rigidbody rb)
    {
        if (rb.depthOrder <= busy[passIndex].depthOrder) return;
        rb.visitMark = visitMark;
        int lo = passIndex + 1, hi = busy.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (busy[mid].depthOrder < rb.depthOrder) lo = mid + 1;
            else hi = mid;
        }
        busy.Insert(lo, rb);
    }

    /// <summary>Walk every body each step, as before the watch list (for tests that hold the two alike).</summary>
    internal bool VisitEveryBody { get; set; }

    // Fills the busy list (sorted) unless so many are busy that walking every body is cheaper.
    bool GatherBusy(Comparison<Rigidbody> order)
    {
        busy.Clear();
        int mark = ++visitMark;
        var awake = world.RigidBodies.Active;
        if (VisitEveryBody || (awake.Length + watchList.Count) * 4 > bodies.Count) return false;
        for (int i = 0; i < awake.Length; i++)
            if (awake[i].Tag is Rigidbody rb && rb.world == this && rb.visitMark != mark)
            {
                rb.visitMark = mark;
                busy.Add(rb);
            }
        for (int i = 0; i < watchList.Count; i++)
        {
            var rb = watchList[i];
            if (rb.visitMark == mark || rb.body == null) continue;
            rb.visitMark = mark;
            busy.Add(rb);
        }
        if (busy.Count > 1) CollectionsMarshal.AsSpan(busy).Sort(order);
        return true;
    }

    // After the step: what is idle now stays so until it is woken or watched again.
    void Prune()
    {
        int kept = 0;
        for (int i = 0; i < watchList.Count; i++)
        {
            var rb = watchList[i];
            if (rb.body != null && (rb.pollPose || !rb.Idle)) watchList[kept++] = rb;
            else rb.watched = false;
        }
        watchList.RemoveRange(kept, watchList.Count - kept);
    }

    static class ByOrder
    {
        public static readonly Comparison<Rigidbody> Compare = (x, y) => x.order.CompareTo(y.order);
    }

    static class ByDepth
    {
        public static readonly Comparison<Rigidbody> Compare = (x, y) => x.depthOrder.CompareTo(y.depthOrder);
    }

    protected internal override void Shutdown()
    {
        if (!world.IsDisposed) world.Dispose();
    }

    // ---------------------------------------------------------------- notifications

    struct PairEvent
    {
        public long Key;
        public bool Enter;
        public ContactFilter.Pair Pair;
    }

    // Sorting through a span with a cached delegate allocates nothing (an IComparer would).
    static class EventOrder
    {
        // Exits before enters, then by the shapes' ids: the same order on every run.
        public static readonly Comparison<PairEvent> Compare = (x, y) =>
            x.Enter != y.Enter ? (x.Enter ? 1 : -1) : x.Key.CompareTo(y.Key);
    }

    static class DepthOrder
    {
        public static readonly Comparison<Rigidbody> Compare = (x, y) =>
        {
            int c = x.depth.CompareTo(y.depth);
            return c != 0 ? c : x.id.CompareTo(y.id);
        };
    }

    readonly List<PairEvent> events = new();
    readonly List<Component> recipients = new();

    bool Alive(in ContactFilter.Pair p) =>
        p.A.world == this && p.A.id == p.IdA && p.A.shape != null &&
        p.B.world == this && p.B.id == p.IdB && p.B.shape != null;

    static bool Awake(Collider c)
    {
        var b = c.shape?.RigidBody;
        return b != null && b.MotionType != MotionType.Static && b.IsActive;
    }

    void CollectEvents()
    {
        var now = filter.touching;
        var before = filter.previous;
        // Everything asleep and nothing changed: every pair touching before still is, and no
        // event is due. (Jitter tests no pair then, so the filter saw none.)
        if (!pairsStale && now.Count == 0 && world.RigidBodies.ActiveCount == 0)
        {
            events.Clear();
            return;
        }
        pairsStale = false;
        // Jitter stops testing pairs whose bodies both sleep: such a pair still touches.
        foreach (var kv in before)
        {
            if (now.ContainsKey(kv.Key)) continue;
            var p = kv.Value;
            if (!Alive(p) || Awake(p.A) || Awake(p.B)) continue;
            if (!PairAllowed(p.A, p.B) || (p.A.IsTrigger || p.B.IsTrigger) != p.Trigger) continue;
            now.Add(kv.Key, p);
        }
        events.Clear();
        foreach (var kv in now)
            if (!before.ContainsKey(kv.Key)) events.Add(new PairEvent { Key = kv.Key, Enter = true, Pair = kv.Value });
        foreach (var kv in before)
            if (!now.ContainsKey(kv.Key) && Alive(kv.Value)) events.Add(new PairEvent { Key = kv.Key, Enter = false, Pair = kv.Value });
        if (events.Count > 1) CollectionsMarshal.AsSpan(events).Sort(EventOrder.Compare);
        filter.previous = now;
        filter.touching = before;
        before.Clear();
    }

    void DeliverEvents()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var p = e.Pair;
            // An earlier handler may have switched one of the two off.
            if (e.Enter && !Alive(p)) continue;
            if (p.Trigger)
            {
                DeliverTrigger(p.A, p.B, e.Enter);
                DeliverTrigger(p.B, p.A, e.Enter);
            }
            else
            {
                DeliverCollision(p.A, new Collision(p.A, p.B, p.Point, p.Normal, p.RelativeVelocity), e.Enter);
                DeliverCollision(p.B, new Collision(p.B, p.A, p.Point, -p.Normal, -p.RelativeVelocity), e.Enter);
            }
        }
        events.Clear();
    }

    // The shape's own node hears it, and its body's node when that is another one.
    void GatherRecipients(Collider self)
    {
        recipients.Clear();
        if (self.Node == null || self.Node.IsDestroyed) return;
        recipients.AddRange(self.Node.Components);
        var rb = self.AttachedRigidbody;
        if (rb != null && rb.Node != self.Node && !rb.Node.IsDestroyed) recipients.AddRange(rb.Node.Components);
    }

    void DeliverTrigger(Collider self, Collider other, bool enter)
    {
        GatherRecipients(self);
        for (int i = 0; i < recipients.Count; i++)
        {
            var comp = recipients[i];
            if (!comp.IsActiveAndEnabled) continue;
            try
            {
                if (enter) { if (comp is ITriggerEnter t) t.OnTriggerEnter(other); }
                else if (comp is ITriggerExit t) t.OnTriggerExit(other);
            }
            catch (Exception ex) when (!Scene.ThrowExceptions)
            {
                Scene.ReportException(ex, comp, enter ? "OnTriggerEnter" : "OnTriggerExit");
            }
        }
        recipients.Clear();
    }

    void DeliverCollision(Collider self, Collision c, bool enter)
    {
        GatherRecipients(self);
        for (int i = 0; i < recipients.Count; i++)
        {
            var comp = recipients[i];
            if (!comp.IsActiveAndEnabled) continue;
            try
            {
                if (enter) { if (comp is ICollisionEnter h) h.OnCollisionEnter(c); }
                else if (comp is ICollisionExit h) h.OnCollisionExit(c);
            }
            catch (Exception ex) when (!Scene.ThrowExceptions)
            {
                Scene.ReportException(ex, comp, enter ? "OnCollisionEnter" : "OnCollisionExit");
            }
        }
        recipients.Clear();
    }

    // ---------------------------------------------------------------- queries

    int queryMask;
    bool queryTriggers;
    // Room for a sweep through a crowd, so the glove's sweeps grow nothing in flight.
    readonly List<DynamicTree.SweepCastResult> sweepScratch = new(64);
    readonly List<Collider> overlapScratch = new();
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.FindNearestFilterPre nearestPre;
    readonly DynamicTree.FindNearestFilterPost nearestPost;

    bool QueryPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s) return false;
        var c = s.Owner;
        if (!queryTriggers && c.IsTrigger) return false;
        return (queryMask & (1 << c.Node.Layer)) != 0;
    }

    bool SweepPost(DynamicTree.SweepCastResult r)
    {
        sweepScratch.Add(r);
        return false; // keep going: we want every hit, not only the first
    }

    bool NearestPost(DynamicTree.FindNearestResult r)
    {
        if (r.Entity is ColliderShape s && r.Distance <= 0f) overlapScratch.Add(s.Owner);
        return false;
    }

    bool BeginQuery(string what)
    {
        if (inQuery)
        {
            Log.Error(what + ": a physics query cannot run inside another query's filter");
            return false;
        }
        if (stepping)
        {
            Log.Error(what + ": no physics queries during the step");
            return false;
        }
        Sync();
        return true;
    }

    const float LongestCast = 1e5f;

    /// <summary>
    /// Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/> for
    /// <paramref name="maxDistance"/> and fills <paramref name="results"/> with every shape on the
    /// layers of <paramref name="layerMask"/> it touches, nearest first. Shapes the sphere starts in
    /// come first, at distance 0. A zero direction or length reports the shapes the sphere overlaps.
    /// Returns the number of hits.
    /// </summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask,
        List<RaycastHit> results, bool hitTriggers = true)
    {
        results.Clear();
        if (!BeginQuery("SphereCast")) return 0;
        float len = direction.Length();
        if (!(radius > 0) || !JConvert.IsFinite(origin) || !JConvert.IsFinite(direction)) return 0;
        if (len < 1e-7f || !(maxDistance > 0))
        {
            var back = len < 1e-7f ? Vector3.Zero : -direction / len;
            OverlapInto(origin, radius, layerMask, hitTriggers);
            foreach (var c in overlapScratch) results.Add(new RaycastHit(c, origin, back, 0f));
            overlapScratch.Clear();
            return results.Count;
        }
        var dir = direction / len;
        float reach = MathF.Min(maxDistance, LongestCast);
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        sweepScratch.Clear();
        inQuery = true;
        try
        {
            world.DynamicTree.SweepCastSphere(radius, origin.ToJ(), dir.ToJ(), reach, sweepPre, sweepPost,
                out _, out _, out _, out _, out _);
        }
        finally
        {
            inQuery = false;
        }
        for (int i = 0; i < sweepScratch.Count; i++)
        {
            var r = sweepScratch[i];
            if (r.Entity is not ColliderShape s || r.Lambda > reach) continue;
            float d = MathF.Max(0f, r.Lambda);
            // Jitter's normal points from the sphere into the shape; ours faces the caster.
            var n = -r.Normal.ToV();
            var point = r.PointB.ToV();
            if (d <= 0f || n.LengthSquared() < 1e-10f)
            {
                n = -dir;
                if (d <= 0f) point = origin;
            }
            results.Add(new RaycastHit(s.Owner, point, n, d));
        }
        sweepScratch.Clear();
        if (results.Count > 1) CollectionsMarshal.AsSpan(results).Sort(HitOrder.Compare);
        return results.Count;
    }

    static class HitOrder
    {
        public static readonly Comparison<RaycastHit> Compare = (x, y) =>
        {
            int c = x.Distance.CompareTo(y.Distance);
            return c != 0 ? c : x.Collider.id.CompareTo(y.Collider.id);
        };
    }

    /// <summary>The first shape a ray meets within <paramref name="maxDistance"/> on the masked layers.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, bool hitTriggers = true)
    {
        hit = default;
        if (!BeginQuery("Raycast")) return false;
        float len = direction.Length();
        if (len < 1e-7f || !(maxDistance > 0) || !JConvert.IsFinite(origin)) return false;
        var dir = direction / len;
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        inQuery = true;
        try
        {
            found = world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), MathF.Min(maxDistance, LongestCast), rayPre, null,
                out proxy, out normal, out lambda);
        }
        finally
        {
            inQuery = false;
        }
        if (!found || proxy is not ColliderShape s) return false;
        var n = normal.ToV();
        if (n.LengthSquared() < 1e-10f) n = -dir;
        hit = new RaycastHit(s.Owner, origin + dir * lambda, n, lambda);
        return true;
    }

    /// <summary>Fills <paramref name="results"/> with the shapes on the masked layers that overlap the sphere.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, int layerMask, List<Collider> results, bool hitTriggers = true)
    {
        results.Clear();
        if (!BeginQuery("OverlapSphere")) return 0;
        if (!(radius > 0) || !JConvert.IsFinite(position)) return 0;
        OverlapInto(position, radius, layerMask, hitTriggers);
        results.AddRange(overlapScratch);
        overlapScratch.Clear();
        return results.Count;
    }

    void OverlapInto(Vector3 position, float radius, int layerMask, bool hitTriggers)
    {
        overlapScratch.Clear();
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        inQuery = true;
        try
        {
            world.DynamicTree.FindNearestSphere(radius, position.ToJ(), 0f, nearestPre, nearestPost,
                out _, out _, out _, out _, out _);
        }
        finally
        {
            inQuery = false;
        }
        if (overlapScratch.Count > 1) CollectionsMarshal.AsSpan(overlapScratch).Sort(IdOrder.Compare);
    }

    static class IdOrder
    {
        public static readonly Comparison<Collider> Compare = (x, y) => x.id.CompareTo(y.id);
    }
}
