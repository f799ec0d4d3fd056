using Haymaker.Engine;

/// <summary>Switches a character between its animated body (limb bodies passive) and ragdoll physics.</summary>
public class Ragdoll : Component
{
    public Animator? animator;
    public List<Rigidbody> ragdollRigidbodys = new();
    public List<Collider> ragdollColliders = new();
    public bool openRagdoll;

    public void EnableRagdoll() { }
    public void DisableRagdoll() { }
}
