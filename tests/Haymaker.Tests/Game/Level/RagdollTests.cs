/*
 * Checks the resting state of a person nobody has hit, after 1.5 s of physics: one upright root
 * body carries the figure, while the limbs are kinematic triggers that the animator can move. Hits
 * are what turn this state into a ragdoll.
 */
using System.Numerics;
using Haymaker.Engine;
using Xunit;

namespace Haymaker.Tests.Game.Level;

public class RagdollTests
{
    [Fact]
    public void A_person_stands_on_one_upright_body_with_passive_limbs()
    {
        using var w = new CharacterWorld();
        var man = w.Man(new Vector3(0, 0, 3));
        w.Seconds(1.5f);

        var root = man.GetComponent<Rigidbody>()!;
        Assert.False(root.IsKinematic);
        Assert.True(root.FreezeRotation);
        Assert.False(man.GetComponent<Collider>()!.IsTrigger);
        Assert.False(man.openRagdoll);
        Assert.Equal(12, man.ragdollRigidbodys.Count); // the root and eleven limbs
        // Starts at 1 because entry 0 is the root, which is dynamic and solid. Bodies and
        // colliders are read by the same index, so both lists must keep the same order.
        for (int i = 1; i < man.ragdollRigidbodys.Count; i++)
        {
            Assert.True(man.ragdollRigidbodys[i].IsKinematic);
            Assert.True(man.ragdollColliders[i].IsTrigger);
        }
        Assert.True(man.animator!.Enabled);
        // stays on its feet where it was put
        Assert.InRange(man.Node.Position.Y, -0.05f, 0.05f);
        // Compares at the person's own height, so only sideways drift counts here.
        Assert.InRange(Vector3.Distance(man.Node.Position, new Vector3(0, man.Node.Position.Y, 3)), 0f, 0.02f);
    }
}
