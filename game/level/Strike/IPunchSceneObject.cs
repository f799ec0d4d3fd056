namespace Haymaker.Game.Level;

/// <summary>
/// A prop on the "SceneObj" layer as the glove sees it. The scene prop component implements this,
/// so the punch can strike props without knowing their class.
/// </summary>
public interface IPunchSceneObject
{
    SceneObjectType objectType { get; }
    /// <summary>Spent: further hits pass through silently.</summary>
    bool hasDestory { get; }
    void HitByPlayer();
}
