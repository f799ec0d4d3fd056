using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Game.Level;

/// <summary>
/// Gives a character's animator its states (idle, walk, ...), made from the figure's own rest pose:
/// each clip says how far each joint bends, and the parts are moved round their joints from where
/// the prefab put them. <see cref="kind"/> picks the set: "Man" (Animation 0 idle, 1 walk, 2 cheer,
/// 3 scared), "Sheep" and "Elk" (0 idle, 1 walk). With 0 the figure also walks whenever it is
/// carried over the ground (a walk route, a push), so walkers step without being told.
/// </summary>
public class CharacterMotion : Component
{
    public string kind = "Man";
    /// <summary>Ground speed, units per second, above which an idle figure walks.</summary>
    public float walkSpeed = 0.4f;

    Animator? animator;
    Vector3 last;
    bool moving;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        if (animator == null) return;
        if (animator.Controller == null) animator.Controller = CharacterClips.Build(kind, Node);
        last = Node.Position;
    }

    protected override void Update()
    {
        var now = Node.Position;
        float dt = Time.DeltaTime;
        if (animator == null || dt <= 0f) return;
        float dx = now.X - last.X, dz = now.Z - last.Z;
        last = now;
        bool go = dx * dx + dz * dz > walkSpeed * walkSpeed * dt * dt;
        if (go == moving || !animator.HasParameter(CharacterClips.Moving)) return;
        moving = go;
        animator.SetBool(CharacterClips.Moving, go);
    }
}
