using System.Collections;
using Haymaker.Engine;

namespace Haymaker.Game.Level;

/// <summary>Switches a character between its animated body (limb bodies passive) and ragdoll physics.</summary>
public class Ragdoll : Component
{
    public Animator? animator;
    public List<Rigidbody> ragdollRigidbodys = new();
    public List<Collider> ragdollColliders = new();
    public bool openRagdoll;

    // Bodies of the same character never touch each other; the group is per copy, not per prefab.
    int group;
    Routine? animatorSwitch;
    readonly List<CharacterJoint> joints = new();

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        InitRagdoll();
        DisableRagdoll();
    }

    void InitRagdoll()
    {
        ragdollRigidbodys.Clear();
        ragdollColliders.Clear();
        var world = Scene?.GetSystem<PhysicsWorld>();
        if (world != null) group = world.NewCollisionGroup();
        Collect(Node);
        Node.GetComponentsInChildren(joints);
    }

    // Depth first, skipping inactive branches; a body without a shape of its own still counts.
    void Collect(Node n)
    {
        if (!n.ActiveSelf) return;
        var rb = n.GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.IsKinematic = true;
            if (group != 0) rb.CollisionGroup = group;
            var col = n.GetComponent<Collider>();
            if (col != null) col.IsTrigger = true;
            ragdollRigidbodys.Add(rb);
            ragdollColliders.Add(col!);
        }
        for (int i = 0; i < n.ChildCount; i++) Collect(n.GetChild(i));
    }

    public void EnableRagdoll()
    {
        openRagdoll = true;
        for (int i = 0; i < ragdollRigidbodys.Count; i++)
        {
            ragdollRigidbodys[i].IsKinematic = false;
            if (ragdollColliders[i] != null) ragdollColliders[i].IsTrigger = false;
        }
        var own = GetComponent<Rigidbody>();
        if (own != null) own.IsKinematic = false;
        // The joints take the pose the figure was struck in as their rest, so an arm raised past its
        // limit falls from there instead of being snapped back into the cone.
        for (int i = 0; i < joints.Count; i++) joints[i].Rebuild();
        SwitchAnimatorAtFrameEnd(false);
    }

    public void DisableRagdoll()
    {
        openRagdoll = false;
        for (int i = 0; i < ragdollRigidbodys.Count; i++)
        {
            ragdollRigidbodys[i].IsKinematic = true;
            if (ragdollColliders[i] != null) ragdollColliders[i].IsTrigger = true;
        }
        if (Node.Tag.Contains("Enemy"))
        {
            // Standing, the whole character is one upright body on the ground.
            var own = GetComponent<Rigidbody>();
            if (own != null)
            {
                own.IsKinematic = false;
                own.FreezeRotation = true;
            }
            var col = GetComponent<Collider>();
            if (col != null) col.IsTrigger = false;
        }
        SwitchAnimatorAtFrameEnd(true);
    }

    // The animator lets go only after it wrote this frame's pose, so the limbs fall from it.
    void SwitchAnimatorAtFrameEnd(bool on)
    {
        if (animator == null || Scene == null) return;
        animatorSwitch?.Stop();
        animatorSwitch = StartRoutine(SwitchAnimator(on));
    }

    IEnumerator SwitchAnimator(bool on)
    {
        yield return Wait.EndOfFrame;
        if (animator != null) animator.Enabled = on;
        animatorSwitch = null;
    }
}
