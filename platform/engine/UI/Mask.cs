namespace Haymaker.Engine.UI;

/// <summary>
/// Clips the node's children to its rectangle, like <see cref="RectMask"/>, and can hide the
/// node's own graphic (it still takes touches). Clipping is to the rectangle, not the sprite's shape.
/// </summary>
public sealed class Mask : Component
{
    [SerializeField] bool showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => showMaskGraphic;
        set { if (showMaskGraphic != value) { showMaskGraphic = value; Scene?.FindSystem<UISystem>()?.MarkDrawDirty(); } }
    }

    protected internal override void OnEnable() => Scene?.FindSystem<UISystem>()?.MarkDrawDirty();
    protected internal override void OnDisable() => Scene?.FindSystem<UISystem>()?.MarkDrawDirty();
}
