using System.Numerics;
using Haymaker.Engine;

/// <summary>
/// Gives a character's animator its states (idle, walk, ...), made from the figure's own rest pose:
/// each clip says how far each joint bends, and the parts are moved round their joints from where
/// the prefab put them. <see cref="kind"/> picks the set: "Man" (Animation 0 idle, 1 walk, 2 cheer,
/// 3 scared), "Sheep" and "Elk" (0 idle, 1 walk).
/// </summary>
public class CharacterMotion : Component
{
    public string kind = "Man";

    protected override void Awake()
    {
        var animator = GetComponent<Animator>();
        if (animator == null || animator.Controller != null) return;
        animator.Controller = CharacterClips.Build(kind, Node);
    }
}
