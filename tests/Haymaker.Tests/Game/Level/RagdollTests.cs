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
        for (int i = 1; i < man.ragdollRigidbodys.Count; i++)
        {
            Assert.True(man.ragdollRigidbodys[i].IsKinematic);
            Assert.True(man.ragdollColliders[i].IsTrigger);
        }
        Assert.True(man.animator!.Enabled);
        // stays on its feet where it was put
        Assert.InRange(man.Node.Position.Y, -0.05f, 0.05f);
        Assert.InRange(Vector3.Distance(man.Node.Position, new Vector3(0, man.Node.Position.Y, 3)), 0f, 0.02f);
    }

    [Theory]
    [InlineData(0)] // idle
    [InlineData(1)] // walk
    [InlineData(2)] // cheer: arms raised far past the shoulder's cone
    [InlineData(3)] // scared
    public void Struck_in_any_pose_the_figure_flies_as_one_without_limbs_snapping(int anim)
    {
        using var w = new CharacterWorld();
        var man = w.Man(new Vector3(0, 0, 3));
        man.animType = anim;
        w.Seconds(0.8f);
        man.HitByPlayer();
        w.Frames(6);
        var pelvis = man.Node.Find("Pelvis")!.GetComponent<Rigidbody>()!.Velocity;
        foreach (var rb in man.ragdollRigidbodys)
        {
            Assert.InRange((rb.Velocity - pelvis).Length(), 0f, 2.5f); // snapped limbs fly off at 5 and more
            Assert.InRange(rb.AngularVelocity.Length(), 0f, 6f); // a walking leg keeps its swing
        }
        Assert.All(man.GetComponentsInChildren<CharacterJoint>(), j => Assert.InRange(j.Separation, 0f, 0.03f));
    }
}
