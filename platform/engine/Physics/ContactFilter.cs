using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Haymaker.Engine;

// One object serves as Jitter's broad- and narrow-phase filter: it applies the layer matrix and
// the body groups, keeps triggers from pushing, and writes down every pair that touches this
// step. Enter and exit are worked out after the step by comparing with the step before.
internal sealed class ContactFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    internal struct Pair
    {
        public Collider A, B;          // A has the lower id
        public int IdA, IdB;
        public bool Trigger;
        public Vector3 Point;
        public Vector3 Normal;         // from B towards A
        public Vector3 RelativeVelocity; // B's velocity relative to A
    }

    readonly PhysicsWorld owner;
    readonly IBroadPhaseFilter? nextBroad;
    readonly INarrowPhaseFilter? nextNarrow;
    readonly object gate = new();

    internal Dictionary<long, Pair> touching = new();
    internal Dictionary<long, Pair> previous = new();

    public ContactFilter(PhysicsWorld owner, IBroadPhaseFilter? nextBroad, INarrowPhaseFilter? nextNarrow)
    {
        this.owner = owner;
        this.nextBroad = nextBroad;
        this.nextNarrow = nextNarrow;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is ColliderShape a && proxyB is ColliderShape b)
        {
            // Jitter asks this of every pair in the broad phase, every step, and drops a pair with no
            // dynamic body right after: say no to those first (the limbs of standing figures, mostly,
            // against each other and the ground), before the layer and group lookups.
            if (a.RigidBody is { } ra && b.RigidBody is { } rb && ra.Data.MotionType != MotionType.Dynamic && rb.Data.MotionType != MotionType.Dynamic)
                return false;
            if (!owner.PairAllowed(a.Owner, b.Owner)) return false;
        }
        return nextBroad?.Filter(proxyA, proxyB) ?? true;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not ColliderShape sa || shapeB is not ColliderShape sb)
            return nextNarrow?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;

        var ca = sa.Owner;
        var cb = sb.Owner;
        // Layers are read live here: a node moved to another layer stops colliding this very step.
        if (!owner.LayersCollide(ca.Node.Layer, cb.Node.Layer)) return false;
        if (ca.IsTrigger || cb.IsTrigger)
        {
            if (penetration >= 0) Record(ca, cb, true, pointA, pointB, normal, shapeA.RigidBody, shapeB.RigidBody);
            return false;
        }
        bool keep = nextNarrow?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        if (keep && penetration >= 0) Record(ca, cb, false, pointA, pointB, normal, shapeA.RigidBody, shapeB.RigidBody);
        return keep;
    }

    // Jitter's normal points from A towards B.
    void Record(Collider ca, Collider cb, bool trigger, in JVector pa, in JVector pb, in JVector n, RigidBody ba, RigidBody bb)
    {
        var normal = -n.ToV();
        var relative = bb.Velocity.ToV() - ba.Velocity.ToV();
        if (ca.id > cb.id)
        {
            (ca, cb) = (cb, ca);
            normal = -normal;
            relative = -relative;
        }
        long key = ((long)ca.id << 32) | (uint)cb.id;
        if (trigger) key |= 1L << 62;
        lock (gate)
        {
            if (touching.ContainsKey(key)) return;
            touching[key] = new Pair
            {
                A = ca, B = cb, IdA = ca.id, IdB = cb.id, Trigger = trigger,
                Point = (pa.ToV() + pb.ToV()) * 0.5f, Normal = normal, RelativeVelocity = relative,
            };
        }
    }
}
