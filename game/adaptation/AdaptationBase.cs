using Haymaker.Engine;

namespace Haymaker.Game.Adaptation;

/// <summary>
/// An adapter: hears the <see cref="AdaptationManager"/>'s notifications from its creation to its
/// destruction. One made after the manager has already measured (a screen opened later) adapts at
/// once, so it never waits for the next resize in the wrong shape.
/// </summary>
public abstract class AdaptationBase : Component
{
    Action? handler;

    protected override void Awake()
    {
        handler ??= OnScreenResize;
        var manager = AdaptationManager.Instance;
        if (manager == null) return;
        manager.onScreenResize += handler;
        if (manager.HasMeasured) OnScreenResize();
    }

    protected override void OnDestroy()
    {
        if (handler != null && AdaptationManager.HasInstance) AdaptationManager.Instance.onScreenResize -= handler;
    }

    public abstract void OnScreenResize();
}
