namespace Haymaker.Engine;

/// <summary>
/// The body mesh of a character. Our characters are jointed solids, not skinned meshes: each part is
/// a rigid mesh on its bone's node, drawn like any <see cref="MeshRenderer"/> (the renderer finds it
/// as one). The type exists so that game code and content can say "the character's body meshes";
/// switching one off is <see cref="Component.Enabled"/> = false, swapping its look is setting
/// <see cref="MeshRenderer.Material"/>.
/// </summary>
public class SkinnedMeshRenderer : MeshRenderer
{
    /// <summary>The bone the part hangs from, for content and tools; drawing uses the node's own pose.</summary>
    public Node? RootBone;
}
