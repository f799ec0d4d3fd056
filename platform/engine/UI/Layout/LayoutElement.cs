/*
 * Stores per-node layout overrides that LayoutUtility reads while groups measure their children;
 * each setter, and enabling or disabling, requests a new layout pass.
 */
namespace Haymaker.Engine.UI;

/// <summary>
/// Overrides the sizes a layout group sees for this node (negative: not overridden), or keeps the
/// node out of layout altogether.
/// </summary>
public sealed class LayoutElement : Component
{
    [SerializeField] bool ignoreLayout;
    /// <summary>
    /// Zero is a real override, since LayoutUtility accepts values from 0 up: a MinWidth of 0 hides
    /// the minimum of a group on the same node.
    /// </summary>
    [SerializeField] float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;

    public bool IgnoreLayout { get => ignoreLayout; set { ignoreLayout = value; Dirty(); } }
    public float MinWidth { get => minWidth; set { minWidth = value; Dirty(); } }
    public float MinHeight { get => minHeight; set { minHeight = value; Dirty(); } }
    public float PreferredWidth { get => preferredWidth; set { preferredWidth = value; Dirty(); } }
    public float PreferredHeight { get => preferredHeight; set { preferredHeight = value; Dirty(); } }
    public float FlexibleWidth { get => flexibleWidth; set { flexibleWidth = value; Dirty(); } }
    public float FlexibleHeight { get => flexibleHeight; set { flexibleHeight = value; Dirty(); } }

    /// <summary>
    /// Does nothing while there is no scene or no UISystem in it.
    /// </summary>
    void Dirty() => Scene?.FindSystem<UISystem>()?.MarkLayoutDirty();

    protected internal override void OnEnable() => Dirty();
    protected internal override void OnDisable() => Dirty();
}
