namespace Haymaker.Engine.UI;

/// <summary>Clips everything below its node to its rectangle (drawing and touches alike).</summary>
public sealed class RectMask : Component
{
    protected internal override void OnEnable() => Scene?.FindSystem<UISystem>()?.MarkDrawDirty();
    protected internal override void OnDisable() => Scene?.FindSystem<UISystem>()?.MarkDrawDirty();
}
