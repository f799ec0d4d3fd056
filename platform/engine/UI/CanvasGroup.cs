namespace Haymaker.Engine.UI;

/// <summary>
/// Fades and switches a whole subtree: its alpha multiplies every widget below (and those of
/// nested groups), and it can stop the subtree taking touches or being interactable.
/// </summary>
public sealed class CanvasGroup : Component
{
    [SerializeField] float alpha = 1f;
    [SerializeField] bool interactable = true;
    [SerializeField] bool blocksRaycasts = true;
    [SerializeField] bool ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set { value = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); if (alpha != value) { alpha = value; Dirty(); } }
    }

    public bool Interactable { get => interactable; set { if (interactable != value) { interactable = value; Dirty(); } } }

    /// <summary>Off: nothing in the subtree takes touches (they pass to what is below).</summary>
    public bool BlocksRaycasts { get => blocksRaycasts; set { if (blocksRaycasts != value) { blocksRaycasts = value; Dirty(); } } }

    /// <summary>On: groups above this one are not applied.</summary>
    public bool IgnoreParentGroups { get => ignoreParentGroups; set { if (ignoreParentGroups != value) { ignoreParentGroups = value; Dirty(); } } }

    void Dirty() => Scene?.FindSystem<UISystem>()?.MarkDrawDirty();

    protected internal override void OnEnable() => Dirty();
    protected internal override void OnDisable() => Dirty();

    /// <summary>Whether the groups at and above a node allow interaction.</summary>
    public static bool AllowsInteraction(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
