using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haymaker.Engine;

// Every shape we give Jitter is one of these, so filters and queries get back to the collider
// without a table lookup.
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;

    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Owner = owner;
    }
}
