namespace Haymaker.Engine;

/// <summary>
/// A per-scene service that takes part in the frame (tweens, physics, audio, animation...).
/// Systems are made on first use through <see cref="Scene.GetSystem{T}"/> and run in
/// <see cref="Order"/> within each phase.
/// </summary>
public abstract class SceneSystem
{
    public Scene Scene { get; internal set; } = null!;

    /// <summary>Lower runs first. Physics-step tweens and routines sit below the physics step (100).</summary>
    public virtual int Order => 0;

    /// <summary>Once the system joined its scene.</summary>
    protected internal virtual void Attached() { }

    /// <summary>Each fixed step, after the components' fixed updates.</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>Each frame, after the components' updates and the routines.</summary>
    protected internal virtual void Update() { }

    /// <summary>Each frame, after the components' late updates.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Each frame, after drawing.</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>A node subtree is leaving the scene (destroyed); drop what refers to it.</summary>
    protected internal virtual void NodeDestroyed(Node node) { }

    /// <summary>The scene is being shut down.</summary>
    protected internal virtual void Shutdown() { }
}
